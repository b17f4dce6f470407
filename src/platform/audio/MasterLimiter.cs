namespace Tankbattle.Platform;

/// <summary>
/// The last stage of the mix: a peak limiter that turns the whole mix down while it is louder than
/// <see cref="Threshold"/> (fast to act, slow to let go, so a salvo is held down without pumping),
/// then a soft knee that rounds off what slips past it before the limiter has caught up. Below the
/// threshold the sound passes untouched; nothing ever reaches <see cref="Ceiling"/>, let alone full
/// scale, so ten guns in one frame never clip.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>The loudest a sample may be before the limiter turns the mix down.</summary>
    public const float Threshold = 0.8f;

    /// <summary>What no sample ever reaches (about −0.45 dB below full scale).</summary>
    public const float Ceiling = 0.95f;

    private const float AttackSeconds = 0.001f;
    private const float ReleaseSeconds = 0.15f;

    private float envelope;
    private int coefficientsRate;
    private float attack;
    private float release;

    /// <summary>The gain the limiter applies now (1 while the mix is below the threshold).</summary>
    public float Gain => envelope > Threshold ? Threshold / envelope : 1f;

    /// <summary>Limits interleaved stereo frames in place, at a sample rate.</summary>
    public void Process(Span<float> stereo, int rate)
    {
        if (rate != coefficientsRate)
        {
            coefficientsRate = rate;
            attack = 1f - MathF.Exp(-1f / (AttackSeconds * rate));
            release = MathF.Exp(-1f / (ReleaseSeconds * rate));
        }
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            // A value that is no number says nothing about the level; it is dropped, not carried.
            if (!float.IsFinite(peak))
            {
                stereo[i] = stereo[i + 1] = 0f;
                continue;
            }
            envelope = peak > envelope ? envelope + (peak - envelope) * attack : MathF.Max(peak, envelope * release);
            float gain = Gain;
            stereo[i] = Knee(l * gain);
            stereo[i + 1] = Knee(r * gain);
        }
    }

    /// <summary>Straight up to the threshold, then bending smoothly towards the ceiling.</summary>
    public static float Knee(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Threshold) return x;
        const float room = Ceiling - Threshold;
        return MathF.CopySign(Threshold + room * MathF.Tanh((a - Threshold) / room), x);
    }
}
