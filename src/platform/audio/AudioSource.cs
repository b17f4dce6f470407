namespace Tankbattle.Platform;

/// <summary>
/// Plays clips at its object's position: its own clip (looping or not, optionally after a delay)
/// and any number of one-shot clips over it. Playback runs in real time at the source's pitch and
/// goes on while the game is paused; disabling the source stops it. <see cref="IsPlaying"/> holds
/// while the clip or a one-shot is sounding or a delayed start is waiting.
/// </summary>
public sealed class AudioSource : Component
{
    private sealed class Shot
    {
        public required AudioClip Clip;
        public double Time;
        public float VolumeScale = 1f;
        public int Voice;
    }

    private readonly List<Shot> shots = new();
    private bool mainPlaying;
    private double mainTime;
    private double delay;
    private int mainVoice;
    private AudioClip? mainClip;

    [Designer("The sound the source plays.")]
    public AudioClip? Clip { get; set; }

    [Designer("Start playing as soon as the object is created.")]
    public bool PlayOnAwake { get; set; } = true;

    [Designer("Play the clip over and over.")]
    public bool Loop { get; set; }

    [Designer("Loudness factor, 0 to 1.")]
    public float Volume { get; set; } = 1f;

    [Designer("Playback speed and pitch factor (1 as recorded).")]
    public float Pitch { get; set; } = 1f;

    [Designer("0 plays flat (menu sounds), 1 attenuates and pans fully by position.")]
    public float SpatialBlend { get; set; } = 1f;

    [Designer("Distance, metres, within which the source is heard at full volume.")]
    public float MinDistance { get; set; } = 1f;

    [Designer("Beyond this distance from the listener the source is silent.")]
    public float MaxDistance { get; set; } = 500f;

    [Designer("Silence the source without stopping it.")]
    public bool Mute { get; set; }

    public bool IsPlaying => mainPlaying || shots.Count > 0;

    /// <summary>Position in the source's own clip in seconds (0 while a delayed start waits).</summary>
    public float PlaybackPosition => (float)mainTime;

    /// <summary>Plays the clip from its start, now.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the clip from its start after a delay in real seconds.</summary>
    public void PlayDelayed(float seconds)
    {
        StopMain();
        if (Clip == null) return;
        mainClip = Clip;
        mainPlaying = true;
        mainTime = 0;
        delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        if (delay <= 0) StartMainVoice();
    }

    /// <summary>Plays a clip once over whatever is playing, at a fraction of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.Samples.Length == 0) return;
        var shot = new Shot { Clip = clip, VolumeScale = Maths.Clamp01(volumeScale) };
        if (Engine.Audio.DeviceActive) shot.Voice = Engine.Audio.Mixer.Start(clip, loop: false);
        shots.Add(shot);
        PushVoices();
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var s in shots) StopVoice(s.Voice);
        shots.Clear();
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip != null && !IsPlaying) Play();
    }

    protected internal override void Update() => Advance(Engine.Time.UnscaledDeltaTime);

    protected internal override void OnDisable() => Stop();

    /// <summary>Moves playback on by real seconds; clips that end stop, loops wrap.</summary>
    internal void Advance(float dt)
    {
        double rate = Math.Max(0f, Pitch);
        if (mainPlaying && mainClip != null)
        {
            double run = dt;
            if (delay > 0)
            {
                delay -= dt;
                if (delay > 0) run = 0;
                else
                {
                    run = -delay;
                    delay = 0;
                    StartMainVoice();
                }
            }
            mainTime += run * rate;
            double length = mainClip.Length;
            if (mainTime >= length)
            {
                if (Loop && length > 0) mainTime %= length;
                else StopMain();
            }
        }
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            shots[i].Time += dt * rate;
            if (shots[i].Time >= shots[i].Clip.Length)
            {
                StopVoice(shots[i].Voice);
                shots.RemoveAt(i);
            }
        }
        PushVoices();
    }

    private void StartMainVoice()
    {
        if (mainClip != null && Engine.Audio.DeviceActive) mainVoice = Engine.Audio.Mixer.Start(mainClip, Loop, mainTime);
    }

    private void StopMain()
    {
        mainPlaying = false;
        mainTime = 0;
        delay = 0;
        StopVoice(mainVoice);
        mainVoice = 0;
    }

    private void StopVoice(int voice)
    {
        if (voice != 0) Engine.Audio.Mixer.Stop(voice);
    }

    private void PushVoices()
    {
        var audio = Engine.Audio;
        if (!audio.DeviceActive) return;
        var (gain, pan) = audio.Spatialise(this);
        if (mainVoice != 0) audio.Mixer.Set(mainVoice, gain, pan, Pitch, Loop);
        foreach (var s in shots)
        {
            if (s.Voice != 0) audio.Mixer.Set(s.Voice, gain * s.VolumeScale, pan, Pitch, loop: false);
        }
    }
}
