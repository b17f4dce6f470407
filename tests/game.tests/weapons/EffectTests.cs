/*
 * Checks the timing and upkeep of battle effects: delayed explosion sound, removal, pooled reuse,
 * dust rate, flare brightness and bump sounds. Effect and Dust each build a small scene in a
 * headless host, while the two pool tests fire real shells through GunRig. The tests then advance
 * frames by hand and read component state between them, so step counts stand for time: one default
 * step is 0.02 s. The caller owns the returned host and disposes it, which is why the tuple's host
 * is bound to a using variable.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class EffectTests
{
    /// <summary>
    /// The expected delay is distance / 340.29, divided again by the time scale: 340.29 m at half
    /// speed gives 1 / 0.5 = 2 s. A time scale of 0 must not divide; the row expects the unscaled 1
    /// s.
    /// </summary>
    [Theory]
    [InlineData(680.58f, 1f, 2f)]
    [InlineData(340.29f, 0.5f, 2f)]
    [InlineData(340.29f, 2f, 0.5f)]
    [InlineData(340.29f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    public void The_sound_comes_as_late_as_it_takes_to_travel_in_real_seconds(float distance, float timeScale, float seconds) =>
        Assert.Equal(seconds, Particle_Control_CS.Sound_Delay(distance, timeScale), 4);

    /// <summary>A main camera and a one-shot effect (emitter, light, sound as asked) at a distance from it.</summary>
    private static (HeadlessHost host, GameObject effect) Effect(float distance, bool emitter, bool light, bool sound)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        e.BeginBuild();
        // The camera keeps its default position, so the effect's z coordinate serves as its
        // distance from the listener's side.
        var camera = e.CreateObject("Main_Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var effect = e.CreateObject("Effect");
        effect.Transform.Position = new Vector3(0f, 0f, distance);
        if (emitter)
        {
            var ps = effect.AddComponent<ParticleSystem>();
            // One burst of five particles at time 0 and no steady rate: the last particle dies
            // about 0.5 s after the start, which the removal times below rely on.
            ps.Looping = false;
            ps.Duration = 0.1f;
            ps.StartLifetime = 0.5f;
            ps.RateOverTime = 0f;
            ps.Bursts.Add(new ParticleBurst { Time = 0f, Count = 5 });
        }
        if (light) effect.AddComponent<Light>().Type = LightType.Point;
        if (sound)
        {
            var source = effect.AddComponent<AudioSource>();
            source.Clip = AudioSynth.Find("explosion");
            // Sets the audible limit between the distances used here: 680.58 m lies inside it,
            // 2500 m outside.
            source.MaxDistance = 2000f;
        }
        effect.AddComponent<Particle_Control_CS>();
        e.EndBuild();
        return (host, effect);
    }

    [Fact]
    public void An_explosion_680_m_away_is_heard_two_seconds_later_and_removed_when_sound_and_particles_are_over()
    {
        var (host, effect) = Effect(680.58f, emitter: true, light: true, sound: true);
        using var _ = host;
        var source = effect.GetComponent<AudioSource>()!;
        host.Step();
        Assert.True(effect.GetComponent<Light>()!.Enabled);
        // The light is on after the first step and must be off after six, 0.12 s in, long before
        // the sound arrives.
        host.Step(5);
        Assert.False(effect.GetComponent<Light>()!.Enabled);
        // 94 steps make 1.88 s, just short of the 2 s delay; the next ten reach 2.08 s, so the
        // start of playback is pinned between the two.
        host.Step(88);
        Assert.Equal(0f, source.PlaybackPosition);
        host.Step(10);
        Assert.True(source.PlaybackPosition > 0f);
        Assert.True(effect.IsAlive);
        Assert.True(source.Pitch < 1f && source.Pitch > 0.1f);
        // A lower pitch plays the clip more slowly.
        host.Run(source.Clip!.Length / source.Pitch + 0.1f);
        // Passes whether the effect was destroyed or only deactivated.
        Assert.False(effect.ActiveInHierarchy && effect.IsAlive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_effect_with_neither_light_nor_sound_goes_when_its_particles_stop_or_at_once_without_an_emitter(bool emitter)
    {
        var (host, effect) = Effect(10f, emitter, light: false, sound: false);
        using var _ = host;
        host.Step();
        // With no light, sound or emitter there is nothing to wait for, so the effect is gone
        // after one step.
        Assert.Equal(emitter, effect.IsAlive);
        if (!emitter) return;
        host.Run(0.3f);
        Assert.True(effect.IsAlive);
        host.Run(0.5f);
        Assert.False(effect.IsAlive);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_pooled_effect_and_shell_are_reused_instead_of_made_again()
    {
        using var rig = new GunRig(hullPosition: new Vector3(0f, 1.5f, 0f), setUp: r =>
        {
            // GunRig runs this callback before it ends the build and takes its first step, so the
            // values are in place when the gun starts.
            r.Fire.Reload_Time = 0.2f;
            r.Spawner.Life_Time = 0.3f;
            r.Spawner.MuzzleFire_Object = r.Engine.Content.FindTemplate("Muzzle_Flash");
        });
        var pool = SpawnPool.Of(rig.Engine);
        for (int shot = 0; shot < 6; shot++)
        {
            Assert.True(rig.RunUntil(() => rig.Fire.Is_Loaded, 1f));
            rig.Fire.Fire();
            // Leaves time for the shell, flash and impact to return to the pool. If they
            // overlapped the next shot, more objects would be made and the count of three would
            // fail.
            rig.Host.Run(3f);
        }
        // One shell, one flash and one ground impact, each made once and fired six times.
        Assert.Equal(6, rig.Journal.CountOf(JournalKind.Fired));
        Assert.Equal(3, pool.Made);
        var last = rig.Last(JournalKind.Fired)!.Value;
        // The sixth shot still leaves at 500 m/s, so nothing of the earlier flights lingers in the
        // reused shell's speed.
        Assert.Equal(500f, last.Vector.Length(), 2);
        Assert.Empty(rig.Host.Errors);
    }

    /// <summary>A high-explosive shell taken again from the pool bursts as hard as a new one, not harder at every burst.</summary>
    [Fact]
    public void A_reused_high_explosive_shell_bursts_with_its_own_force_times_the_multiplier()
    {
        // Pointing the gun 20 degrees down from 1.5 m makes the shell meet the ground within a few
        // metres.
        using var rig = new GunRig(hullPosition: new Vector3(0f, 1.5f, 0f), elevation: -20f, setUp: r =>
        {
            r.Fire.Reload_Time = 0.2f;
            r.Spawner.Initial_Bullet_Type = 1;
            r.Spawner.Life_Time = 0.5f;
            r.Spawner.Attack_Multiplier = 2f;
            // The floating hull would tip back a little further at every shot.
            r.Fire.Recoil_Force = 0f;
        });
        var forces = new List<float>();
        for (int shot = 0; shot < 3; shot++)
        {
            Assert.True(rig.RunUntil(() => rig.Fire.Is_Loaded, 1f));
            // Counted before firing, so that the wait below ends on this shot's burst and not on
            // an earlier one.
            long bursts = rig.Journal.CountOf(JournalKind.Explosion);
            rig.Fire.Fire();
            Assert.True(rig.RunUntil(() => rig.Journal.CountOf(JournalKind.Explosion) > bursts, 2f));
            forces.Add(Assert.Single(rig.Engine.FindObjectsOfType<Bullet_Control_CS>()).Explosion_Force);
            rig.Host.Run(1f);
        }
        // With a multiplier of 2 the shell's own force is 150000. Multiplying the stored result
        // again at each reuse would give 300000, 600000, 1200000.
        Assert.Equal(new[] { 300000f, 300000f, 300000f }, forces);
    }

    /// <summary>A floating body with a dust emitter driven by its speed.</summary>
    private static (HeadlessHost host, Rigidbody body, Emission_Control_CS dust, ParticleSystem emitter) Dust(float maxVelocity, int type)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        e.BeginBuild();
        var hull = e.CreateObject("Hull");
        var body = hull.AddComponent<Rigidbody>();
        body.UseGravity = false;
        hull.AddComponent<BoxCollider>();
        var node = e.CreateObject("Dust", hull.Transform);
        var emitter = node.AddComponent<ParticleSystem>();
        var dust = node.AddComponent<Emission_Control_CS>();
        dust.Reference_Rigidbody = body;
        dust.Max_Velocity = maxVelocity;
        dust.Max_Rate = 40f;
        dust.Emission_Type = type;
        // A straight curve returns its input, so the expected rate is simply 40 times the squared
        // speed ratio.
        dust.Curve = Curve.Linear(0f, 0f, 1f, 1f);
        e.EndBuild();
        return (host, body, dust, emitter);
    }

    /// <summary>
    /// Half of the maximum speed gives 40 × 0.5² = 10. Type 0 drives the emitter's rate over time,
    /// type 1 its rate over distance.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 10f)]
    [InlineData(1, 5f, 10f)]
    [InlineData(0, 10f, 40f)]
    [InlineData(0, 0f, 0f)]
    public void Dust_reads_its_curve_at_the_squared_speed_ratio(int type, float speed, float rate)
    {
        var (host, body, dust, emitter) = Dust(10f, type);
        using var _ = host;
        host.Step();
        body.Velocity = new Vector3(speed, 0f, 0f);
        host.Step();
        Assert.Equal(rate, dust.Rate, 2);
        Assert.Equal(rate, type == 0 ? emitter.RateOverTime : emitter.RateOverDistance, 2);
    }

    [Fact]
    public void A_zero_maximum_velocity_is_reported_and_replaced_instead_of_dividing_by_zero()
    {
        var (host, body, dust, _) = Dust(0f, 0);
        using var __ = host;
        host.Step();
        Assert.Contains(host.Warnings, w => w.Contains("'Max_Velocity'"));
        body.Velocity = new Vector3(0.5f, 0f, 0f);
        host.Step();
        Assert.True(float.IsFinite(dust.Rate));
        // A rate of 10 is 40 × 0.5², so the replacement maximum works out as 1.
        Assert.Equal(10f, dust.Rate, 2);
    }

    [Fact]
    public void A_flare_stays_dark_then_rises_in_half_a_second_and_fades_over_the_particle_life()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.BeginBuild();
        var go = e.CreateObject("Flare");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.StartLifetime = 2f;
        var light = go.AddComponent<Light>();
        light.Intensity = 4f;
        var flare = go.AddComponent<Flare_Control_CS>();
        // Equal limits leave the interval no spread, so the flare must light after 1 s.
        flare.Min_Interval = 1f;
        flare.Max_Interval = 1f;
        e.EndBuild();
        var samples = new List<float>();
        // 250 steps cover 5 s, more than the 3.5 s of waiting, rising and fading.
        for (int i = 0; i < 250; i++)
        {
            host.Step();
            samples.Add(light.Intensity);
        }
        // Dark for the 1 s interval, full half a second after it lights, dark again after the 2 s of particle life.
        int lit = samples.FindIndex(v => v > 0f);
        int full = samples.FindIndex(v => v >= 4f);
        // The search starts at the peak, since the samples before lighting are dark too. A stage
        // that was never reached gives -1 and fails the test.
        int dark = samples.FindIndex(full, v => v <= 0f);
        Assert.InRange(lit, 49, 53);
        Assert.InRange(full - lit, 24, 25);
        Assert.InRange(dark - full, 99, 101);
        // Fifty samples are 1 s, half of the 2 s fade, so half of the peak 4 remains.
        Assert.Equal(2f, samples[full + 50], 0.1f);
    }

    [Fact]
    public void Only_the_selected_tank_plays_bump_sounds()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.BeginBuild();
        var hull = e.CreateObject("MainBody");
        var body = hull.AddComponent<Rigidbody>();
        body.UseGravity = false;
        hull.AddComponent<BoxCollider>();
        hull.AddComponent<AudioSource>().Clip = AudioSynth.Find("impact");
        var bumps = hull.AddComponent<Sound_Control_Impact_CS>();
        e.EndBuild();
        host.Step();
        void Jolt()
        {
            // Velocity is set directly to give two abrupt changes, a jolt and a stop one step
            // later.
            body.Velocity = new Vector3(0f, 3f, 0f);
            host.Step();
            body.Velocity = Vector3.Zero;
            host.Step(10);
        }
        Jolt();
        Assert.Equal(0, bumps.Bumps);
        hull.SendMessage("Selected", true);
        Jolt();
        // The jolt and the stop come within the 0.1 s a bump sound holds the next one back.
        Assert.Equal(1, bumps.Bumps);
        // Adds 0.2 s of rest, so the hold-back has run out before the second jolt. Bumps is a
        // running total, hence 2.
        host.Step(10);
        Jolt();
        Assert.Equal(2, bumps.Bumps);
    }

    [Fact]
    public void A_sound_beyond_its_audible_distance_is_not_waited_for()
    {
        var (host, effect) = Effect(2500f, emitter: false, light: false, sound: true);
        using var _ = host;
        // Sound would need over 7 s to cover 2500 m, so removal within two steps shows that the
        // delay was skipped.
        host.Step(2);
        Assert.False(effect.IsAlive);
    }
}
