namespace Tankbattle.Platform;

/// <summary>
/// Mixes playing voices into interleaved stereo samples for an audio device: each voice is a clip
/// read at its pitch (four-point cubic interpolation, which leaves far fainter mirror images of the
/// sound up high than a straight line between samples), scaled by its gain and panned with constant
/// loudness in the centre. Gain changes glide over one buffer so they never click. The sum goes
/// through the <see cref="MasterLimiter"/>, so the mix never clips.
/// </summary>
public sealed class AudioMixer
{
    private sealed class Voice
    {
        public required int Id;
        public required AudioClip Clip;
        public double Position;
        public bool Loop;
        public float Gain;
        public float Pan;
        public float Pitch = 1f;
        public float LastLeft;
        public float LastRight;
        public bool Fresh = true;
    }

    private readonly List<Voice> voices = new();
    private readonly MasterLimiter limiter = new();
    private int nextId = 1;

    public int VoiceCount => voices.Count;

    /// <summary>The last stage of the mix, for a look at how hard it is holding the sound down.</summary>
    public MasterLimiter Limiter => limiter;

    /// <summary>Starts a voice at a time into the clip (seconds at pitch 1); returns its id.</summary>
    public int Start(AudioClip clip, bool loop, double startSeconds = 0)
    {
        var v = new Voice { Id = nextId++, Clip = clip, Loop = loop, Position = Math.Max(0, startSeconds) * clip.SampleRate };
        voices.Add(v);
        return v.Id;
    }

    public void Set(int id, float gain, float pan, float pitch, bool loop)
    {
        var v = Find(id);
        if (v == null) return;
        // A value that is not a number would carry into the read position and past the clip's end.
        v.Gain = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f;
        v.Pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        v.Pitch = float.IsFinite(pitch) ? MathF.Max(0f, pitch) : 0f;
        v.Loop = loop;
    }

    public void Stop(int id)
    {
        var v = Find(id);
        if (v != null) voices.Remove(v);
    }

    public bool IsActive(int id) => Find(id) != null;

    private Voice? Find(int id)
    {
        foreach (var v in voices)
        {
            if (v.Id == id) return v;
        }
        return null;
    }

    /// <summary>Left and right gains for a pan from −1 (left) to 1 (right); both 1 in the centre.</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle)), MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle)));
    }

    /// <summary>Fills interleaved stereo frames (overwriting them) at an output sample rate; finished voices end.</summary>
    public void Mix(Span<float> stereo, int outputRate)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        for (int vi = voices.Count - 1; vi >= 0; vi--)
        {
            var v = voices[vi];
            var s = v.Clip.Samples;
            if (s.Length == 0)
            {
                voices.RemoveAt(vi);
                continue;
            }
            var (gl, gr) = PanGains(v.Pan);
            float left = v.Gain * gl, right = v.Gain * gr;
            if (v.Fresh)
            {
                v.LastLeft = left;
                v.LastRight = right;
                v.Fresh = false;
            }
            double step = (double)v.Clip.SampleRate / outputRate * v.Pitch;
            bool ended = false;
            for (int f = 0; f < frames; f++)
            {
                if (v.Position >= s.Length)
                {
                    if (!v.Loop)
                    {
                        ended = true;
                        break;
                    }
                    v.Position %= s.Length;
                }
                int i0 = (int)v.Position;
                float x = Sample(s, i0, (float)(v.Position - i0), v.Loop);
                float k = (f + 1f) / frames;
                stereo[2 * f] += x * (v.LastLeft + (left - v.LastLeft) * k);
                stereo[2 * f + 1] += x * (v.LastRight + (right - v.LastRight) * k);
                v.Position += step;
            }
            v.LastLeft = left;
            v.LastRight = right;
            if (ended) voices.RemoveAt(vi);
        }
        limiter.Process(stereo, outputRate);
    }

    /// <summary>
    /// The clip between sample i and the next, a fraction of the way (Catmull-Rom through the two
    /// samples either side). A loop's neighbours wrap round; a one-shot is silent beyond its ends.
    /// </summary>
    private static float Sample(float[] s, int i, float frac, bool loop)
    {
        float a = At(s, i - 1, loop), b = s[i], c = At(s, i + 1, loop), d = At(s, i + 2, loop);
        return b + 0.5f * frac * (c - a + frac * (2f * a - 5f * b + 4f * c - d + frac * (3f * (b - c) + d - a)));
    }

    private static float At(float[] s, int i, bool loop)
    {
        if (i >= 0 && i < s.Length) return s[i];
        if (!loop) return 0f;
        return s[(i % s.Length + s.Length) % s.Length];
    }
}
