namespace Tankbattle.Platform;

/// <summary>
/// The game's sounds, synthesised in code: "engine" and "motor" loops, "gunshot", "explosion",
/// "impact", "click" and a "music" loop for the menu. Each is made once per process and shared.
/// They are made at the rate the sound card plays, free of any offset and band-limited well below
/// the top of hearing, so that even the engine played at twice its pitch puts nothing above 18 kHz.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    /// <summary>Nothing of a sound is left above this (its filter falls off steeply from here).</summary>
    public const double TopHz = 7000;

    /// <summary>Nothing of a sound is left below this, so no sound carries an offset.</summary>
    public const double BottomHz = 20;

    /// <summary>Firing strokes a second of the "engine" loop at pitch 1: an engine at pitch p fires 30 × p times a second.</summary>
    public const double EngineFiringRate = 30;

    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static IReadOnlyList<string> Names { get; } = new[] { "engine", "motor", "gunshot", "explosion", "impact", "click", "music" };

    /// <summary>The clip of that name, or null when there is none.</summary>
    public static AudioClip? Find(string name)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(name, out var clip)) return clip;
            float[]? s = name switch
            {
                "engine" => Engine(),
                "motor" => Motor(),
                "gunshot" => GunShot(),
                "explosion" => Explosion(),
                "impact" => Impact(),
                "click" => Click(),
                "music" => Music(),
                _ => null,
            };
            if (s == null) return null;
            BandLimit(s, Loops(name));
            Normalise(s, 0.9f);
            clip = new AudioClip(name, SampleRate, s);
            Made[name] = clip;
            return clip;
        }
    }

    private static bool Loops(string name) => name is "engine" or "motor" or "music";

    // Loops use whole numbers of cycles and circular filtering, so their ends join without a click.
    /// <summary>
    /// A diesel at idle: thirty firing strokes a second, each a thump that rings in the hull and
    /// exhaust (about 60, 125 and 250 Hz, the higher ones dying faster, with a short bark on top),
    /// no two strokes quite alike, over a low rumble that breathes with them. Played faster, the
    /// strokes come faster: the pitch the listener hears rise with the revs is the firing rate.
    /// </summary>
    private static float[] Engine()
    {
        const double firing = EngineFiringRate;
        const int strokes = 60;
        int n = (int)(strokes / firing * SampleRate);
        // One stroke's ring, worked out once and laid down stroke after stroke.
        var stroke = new double[(int)(0.15 * SampleRate)];
        for (int j = 0; j < stroke.Length; j++)
        {
            double t = (double)j / SampleRate;
            double onset = 1 - Math.Exp(-t / 0.0012);
            stroke[j] = onset * (Math.Sin(2 * Math.PI * 62 * t) * Math.Exp(-t / 0.03)
                + 0.6 * Math.Sin(2 * Math.PI * 124 * t + 0.5) * Math.Exp(-t / 0.016)
                + 0.3 * Math.Sin(2 * Math.PI * 250 * t + 1.1) * Math.Exp(-t / 0.008)
                + 0.08 * Math.Sin(2 * Math.PI * 520 * t + 2.0) * Math.Exp(-t / 0.004));
        }
        var s = new double[n];
        var r = new RandomSource(11);
        for (int k = 0; k < strokes; k++)
        {
            double at = (k + (r.Value - 0.5) * 0.025) / firing;
            double strength = 0.85 + 0.3 * r.Value;
            int start = (int)Math.Round(at * SampleRate);
            for (int j = 0; j < stroke.Length; j++) s[((start + j) % n + n) % n] += strength * stroke[j];
        }
        var rumble = Filtered(Noise(n, 3), circular: true, LowPasses(100, 4));
        return Render(n, (i, t) => s[i] + rumble[i] * 1.2 * (0.75 + 0.25 * Math.Cos(2 * Math.PI * firing * t)));
    }

    private static float[] Motor() => Render(SampleRate / 2, (_, t) =>
    {
        double whine = 0;
        for (int h = 1; h <= 6; h++) whine += Math.Sin(2 * Math.PI * 220 * h * t) / h;
        double wobble = 0.8 + 0.2 * Math.Sin(2 * Math.PI * 30 * t);
        return (whine * 0.6 + 0.4 * Math.Sin(2 * Math.PI * 110 * t)) * wobble;
    });

    private static float[] GunShot()
    {
        int n = (int)(1.2 * SampleRate);
        var crack = Noise(n, 5);
        var tail = Filtered(Noise(n, 6), circular: false, LowPasses(280, 2));
        return Render(n, (i, t) =>
            crack[i] * Math.Exp(-t / 0.03) + 1.2 * Math.Sin(2 * Math.PI * (70 - 30 * t) * t) * Math.Exp(-t / 0.22) + tail[i] * 6 * Math.Exp(-t / 0.35));
    }

    private static float[] Explosion()
    {
        int n = (int)(2.5 * SampleRate);
        var body = Filtered(Noise(n, 7), circular: false, LowPasses(105, 2));
        return Render(n, (i, t) =>
        {
            double attack = Math.Min(1.0, t / 0.01);
            return attack * (body[i] * 12 * Math.Exp(-t / 0.7) + 0.8 * Math.Sin(2 * Math.PI * 35 * t) * Math.Exp(-t / 0.9));
        });
    }

    private static float[] Impact()
    {
        int n = (int)(0.35 * SampleRate);
        var knock = Filtered(Noise(n, 9), circular: false, LowPasses(700, 2));
        return Render(n, (i, t) => Math.Sin(2 * Math.PI * (90 - 80 * t) * t) * Math.Exp(-t / 0.08) + knock[i] * 2 * Math.Exp(-t / 0.015));
    }

    private static float[] Click() =>
        Render((int)(0.04 * SampleRate), (_, t) => Math.Sin(2 * Math.PI * 2000 * t) * Math.Exp(-t / 0.006));

    /// <summary>Samples of a sound given as a function of the sample index and its time in seconds.</summary>
    private static float[] Render(int n, Func<int, double, double> sample)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = (float)sample(i, (double)i / SampleRate);
        return s;
    }

    /// <summary>Four chords of two seconds (A minor, F, C, G) as a soft pad with a plucked arpeggio.</summary>
    private static float[] Music()
    {
        int chordLength = 2 * SampleRate;
        double[][] chords =
        {
            new[] { 220.0, 261.63, 329.63 },
            new[] { 174.61, 220.0, 261.63 },
            new[] { 196.0, 261.63, 329.63 },
            new[] { 196.0, 246.94, 293.66 },
        };
        var s = new float[chordLength * chords.Length];
        for (int c = 0; c < chords.Length; c++)
        {
            for (int i = 0; i < chordLength; i++)
            {
                double t = (double)i / SampleRate;
                // The pad swells in and fades before the next chord, so the loop joins cleanly.
                double env = Math.Min(1.0, t / 0.3) * Math.Min(1.0, (2.0 - t) / 0.3);
                double pad = 0;
                foreach (var f in chords[c]) pad += Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(2 * Math.PI * 2 * f * t);
                int step = (int)(t / 0.25);
                double since = t - step * 0.25;
                double note = chords[c][step % 3] * (step >= 3 && step < 6 ? 2 : 4);
                double pluck = Math.Sin(2 * Math.PI * note * since) * Math.Exp(-since / 0.09) * Math.Min(1.0, (0.25 - since) / 0.01);
                s[c * chordLength + i] = (float)(pad * 0.12 * env + pluck * 0.35);
            }
        }
        return s;
    }

    private static float[] Noise(int n, ulong seed)
    {
        var r = new RandomSource(seed);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = r.Value * 2f - 1f;
        return s;
    }

    /// <summary>The sections of a Butterworth low-pass of an even order.</summary>
    private static Biquad[] LowPasses(double hz, int order) =>
        Biquad.ButterworthQ(order).Select(q => Biquad.LowPass(hz, q, SampleRate)).ToArray();

    private static Biquad[] HighPasses(double hz, int order) =>
        Biquad.ButterworthQ(order).Select(q => Biquad.HighPass(hz, q, SampleRate)).ToArray();

    /// <summary>A sound through filter sections in a row; circular runs twice so the end flows into the start.</summary>
    private static float[] Filtered(float[] x, bool circular, Biquad[] sections)
    {
        var y = new float[x.Length];
        for (int pass = 0; pass < (circular ? 2 : 1); pass++)
        {
            for (int i = 0; i < x.Length; i++)
            {
                double v = x[i];
                for (int k = 0; k < sections.Length; k++) v = sections[k].Next(v);
                y[i] = (float)v;
            }
        }
        return y;
    }

    /// <summary>
    /// Takes a sound's offset and everything above <see cref="TopHz"/> away. A loop is filtered round
    /// its join and its last trace of offset removed; a one-shot's last milliseconds fade to nothing,
    /// so the cut-off filter tail cannot click.
    /// </summary>
    private static void BandLimit(float[] s, bool loop)
    {
        var clean = Filtered(s, loop, HighPasses(BottomHz, 2).Concat(LowPasses(TopHz, 8)).ToArray());
        if (loop)
        {
            double mean = clean.Average(v => (double)v);
            for (int i = 0; i < s.Length; i++) s[i] = (float)(clean[i] - mean);
            return;
        }
        int tail = Math.Min(s.Length, (int)(0.005 * SampleRate));
        for (int i = 0; i < s.Length; i++)
        {
            int left = s.Length - 1 - i;
            s[i] = left < tail ? clean[i] * left / tail : clean[i];
        }
    }

    private static void Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
