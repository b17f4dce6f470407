/*
 * Checks the arithmetic of sound without an engine: loss with distance, panning, the mixing of
 * voices and the synthesised clips. The mixer tests follow one path: Start returns an id, Set
 * gives that voice its gain, pan and pitch, and Mix fills a buffer of interleaved left and right
 * samples at a given rate. Clips of a few samples at low rates let each output value be worked out
 * by hand.
 */
namespace Tankbattle.Platform.Tests;

public class AudioMixingTests
{
    /// <summary>
    /// The rows pin both ends: full loudness up to the minimum distance and none from the maximum
    /// on. When the two are the wrong way round, the minimum is decisive: with 10 and 5, distance 5
    /// gives 1 and distance 20 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 100f, 1f)]
    [InlineData(1f, 1f, 100f, 1f)]
    [InlineData(100f, 1f, 100f, 0f)]
    [InlineData(500f, 1f, 100f, 0f)]
    [InlineData(2f, 1f, 100f, 0.4949f)] // (1/2 − 1/100) / (1 − 1/100)
    [InlineData(5f, 10f, 5f, 1f)] // inside the minimum distance even when the maximum is smaller
    [InlineData(20f, 10f, 5f, 0f)]
    public void Loudness_falls_with_distance_to_nothing_at_the_maximum(float distance, float min, float max, float expected) =>
        Assert.Equal(expected, AudioSystem.Attenuation(distance, min, max), 3);

    /// <summary>
    /// The side panned towards stays at 1 and only the other fades. The fade is not linear: halfway
    /// right leaves 0.541 on the left, not 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 0.541f, 1f)]
    public void Panning_keeps_the_centre_at_full_loudness(float pan, float left, float right)
    {
        var (l, r) = AudioMixer.PanGains(pan);
        Assert.Equal(left, l, 3);
        Assert.Equal(right, r, 3);
    }

    [Fact]
    public void The_mixer_reads_clips_at_their_pitch_pans_them_and_ends_finished_voices()
    {
        var clip = new AudioClip("ramp", 100, Enumerable.Range(0, 10).Select(i => i / 10f).ToArray());
        var mixer = new AudioMixer();
        int id = mixer.Start(clip, loop: false);
        mixer.Set(id, 1f, 1f, 2f, loop: false);
        var buffer = new float[2 * 4];
        mixer.Mix(buffer, 100);
        // Clip and output both run at 100 Hz, so pitch 2 reads every second sample: 0, 0.2, 0.4,
        // 0.6. Pan 1 leaves the left slots at zero.
        Assert.Equal(new[] { 0f, 0f, 0f, 0.2f, 0f, 0.4f, 0f, 0.6f }, buffer.Select(v => MathF.Round(v, 4)));
        mixer.Mix(buffer, 100);
        // The second call goes on from sample 8, which is 0.8; the next read would be sample 10,
        // past the end, so the voice is finished and removed.
        Assert.Equal(0.8f, buffer[1], 4);
        Assert.False(mixer.IsActive(id));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(1f, float.PositiveInfinity)]
    public void A_voice_given_a_gain_or_pitch_that_is_no_number_mixes_silence_or_holds_still(float gain, float pitch)
    {
        var clip = new AudioClip("tick", 10, new[] { 1f, 0.5f, 0.25f, 0f });
        var mixer = new AudioMixer();
        int id = mixer.Start(clip, loop: true);
        // The pan is NaN in each row, on top of the bad gain or pitch.
        mixer.Set(id, gain, float.NaN, pitch, loop: true);
        var buffer = new float[2 * 8];
        mixer.Mix(buffer, 10);
        mixer.Mix(buffer, 10);
        Assert.All(buffer, v => Assert.True(float.IsFinite(v)));
        Assert.True(mixer.IsActive(id));
    }

    [Fact]
    public void A_looping_voice_wraps_and_plays_until_stopped()
    {
        var clip = new AudioClip("tick", 10, new[] { 1f, 0f, 0f, 0f });
        var mixer = new AudioMixer();
        int id = mixer.Start(clip, loop: true);
        mixer.Set(id, 0.5f, 0f, 1f, loop: true);
        var buffer = new float[2 * 10];
        mixer.Mix(buffer, 10);
        // The tick returns every 4 samples, at frames 0, 4 and 8; even slots are the left side.
        Assert.Equal(new[] { 0.5f, 0f, 0f, 0f, 0.5f, 0f, 0f, 0f, 0.5f, 0f }, Enumerable.Range(0, 10).Select(i => MathF.Round(buffer[2 * i], 4)));
        Assert.True(mixer.IsActive(id));
        mixer.Stop(id);
        mixer.Mix(buffer, 10);
        // The buffer still held ticks from the call before, so Mix has to clear it even with no
        // voice left.
        Assert.All(buffer, v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData("engine", true)]
    [InlineData("motor", true)]
    [InlineData("music", true)]
    [InlineData("gunshot", false)]
    [InlineData("explosion", false)]
    [InlineData("impact", false)]
    [InlineData("click", false)]
    public void Every_synthesised_clip_is_audible_within_range_and_loops_join_smoothly(string name, bool loop)
    {
        var clip = AudioSynth.Find(name);
        Assert.NotNull(clip);
        var s = clip!.Samples;
        float peak = s.Max(MathF.Abs);
        // The upper limit keeps samples within full scale, the lower one rules out a clip too
        // faint to hear.
        Assert.InRange(peak, 0.5f, 1f);
        // Where a loop wraps it must not jump more than the sound itself does from one sample to the next.
        float steepest = Enumerable.Range(1, s.Length - 1).Max(i => MathF.Abs(s[i] - s[i - 1]));
        if (loop) Assert.True(MathF.Abs(s[^1] - s[0]) <= steepest * 1.01f, $"{name} jumps by {s[^1] - s[0]} where it loops");
        else Assert.True(MathF.Abs(s[^1]) < 0.05f, $"{name} ends on {s[^1]} instead of fading out");
        // Repeated lookups return the same object, so its samples are shared between callers; an
        // unknown name gives null.
        Assert.Same(clip, AudioSynth.Find(name));
        Assert.Null(AudioSynth.Find("kazoo"));
    }
}
