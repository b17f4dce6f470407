namespace Tankbattle.Platform;

/// <summary>
/// The game's sounds, synthesised in code: "engine" and "motor" loops, "gunshot", "explosion",
/// "impact", "click" and a "music" loop for the menu. Each is made once per process and shared.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 22050;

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
            Normalise(s, 0.9f);
            clip = new AudioClip(name, SampleRate, s);
            Made[name] = clip;
            return clip;
        }
    }

    // Loops use whole numbers of cycles and circular filtering, so their ends join without a click.
    /// <summary>
    /// Thirty firing strokes a second: each a sharp knock that dies away, with a rumble of low noise
    /// under them. The strokes carry the pitch that the listener hears rise with the revs.
    /// </summary>
    private static float[] Engine()
    {
        const double firing = 30;
        var rumble = LowPass(Noise(SampleRate, 3), 0.05f, circular: true);
        return Render(SampleRate, (i, t) =>
        {
            double phase = t * firing % 1.0;
            double stroke = Math.Exp(-phase * 6.0);
            double tone = 0;
            for (int h = 1; h <= 10; h++) tone += Math.Sin(2 * Math.PI * firing * h * t + h * 0.7) / h;
            return tone * (0.35 + stroke) + rumble[i] * 1.5;
        });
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
        var tail = LowPass(Noise(n, 6), 0.08f, circular: false);
        return Render(n, (i, t) =>
            crack[i] * Math.Exp(-t / 0.03) + 1.2 * Math.Sin(2 * Math.PI * (70 - 30 * t) * t) * Math.Exp(-t / 0.22) + tail[i] * 6 * Math.Exp(-t / 0.35));
    }

    private static float[] Explosion()
    {
        int n = (int)(2.5 * SampleRate);
        var body = LowPass(Noise(n, 7), 0.03f, circular: false);
        return Render(n, (i, t) =>
        {
            double attack = Math.Min(1.0, t / 0.01);
            return attack * (body[i] * 12 * Math.Exp(-t / 0.7) + 0.8 * Math.Sin(2 * Math.PI * 35 * t) * Math.Exp(-t / 0.9));
        });
    }

    private static float[] Impact()
    {
        int n = (int)(0.35 * SampleRate);
        var knock = LowPass(Noise(n, 9), 0.2f, circular: false);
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

    /// <summary>A one-pole low-pass; circular runs twice so the end flows into the start.</summary>
    private static float[] LowPass(float[] x, float a, bool circular)
    {
        var y = new float[x.Length];
        float state = 0f;
        for (int pass = 0; pass < (circular ? 2 : 1); pass++)
        {
            for (int i = 0; i < x.Length; i++)
            {
                state += a * (x[i] - state);
                y[i] = state;
            }
        }
        return y;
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
