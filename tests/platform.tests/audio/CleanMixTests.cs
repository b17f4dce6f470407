using Tankbattle.Testing;

namespace Tankbattle.Platform.Tests;

/// <summary>What reaches the speakers: no offset, nothing up where only aliasing lives, and never full scale.</summary>
public class CleanMixTests : IDisposable
{
    private const int Rate = AudioCapture.Rate;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "clean-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Every sound played anywhere from half to twice its pitch (the range the game plays them at)
    /// carries no offset and puts nothing above 18 kHz: the sound itself stops well short of it and
    /// the mixer's reading between samples adds no mirror images up there.
    /// </summary>
    [Theory]
    [InlineData("engine", 1f)]
    [InlineData("engine", 2f)]
    [InlineData("motor", 1.37f)]
    [InlineData("music", 1f)]
    [InlineData("gunshot", 1f)]
    [InlineData("gunshot", 0.61f)]
    [InlineData("explosion", 0.5f)]
    [InlineData("impact", 0.73f)]
    [InlineData("click", 1f)]
    [InlineData("click", 0.5f)]
    public void A_sound_at_its_pitch_carries_no_offset_and_nothing_above_18_kHz(string name, float pitch)
    {
        var clip = AudioSynth.Find(name)!;
        Assert.True(Math.Abs(SoundMeasure.Mean(clip.Samples)) < 0.001, $"{name} carries an offset of {SoundMeasure.Mean(clip.Samples):0.00000}");
        var mixer = new AudioMixer();
        int voice = mixer.Start(clip, loop: true);
        mixer.Set(voice, 0.5f, 0f, pitch, loop: true);
        var stereo = new float[2 * 4 * Rate];
        mixer.Mix(stereo, Rate);
        var left = Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i]).ToArray();
        double above = SoundMeasure.DecibelsAbove(SoundMeasure.PowerSpectrum(left), Rate, 18000);
        Assert.True(above < -60, $"{name} at pitch {pitch} puts {above:0.0} dB of its energy above 18 kHz");
    }

    /// <summary>The steady gain, in decibels, of filter sections in a row for a sine of a frequency.</summary>
    private static double Gain(Biquad[] sections, double hz)
    {
        double inPower = 0, outPower = 0;
        for (int i = 0; i < 2 * Rate; i++)
        {
            double x = Math.Sin(2 * Math.PI * hz * i / Rate), y = x;
            for (int k = 0; k < sections.Length; k++) y = sections[k].Next(y);
            // The first second lets the filter settle.
            if (i < Rate) continue;
            inPower += x * x;
            outPower += y * y;
        }
        return 10 * Math.Log10(outPower / inPower);
    }

    /// <summary>The synthesiser's band limits: an eighth-order Butterworth low-pass at 7 kHz and a second-order high-pass at 20 Hz.</summary>
    [Theory]
    [InlineData(true, 1000, 0, 0.05)]
    [InlineData(true, 7000, -3.01, 0.05)]
    [InlineData(true, 9000, -21.9, 0.5)] // 8th order at 9 kHz, with the digital filter's warping of frequency
    [InlineData(false, 20, -3.01, 0.05)]
    [InlineData(false, 200, 0, 0.05)]
    [InlineData(false, 5, -24.1, 0.5)]
    public void The_band_limits_pass_the_sound_and_fall_off_as_butterworth_filters_do(bool lowPass, double hz, double decibels, double within)
    {
        var sections = lowPass
            ? Biquad.ButterworthQ(8).Select(q => Biquad.LowPass(AudioSynth.TopHz, q, Rate)).ToArray()
            : Biquad.ButterworthQ(2).Select(q => Biquad.HighPass(AudioSynth.BottomHz, q, Rate)).ToArray();
        Assert.Equal(decibels, Gain(sections, hz), within);
    }

    /// <summary>Ten gun shots started in one frame at full volume beside the listener, recorded as the sound card would play them.</summary>
    [Fact]
    public void Ten_guns_firing_in_one_frame_stay_loud_but_never_reach_full_scale()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.BeginBuild();
        e.CreateObject("Ears").AddComponent<AudioListener>();
        var guns = Enumerable.Range(0, 10).Select(i =>
        {
            var s = e.CreateObject($"Gun_{i}").AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.SpatialBlend = 0f;
            return s;
        }).ToList();
        e.EndBuild();
        var path = Path.Combine(dir, "salvo.wav");
        using (var capture = new AudioCapture(e.Audio, path))
        {
            host.Step();
            capture.Advance(0.02f);
            foreach (var g in guns) g.PlayOneShot(AudioSynth.Find("gunshot"));
            for (int i = 0; i < 100; i++)
            {
                host.Step();
                capture.Advance(0.02f);
            }
        }
        var (left, right, rate) = SoundMeasure.ReadWave(path);
        foreach (var channel in new[] { left, right })
        {
            Assert.Equal(0, SoundMeasure.AtFullScale(channel));
            Assert.InRange(SoundMeasure.Peak(channel), 0.75f, MasterLimiter.Ceiling);
            Assert.True(Math.Abs(SoundMeasure.Mean(channel)) < 0.001);
            Assert.True(SoundMeasure.DecibelsAbove(SoundMeasure.PowerSpectrum(channel), rate, 18000) < -60);
        }
        // Held down only while it is loud: the tail, long after the crack, passes at its own level again.
        Assert.Equal(1f, e.Audio.Mixer.Limiter.Gain);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.8f, -0.8f)]
    [InlineData(0.9f, 0.887f)]
    [InlineData(3f, 0.95f)]
    [InlineData(-1000f, -0.95f)]
    public void The_knee_passes_what_is_below_the_threshold_and_bends_the_rest_below_the_ceiling(float input, float roughly)
    {
        float y = MasterLimiter.Knee(input);
        Assert.Equal(roughly, y, 3);
        Assert.True(MathF.Abs(y) <= MathF.Abs(input) && MathF.Abs(y) <= MasterLimiter.Ceiling);
        if (MathF.Abs(input) <= MasterLimiter.Threshold) Assert.Equal(input, y);
    }
}
