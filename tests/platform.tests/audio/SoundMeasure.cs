using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Tankbattle.Testing;

/// <summary>
/// Measures sound the way an engineer at a mixing desk would: level, peaks, offset, where the energy
/// lies in frequency and how strongly a sound repeats. Shared by the platform's and the game's tests.
/// </summary>
public static class SoundMeasure
{
    /// <summary>The largest 16-bit sample, as read back from a file: full scale.</summary>
    public const float FullScale = short.MaxValue / 32768f;

    /// <summary>Both channels of a 16-bit stereo PCM wave file, in −1..1, and its sample rate.</summary>
    public static (float[] Left, float[] Right, int Rate) ReadWave(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE") throw new InvalidDataException($"{path} is no wave file");
        if (BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)) != 2 || BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)) != 16)
            throw new InvalidDataException($"{path} is not 16-bit stereo");
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        int frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i)) / 32768f;
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + 4 * i)) / 32768f;
        }
        return (left, right, rate);
    }

    /// <summary>The stretch of samples between two times, in seconds.</summary>
    public static ReadOnlySpan<float> Between(float[] s, int rate, double from, double to) =>
        s.AsSpan((int)(from * rate), (int)((to - from) * rate));

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    public static double Mean(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v;
        return s.Length == 0 ? 0 : sum / s.Length;
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    /// <summary>Samples at or beyond full scale.</summary>
    public static int AtFullScale(ReadOnlySpan<float> s)
    {
        int n = 0;
        foreach (var v in s)
        {
            if (MathF.Abs(v) >= FullScale) n++;
        }
        return n;
    }

    /// <summary>The ratio of two levels in decibels.</summary>
    public static double Decibels(double level, double reference) => 20 * Math.Log10(level / reference);

    /// <summary>
    /// The power spectrum averaged over half-overlapping Hann windows of <paramref name="size"/>
    /// samples (a power of two); bin k lies at k × rate ÷ size.
    /// </summary>
    public static double[] PowerSpectrum(ReadOnlySpan<float> s, int size = 8192)
    {
        var power = new double[size / 2 + 1];
        var buffer = new Complex[size];
        for (int start = 0; start + size <= s.Length; start += size / 2)
        {
            for (int i = 0; i < size; i++) buffer[i] = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
            Fft(buffer);
            for (int k = 0; k < power.Length; k++) power[k] += buffer[k].Magnitude * buffer[k].Magnitude;
        }
        return power;
    }

    /// <summary>
    /// The share of a spectrum's energy (offset left out) between two frequencies; weighted, each
    /// frequency counts as loud as the ear hears it (the A-weighting of sound level meters), so a
    /// faint hiss at 3 kHz weighs more than a strong rumble at 50 Hz.
    /// </summary>
    public static double Share(double[] power, int rate, double fromHz, double toHz, bool weighted = false)
    {
        int size = (power.Length - 1) * 2;
        double total = 0, band = 0;
        for (int k = 1; k < power.Length; k++)
        {
            double f = (double)k * rate / size;
            double p = weighted ? power[k] * AWeighting(f) : power[k];
            total += p;
            if (f >= fromHz && f < toHz) band += p;
        }
        return total > 0 ? band / total : 0;
    }

    /// <summary>The A-weighting of a frequency as a power factor (1 at 1 kHz).</summary>
    public static double AWeighting(double hz)
    {
        double f2 = hz * hz;
        double r = 12194.0 * 12194 * f2 * f2 / ((f2 + 20.6 * 20.6) * Math.Sqrt((f2 + 107.7 * 107.7) * (f2 + 737.9 * 737.9)) * (f2 + 12194.0 * 12194));
        return r * r * 1.5849;
    }

    /// <summary>Decibels of the energy above a frequency against all of it (−300 for none).</summary>
    public static double DecibelsAbove(double[] power, int rate, double hz)
    {
        double share = Share(power, rate, hz, double.MaxValue);
        return share > 0 ? 10 * Math.Log10(share) : -300;
    }

    /// <summary>The centre of mass of a spectrum, in hertz.</summary>
    public static double Centroid(double[] power, int rate)
    {
        int size = (power.Length - 1) * 2;
        double sum = 0, weighted = 0;
        for (int k = 1; k < power.Length; k++)
        {
            sum += power[k];
            weighted += power[k] * k * rate / size;
        }
        return sum > 0 ? weighted / sum : 0;
    }

    /// <summary>
    /// The rate at which a sound repeats itself between two rates, and how strongly: the normalised
    /// autocorrelation at that period (1 for a sound that repeats exactly, near 0 for noise). A
    /// pulse train repeats as well after two periods as after one, so the shortest period that
    /// repeats nearly as well as the best one wins, as a pitch detector picks it.
    /// </summary>
    public static (double Hz, double Strength) Repetition(ReadOnlySpan<float> s, int rate, double lowHz, double highHz)
    {
        int shortest = (int)(rate / highHz), longest = (int)Math.Ceiling(rate / lowHz);
        if (s.Length <= 2 * longest) throw new ArgumentException("the stretch is too short for the periods asked for");
        int n = s.Length - longest - 1;
        double energy = 0;
        for (int i = 0; i < n; i++) energy += (double)s[i] * s[i];
        var strength = new double[longest + 2];
        for (int lag = shortest - 1; lag <= longest + 1; lag++)
        {
            double c = 0, shifted = 0;
            for (int i = 0; i < n; i++)
            {
                c += (double)s[i] * s[i + lag];
                shifted += (double)s[i + lag] * s[i + lag];
            }
            strength[lag] = c / Math.Sqrt(energy * shifted + 1e-30);
        }
        double best = double.MinValue;
        for (int lag = shortest; lag <= longest; lag++) best = Math.Max(best, strength[lag]);
        for (int lag = shortest; lag <= longest; lag++)
        {
            bool peak = strength[lag] >= strength[lag - 1] && strength[lag] >= strength[lag + 1];
            if (peak && strength[lag] >= 0.9 * best) return ((double)rate / lag, strength[lag]);
        }
        return (lowHz, best);
    }

    /// <summary>An in-place radix-2 fast Fourier transform; the length is a power of two.</summary>
    public static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
