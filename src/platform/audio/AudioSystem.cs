using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// The audio of an engine: the active listener, the player's volume and a scene's fade over it, how
/// a source is attenuated and panned, and the mixer the desktop's audio device pulls from. Playback state (what is
/// playing, for how long) advances on every backend; only the sound itself needs a device.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioListener> listeners = new();
    private float volume = 1f;
    private float fade = 1f;

    internal AudioSystem(Engine engine) => engine.Content.Binder.RegisterConverter(typeof(AudioClip), new ClipConverter());

    /// <summary>Global listener volume, 0 to 1: the player's master volume (0 while the sound is off).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>
    /// A screen fade's share of the sound, 0 to 1, on top of <see cref="Volume"/>: a fade brings the
    /// player's volume in or out and never stands in for it. 1 while nothing fades.
    /// </summary>
    public float Fade
    {
        get => fade;
        set => fade = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fade;
    }

    /// <summary>What every source is multiplied by: the player's volume under the fade.</summary>
    public float MasterGain => volume * fade;

    /// <summary>The listener enabled last that is still active; null when none is.</summary>
    public AudioListener? Listener
    {
        get
        {
            for (int i = listeners.Count - 1; i >= 0; i--)
            {
                if (listeners[i].IsActiveAndEnabled) return listeners[i];
            }
            return null;
        }
    }

    /// <summary>Voices for the audio device; fed only while <see cref="DeviceActive"/>.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>Set by the desktop backend when an audio device is open.</summary>
    public bool DeviceActive { get; set; }

    internal void Activate(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void Deactivate(AudioListener l) => listeners.Remove(l);

    /// <summary>
    /// Loudness by distance: 1 up to the minimum distance, then falling as min / distance, shifted
    /// and scaled so that it reaches exactly 0 at the maximum distance.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(1e-3f, minDistance);
        if (distance <= min) return 1f;
        if (maxDistance <= min || distance >= maxDistance) return 0f;
        float atMax = min / maxDistance;
        return (min / distance - atMax) / (1f - atMax);
    }

    /// <summary>Where a source sits from the listener's right (+1) to its left (−1).</summary>
    public static float Pan(Vector3 listenerPosition, Quaternion listenerRotation, Vector3 sourcePosition)
    {
        var d = sourcePosition - listenerPosition;
        if (d.LengthSquared() < 1e-8f) return 0f;
        var right = Vector3.Transform(Vector3.UnitX, listenerRotation);
        return Math.Clamp(Vector3.Dot(Vector3.Normalize(d), right), -1f, 1f);
    }

    /// <summary>Gain and pan of a source now: its volume, the master gain, and its distance and side blended by its spatial blend.</summary>
    public (float Gain, float Pan) Spatialise(AudioSource s)
    {
        if (s.Mute) return (0f, 0f);
        var l = Listener;
        if (l == null) return (0f, 0f);
        float blend = Maths.Clamp01(s.SpatialBlend);
        float gain = Maths.Clamp01(s.Volume) * MasterGain;
        if (blend <= 0f) return (gain, 0f);
        var lp = l.Transform.Position;
        var sp = s.Transform.Position;
        float att = Attenuation(Vector3.Distance(lp, sp), s.MinDistance, s.MaxDistance);
        return (gain * (1f - blend + blend * att), blend * Pan(lp, l.Transform.Rotation, sp));
    }

    private sealed class ClipConverter : IValueConverter
    {
        public object? Convert(JsonNode? node, BindContext context)
        {
            if (node == null) return null;
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            {
                var name = v.GetValue<string>();
                return AudioSynth.Find(name) ?? throw new FormatException($"'{name}' is not a sound ({string.Join(", ", AudioSynth.Names)}).");
            }
            throw new FormatException($"a sound is named by a string ({string.Join(", ", AudioSynth.Names)}).");
        }
    }
}
