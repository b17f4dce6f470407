namespace Tankbattle.Platform;

/// <summary>
/// A second-order filter section (the usual audio cookbook low-pass and high-pass), run in double
/// precision. Sections in a row make the steeper Butterworth filters the synthesiser
/// band-limits its sounds with.
/// </summary>
internal struct Biquad
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    /// <summary>The quality factors of the sections of an even-order Butterworth filter.</summary>
    public static double[] ButterworthQ(int order)
    {
        if (order < 2 || order % 2 != 0) throw new ArgumentOutOfRangeException(nameof(order), "A Butterworth filter of sections has an even order of 2 or more.");
        var q = new double[order / 2];
        for (int k = 0; k < q.Length; k++) q[k] = 1.0 / (2.0 * Math.Cos(Math.PI * (2 * k + 1) / (2.0 * order)));
        return q;
    }

    public static Biquad LowPass(double hz, double q, int sampleRate)
    {
        var (cos, alpha) = Shape(hz, q, sampleRate);
        return new Biquad().Normalised((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double hz, double q, int sampleRate)
    {
        var (cos, alpha) = Shape(hz, q, sampleRate);
        return new Biquad().Normalised((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Next(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    private static (double Cos, double Alpha) Shape(double hz, double q, int sampleRate)
    {
        if (!(hz > 0 && hz < sampleRate / 2.0)) throw new ArgumentOutOfRangeException(nameof(hz), "A filter's frequency lies between 0 and half the sample rate.");
        double w = 2 * Math.PI * hz / sampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private Biquad Normalised(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        b0 = nb0 / na0;
        b1 = nb1 / na0;
        b2 = nb2 / na0;
        a1 = na1 / na0;
        a2 = na2 / na0;
        return this;
    }
}
