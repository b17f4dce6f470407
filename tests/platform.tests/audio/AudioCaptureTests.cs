/*
 * Checks the recorder that writes what the listener hears to a wave file. A test steps the host,
 * then advances the capture by the same time, and reads the file only after the capture has been
 * disposed. The audio device counts as active just while a capture is open, and a capture that
 * fails to open must leave it inactive. Samples are read straight from the bytes: a 44-byte
 * header, then 4 bytes per frame, left before right.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tankbattle.Platform.Tests;

public class AudioCaptureTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "capture-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, since the class does not create it up front and a test can
        // fail before anything is written.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>A listener and a flat looping source of a steady level at a volume.</summary>
    private static AudioSource Steady_Source(HeadlessHost host, float level, float volume)
    {
        var e = host.Engine;
        e.BeginBuild();
        e.CreateObject("Ears").AddComponent<AudioListener>();
        var source = e.CreateObject("Hum").AddComponent<AudioSource>();
        // 2205 samples at 22050 Hz last 0.1 s. As they are all equal, looping and resampling leave
        // the level flat, and a spatial blend of 0 keeps distance out of it.
        source.Clip = new AudioClip("steady", 22050, Enumerable.Repeat(level, 2205).ToArray());
        source.Loop = true;
        source.SpatialBlend = 0f;
        source.Volume = volume;
        e.EndBuild();
        return source;
    }

    [Fact]
    public void What_the_listener_hears_becomes_a_16_bit_stereo_wave_file_with_every_frame_of_real_time()
    {
        // The folder "deep" does not exist yet, so opening the capture has to create it.
        var path = Path.Combine(dir, "deep", "heard.wav");
        using var host = new HeadlessHost();
        Steady_Source(host, 0.5f, 0.5f);
        using (var capture = new AudioCapture(host.Engine.Audio, path))
        {
            Assert.True(host.Engine.Audio.DeviceActive);
            // Frame times that are no whole number of samples still add up to the time that passed.
            foreach (var dt in Enumerable.Repeat(1f / 60f, 3).Concat(Enumerable.Repeat(0.0071f, 30)))
            {
                host.Step(1, dt);
                capture.Advance(dt);
            }
        }
        Assert.False(host.Engine.Audio.DeviceActive);
        var bytes = File.ReadAllBytes(path);
        // The time adds up to 0.05 + 0.213 = 0.263 s, or 11598 whole frames. A step of 0.0071 s is
        // 313.11 frames, so dropping the fraction each time would lose about three frames over 30
        // steps, more than the one frame allowed.
        int frames = (int)(44100 * (3 / 60.0 + 30 * 0.0071));
        Assert.InRange(bytes.Length, 44 + 4 * (frames - 1), 44 + 4 * (frames + 1));
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first 8 bytes of the file, and the data size further down
        // leaves out the whole 44-byte header.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        // Format 1 is uncompressed PCM, and 2 is the number of channels.
        Assert.Equal(new short[] { 1, 2 }, new[] { BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)) });
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(44100 * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(new short[] { 4, 16 }, new[] { BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)) });
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(bytes.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // The level 0.5 at volume 0.5, on both sides.
        for (int at = 44; at < bytes.Length; at += 400)
            Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at)), (short)8191, (short)8193);
    }

    [Fact]
    public void Recording_reuses_its_buffers_and_a_stopped_source_is_silence()
    {
        using var host = new HeadlessHost();
        var source = Steady_Source(host, 1f, 1f);
        var path = Path.Combine(dir, "quiet.wav");
        using (var capture = new AudioCapture(host.Engine.Audio, path))
        {
            for (int i = 0; i < 20; i++)
            {
                host.Step();
                capture.Advance(0.02f);
            }
            source.Stop();
            host.Step();
            capture.Advance(0.02f);
            // Counting starts after 21 advances, when buffers have been set up and the stop has
            // been mixed in. The loop advances the capture without stepping the host, so engine
            // allocations stay out of the count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) capture.Advance(0.02f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var bytes = File.ReadAllBytes(path);
        // A source at full level is held down to the limiter's threshold, well clear of full scale.
        short held = (short)MathF.Round(MasterLimiter.Threshold * short.MaxValue);
        // Frame 441 lies 10 ms into the recording, while the source is still playing.
        Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * 441)), (short)(held - 2), (short)(held + 2));
        Assert.Equal(0, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(bytes.Length - 4)));
    }

    [Fact]
    public void A_folder_or_a_path_through_a_file_cannot_take_the_recording()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "plain.txt");
        File.WriteAllText(file, "x");
        // ThrowsAny also accepts subclasses of IOException. UnauthorizedAccessException is not one
        // of them, so letting it out of the constructor would fail the test.
        Assert.ThrowsAny<IOException>(() => new AudioCapture(host.Engine.Audio, dir));
        Assert.ThrowsAny<IOException>(() => new AudioCapture(host.Engine.Audio, Path.Combine(file, "a.wav")));
        Assert.False(host.Engine.Audio.DeviceActive);
        Assert.Equal("x", File.ReadAllText(file));
    }
}
