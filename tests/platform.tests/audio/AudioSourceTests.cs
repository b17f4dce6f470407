/*
 * Checks when an AudioSource counts as playing and how loud and from which side it is heard.
 * Source builds a host with one listener and one speaker and hands both back, so each test owns
 * the host and disposes it. Playback is moved on by host.Step(), with 0.02 s frames, and read
 * through IsPlaying and PlaybackPosition. Gain and pan are asked for directly from Spatialise,
 * without stepping.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class AudioSourceTests
{
    private static (HeadlessHost, AudioSource) Source(Action<AudioSource>? setup = null)
    {
        var host = new HeadlessHost();
        host.Engine.CreateObject("Ears").AddComponent<AudioListener>();
        var s = host.Engine.CreateObject("Speaker").AddComponent<AudioSource>();
        // Switched off before the callback runs, so a test can still turn it on again.
        s.PlayOnAwake = false;
        setup?.Invoke(s);
        return (host, s);
    }

    [Fact]
    public void A_one_shot_is_playing_for_its_clip_length_at_the_source_pitch()
    {
        var gun = AudioSynth.Find("gunshot")!;
        var (host, s) = Source(x => x.Pitch = 2f);
        using (host)
        {
            host.Step();
            s.PlayOneShot(gun);
            int frames = 0;
            // The limit of 1000 frames, or 20 s, makes a source that never ends fail the test
            // instead of hanging it.
            while (s.IsPlaying && frames < 1000)
            {
                host.Step();
                frames++;
            }
            // At pitch 2 the clip lasts half its length; the comparison is to one decimal because
            // time is counted in whole frames.
            Assert.Equal(gun.Length / 2f, frames * 0.02f, 1);
        }
    }

    [Fact]
    public void A_delayed_play_waits_is_playing_while_it_waits_and_then_runs_its_clip()
    {
        var (host, s) = Source(x => x.Clip = AudioSynth.Find("impact"));
        using (host)
        {
            host.Step();
            s.PlayDelayed(0.5f);
            host.Step(20); // 0.4 s
            Assert.True(s.IsPlaying);
            Assert.Equal(0f, s.PlaybackPosition);
            host.Step(10); // 0.6 s: 0.1 s into the clip
            Assert.Equal(0.1f, s.PlaybackPosition, 2);
            host.Step(20);
            // After 50 frames, 1 s, the clip has had 0.5 s to run. The test depends on "impact"
            // being longer than 0.1 s and over by then.
            Assert.False(s.IsPlaying);
        }
    }

    [Fact]
    public void A_loop_plays_on_through_a_pause_and_stops_when_the_source_is_disabled()
    {
        var (host, s) = Source(x =>
        {
            x.Clip = AudioSynth.Find("motor");
            x.Loop = true;
            x.PlayOnAwake = true;
        });
        using (host)
        {
            // With the time scale at 0 game time stands still, yet the loop must still count as
            // playing after 100 frames, with its position kept within the clip.
            host.Engine.Time.TimeScale = 0f;
            host.Step(100);
            Assert.True(s.IsPlaying);
            Assert.InRange(s.PlaybackPosition, 0f, s.Clip!.Length);
            s.Enabled = false;
            Assert.False(s.IsPlaying);
        }
    }

    [Fact]
    public void Playing_without_a_clip_plays_nothing_and_stop_ends_one_shots_too()
    {
        var (host, s) = Source();
        using (host)
        {
            s.Play();
            Assert.False(s.IsPlaying);
            s.PlayOneShot(AudioSynth.Find("explosion"));
            // A null clip is ignored and does not cut off the one-shot already running.
            s.PlayOneShot(null);
            Assert.True(s.IsPlaying);
            s.Stop();
            Assert.False(s.IsPlaying);
        }
    }

    [Fact]
    public void Gain_and_pan_follow_the_active_listener_and_the_global_volume()
    {
        var (host, s) = Source(x =>
        {
            x.Volume = 0.8f;
            x.MinDistance = 1f;
            x.MaxDistance = 100f;
        });
        using (host)
        {
            var audio = host.Engine.Audio;
            s.Transform.Position = new Vector3(10f, 0f, 0f);
            var (gain, pan) = audio.Spatialise(s);
            // The attenuation is (1/10 − 1/100) / (1 − 1/100) ≈ 0.0909, so the gain is about
            // 0.0727.
            Assert.Equal(0.8f * AudioSystem.Attenuation(10f, 1f, 100f), gain, 4);
            Assert.Equal(1f, pan, 4); // straight to the right of an unturned listener
            audio.Volume = 0.5f;
            Assert.Equal(gain * 0.5f, audio.Spatialise(s).Gain, 4);
            // A newer listener turned round hears the source on its left.
            var other = host.Engine.CreateObject("Other");
            other.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            other.AddComponent<AudioListener>();
            Assert.Equal(-1f, audio.Spatialise(s).Pan, 4);
            s.SpatialBlend = 0f;
            // A source with no spatial blend ignores distance and direction: 0.8 × 0.5 = 0.4, in
            // the centre.
            Assert.Equal((0.4f, 0f), audio.Spatialise(s));
            foreach (var l in host.Engine.FindObjectsOfType<AudioListener>()) l.Enabled = false;
            // Without an enabled listener even this flat source has no gain.
            Assert.Equal(0f, audio.Spatialise(s).Gain);
        }
    }
}
