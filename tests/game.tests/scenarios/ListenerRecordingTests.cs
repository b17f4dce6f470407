using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Tankbattle.App;
using Tankbattle.Platform;
using Tankbattle.Testing;

namespace Tankbattle.Game.Tests;

/// <summary>What the player hears, recorded by `simulate --audio` and measured.</summary>
public class ListenerRecordingTests : IDisposable
{
    private const int Rate = 44100;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "heard-" + Guid.NewGuid().ToString("N"));

    public ListenerRecordingTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private static int Simulate(params string[] args) =>
        SimulateCommand.Run(new CommandLine(new[] { "simulate" }.Concat(args).ToArray(), new HashSet<string> { "verbose", "autoplay" }));

    /// <summary>The left channel of a 16-bit stereo file at the device's rate, in −1..1.</summary>
    private static float[] Left_Channel(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(Rate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        // The reader expects the plain 44-byte header, with the data size in bytes at offset 40. A
        // frame is two channels of two bytes, so 6 seconds give 1,058,400 bytes / 4 = 264,600
        // frames.
        int frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 4;
        var left = new float[frames];
        // Each frame starts with its left sample, hence the stride of 4. Dividing by 32768 maps
        // the lowest value, -32768, to exactly -1.
        for (int i = 0; i < frames; i++) left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i)) / 32768f;
        return left;
    }

    /// <summary>
    /// Root mean square of the samples between two times in seconds. The stretch must lie inside
    /// the recording and must not be empty, since the sum is divided by its length.
    /// </summary>
    private static float Level(float[] s, double from, double to)
    {
        int a = (int)(from * Rate), b = (int)(to * Rate);
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>The strongest repetition rate between 22 and 147 Hz over a stretch, by autocorrelation.</summary>
    private static float Dominant_Frequency(float[] s, double from, double to)
    {
        int a = (int)(from * Rate), n = (int)((to - from) * Rate);
        int bestLag = 0;
        double best = double.MinValue;
        // The lags are the periods tried, in samples: 44100 / 300 = 147 Hz down to 44100 / 2000 =
        // 22.05 Hz.
        for (int lag = 300; lag <= 2000; lag++)
        {
            double c = 0;
            // The sum stops lag samples early so that i + lag stays within the stretch; taking
            // every second sample halves the work. Longer lags therefore add fewer products, which
            // favours the shorter of two equally good periods: a 60 Hz tone matches at 735 and at
            // 1470, and 735 wins.
            for (int i = a; i < a + n - lag; i += 2) c += s[i] * s[i + lag];
            if (c > best)
            {
                best = c;
                bestLag = lag;
            }
        }
        // A best lag of 1470 samples, for example, gives 30 Hz.
        return (float)Rate / bestLag;
    }

    [Fact]
    public void A_tank_speeding_up_sounds_higher_and_its_shot_is_heard_when_it_fires()
    {
        var script = Path.Combine(dir, "drive.json");
        // The middle button rests the turret and gun, so their motors are silent and the engine alone is heard;
        // four taps of the stepwise drive key take the tank to top speed; it fires once going flat out.
        File.WriteAllText(script, """
            [{"t": 0.2, "down": "Mouse2"}, {"t": 0.3, "up": "Mouse2"},
             {"t": 0.5, "down": "W"}, {"t": 0.6, "up": "W"}, {"t": 0.7, "down": "W"}, {"t": 0.8, "up": "W"},
             {"t": 0.9, "down": "W"}, {"t": 1.0, "up": "W"}, {"t": 1.1, "down": "W"}, {"t": 1.2, "up": "W"},
             {"t": 5.0, "down": "Mouse0"}, {"t": 5.2, "up": "Mouse0"}]
            """);
        var wav = Path.Combine(dir, "heard.wav");
        var report = Path.Combine(dir, "report.json");
        Assert.Equal(0, Simulate("--scene", "Range", "--seconds", "6", "--input", script, "--report", report, "--audio", wav, "--data-dir", Path.Combine(dir, "data")));
        var heard = Left_Channel(wav);
        Assert.InRange(heard.Length, 6 * Rate - 1, 6 * Rate + 1);

        // The first stretch ends before the first drive tap at 0.5 s. The second lies well after
        // the last tap at 1.2 s and before the shot at 5.0 s, so neither catches a change of speed
        // or the gun.
        float idle = Dominant_Frequency(heard, 0.1, 0.4);
        float cruising = Dominant_Frequency(heard, 4.0, 4.5);
        Assert.InRange(idle, 27f, 33f);
        // Top speed doubles the engine's pitch.
        Assert.InRange(cruising / idle, 1.8f, 2.1f);
        Assert.True(Level(heard, 4.0, 4.5) > Level(heard, 0.1, 0.4), "the engine is louder at speed");

        var events = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("events").EnumerateArray();
        // Single also proves that exactly one shot was fired. The reported time is used because
        // the shot need not fall exactly on the key press at 5.0 s.
        double fired = events.Single(e => e.GetProperty("kind").GetString() == "fired").GetProperty("t").GetDouble();
        float before = Level(heard, fired - 0.4, fired - 0.1), after = Level(heard, fired, fired + 0.2);
        Assert.True(after > 2f * before, $"the shot lifts the level from {before:0.000} to {after:0.000}; the engine grows from {Level(heard, 0.1, 0.4):0.000}");
    }

    /// <summary>
    /// The engine alone (turret and gun at rest) from a standstill to top speed. A tank engine is
    /// heard as low firing strokes with their harmonics: most of its energy below 400 Hz, nearly all
    /// of what the ear makes of it below 1 kHz (a hissing engine puts a third up there), a sound that
    /// repeats itself stroke by stroke, at a stroke rate that goes from the loop's firing rate times
    /// the tank's lowest engine pitch to the same times its highest.
    /// </summary>
    [Fact]
    public void The_engine_is_a_low_rumble_of_firing_strokes_that_come_faster_with_the_revs()
    {
        var script = Path.Combine(dir, "drive.json");
        File.WriteAllText(script, """
            [{"t": 0.2, "down": "Mouse2"}, {"t": 0.3, "up": "Mouse2"},
             {"t": 0.5, "down": "W"}, {"t": 0.6, "up": "W"}, {"t": 0.7, "down": "W"}, {"t": 0.8, "up": "W"},
             {"t": 0.9, "down": "W"}, {"t": 1.0, "up": "W"}, {"t": 1.1, "down": "W"}, {"t": 1.2, "up": "W"}]
            """);
        var wav = Path.Combine(dir, "drive.wav");
        Assert.Equal(0, Simulate("--scene", "Range", "--seconds", "5", "--input", script, "--report", Path.Combine(dir, "report.json"),
            "--audio", wav, "--data-dir", Path.Combine(dir, "data")));
        var (heard, _, rate) = SoundMeasure.ReadWave(wav);
        var engine = new Marrowind.Tarvok.Sound_Control_Engine_CS();
        var stretches = new[]
        {
            (What: "standing", From: 0.05, To: 0.45, Strokes: AudioSynth.EngineFiringRate * engine.Min_Engine_Pitch),
            (What: "at top speed", From: 4.0, To: 4.9, Strokes: AudioSynth.EngineFiringRate * engine.Max_Engine_Pitch),
        };
        foreach (var (what, from, to, strokes) in stretches)
        {
            var part = SoundMeasure.Between(heard, rate, from, to);
            var spectrum = SoundMeasure.PowerSpectrum(part, 4096);
            double low = SoundMeasure.Share(spectrum, rate, 0, 400), heardLow = SoundMeasure.Share(spectrum, rate, 0, 1000, weighted: true);
            var (hz, strength) = SoundMeasure.Repetition(part, rate, 20, 150);
            string seen = $"{what}: {low:P0} below 400 Hz, {heardLow:P0} as heard below 1 kHz, centre {SoundMeasure.Centroid(spectrum, rate):0} Hz, " +
                $"repeats at {hz:0.0} Hz with strength {strength:0.00}";
            Assert.True(low > 0.8 && heardLow > 0.85, seen);
            Assert.True(strength > 0.5, seen);
            Assert.True(Math.Abs(hz - strokes) <= 0.06 * strokes, $"{seen}; the strokes should come at {strokes:0} a second");
        }
    }

    /// <summary>
    /// The third level played by the computer for ten seconds: three tanks fire in one frame there.
    /// What the player hears never reaches full scale, carries no offset and nothing above 18 kHz.
    /// </summary>
    [Fact]
    public void A_salvo_in_the_village_is_heard_clean()
    {
        var wav = Path.Combine(dir, "village.wav");
        var report = Path.Combine(dir, "village.json");
        Assert.Equal(0, Simulate("--scene", "Village_01_Battle", "--seconds", "10", "--autoplay", "--adverts", "none", "--report", report,
            "--audio", wav, "--data-dir", Path.Combine(dir, "data")));
        var fired = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("events").EnumerateArray()
            .Count(e => e.GetProperty("kind").GetString() == "fired");
        Assert.True(fired >= 3, $"only {fired} shots were fired");
        var (left, right, rate) = SoundMeasure.ReadWave(wav);
        foreach (var (side, channel) in new[] { ("left", left), ("right", right) })
        {
            double mean = SoundMeasure.Mean(channel), above = SoundMeasure.DecibelsAbove(SoundMeasure.PowerSpectrum(channel), rate, 18000);
            string seen = $"{side}: peak {SoundMeasure.Peak(channel):0.000}, {SoundMeasure.AtFullScale(channel)} samples at full scale, offset {mean:0.00000}, {above:0.0} dB above 18 kHz";
            Assert.True(SoundMeasure.AtFullScale(channel) == 0 && Math.Abs(mean) < 0.001 && above < -60, seen);
            Assert.True(SoundMeasure.Peak(channel) > 0.3, $"the shots are loud: {seen}");
        }
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("under a file")]
    [InlineData("")]
    public void A_recording_path_that_cannot_take_the_sound_is_a_bad_argument_before_the_run(string kind)
    {
        var plain = Path.Combine(dir, "plain.txt");
        File.WriteAllText(plain, "x");
        string path = kind switch
        {
            "folder" => dir,
            "under a file" => Path.Combine(plain, "heard.wav"),
            _ => "",
        };
        var e = Assert.Throws<UsageException>(() => Simulate("--scene", "Range", "--seconds", "1", "--audio", path, "--data-dir", Path.Combine(dir, "data")));
        Assert.StartsWith(path.Length == 0 ? "--audio needs a path" : $"--audio '{path}' cannot be written: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The refused path must not have cost the existing file its content.
        Assert.Equal("x", File.ReadAllText(plain));
    }

    [Fact]
    public void A_run_longer_than_a_wave_file_can_hold_is_refused()
    {
        var e = Assert.Throws<UsageException>(() => Simulate("--scene", "Range", "--seconds", "40000", "--audio", Path.Combine(dir, "long.wav")));
        // The size field of a wave file has 32 bits, and a second takes 44100 * 4 = 176,400 bytes.
        // 24,347 seconds need 4,294,810,800 bytes, which fits below 2^32; one more second would
        // not.
        Assert.Contains("--audio holds at most 24347 seconds", e.Message);
        Assert.False(File.Exists(Path.Combine(dir, "long.wav")));
    }
}
