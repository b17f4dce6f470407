/*
 * Runs emitters on a headless host whose steps last 0.02 s, so particle counts can be worked out
 * by hand. Emitter returns a silent system, each test switches on what it needs, and then Play or
 * Emit followed by Step drives it. The cases cover burst timing, emission rates, the end of a
 * one-shot effect, the cone with the particle limit, and a buffer that keeps its size across
 * replays.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class ParticleSystemTests
{
    /// <summary>
    /// The defaults are switched off before setup runs, so setup can turn them on again and nothing
    /// else adds to the counts. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost, ParticleSystem) Emitter(Action<ParticleSystem> setup)
    {
        var host = new HeadlessHost();
        var go = host.Engine.CreateObject("Emitter");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0f;
        setup(ps);
        return (host, ps);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time()
    {
        var (host, ps) = Emitter(p =>
        {
            p.Duration = 1f;
            // Particles outlive the 1.2 s of the test, so the count only grows: 5, then 5 + 3 = 8,
            // then 13.
            p.StartLifetime = 10f;
            p.Bursts = new List<ParticleBurst> { new() { Time = 0f, Count = 5 }, new() { Time = 0.5f, Count = 3 } };
        });
        using (host)
        {
            ps.Play();
            // No step has run yet: a burst at time 0 fires within Play itself.
            Assert.Equal(5, ps.ParticleCount);
            host.Step(20); // 0.4 s
            Assert.Equal(5, ps.ParticleCount);
            host.Step(10); // 0.6 s
            Assert.Equal(8, ps.ParticleCount);
            host.Step(30); // 1.2 s: the next cycle's first burst
            Assert.Equal(13, ps.ParticleCount);
        }
    }

    /// <summary>
    /// The emitter moves 0.06 units per 0.02 s step, which is 3 units a second. The last row
    /// expects 7 × 1 s from time plus 2 × 3 units from distance, 13 in all.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 2f, 20)]
    [InlineData(0f, 2f, 2f, 12)] // moving 3 units a second for 2 s at 2 per unit
    [InlineData(7f, 2f, 1f, 13)]
    public void Rates_over_time_and_over_distance_add_up(float perSecond, float perUnit, float seconds, int expected)
    {
        var (host, ps) = Emitter(p =>
        {
            p.RateOverTime = perSecond;
            p.RateOverDistance = perUnit;
            p.StartLifetime = 100f;
            p.Duration = 100f;
        });
        using (host)
        {
            ps.Play();
            // Rounded, not truncated, so that a quotient a hair below 100 does not lose a frame.
            int frames = (int)MathF.Round(seconds / 0.02f);
            for (int i = 0; i < frames; i++)
            {
                ps.Transform.Position += new Vector3(0.06f, 0f, 0f);
                host.Step();
            }
            // One particle fewer is accepted, because accumulated fractions may fall just short of
            // the last whole particle.
            Assert.InRange(ps.ParticleCount, expected - 1, expected);
        }
    }

    [Fact]
    public void A_one_shot_emitter_stops_and_is_stopped_once_its_particles_have_died()
    {
        var (host, ps) = Emitter(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.StartLifetime = 0.5f;
            p.Bursts = new List<ParticleBurst> { new() { Count = 4 } };
            p.ColorOverLifetime = new Color(1f, 0f, 0f, 0f);
            p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 3f);
        });
        using (host)
        {
            ps.Play();
            // At 0.3 s the 0.2 s of emission are over, but the particles live until 0.5 s, so the
            // system is still playing without emitting.
            host.Step(15); // 0.3 s
            Assert.False(ps.IsEmitting);
            Assert.True(ps.IsPlaying);
            var p = ps.Particles[0];
            // The particle is 0.3 / 0.5 = 60% through its life: alpha has faded from 1 to 0.4, and
            // the size factor has gone from 1 towards 3, reaching 1 + 2 × 0.6 = 2.2.
            Assert.Equal(0.4f, p.Color.A, 2);
            Assert.Equal(p.StartSize * 2.2f, p.Size, 2);
            // This brings the time to 0.6 s, past the death of the last particle.
            host.Step(15);
            Assert.True(ps.IsStopped);
            Assert.Equal(0, ps.ParticleCount);
        }
    }

    [Fact]
    public void Particles_leave_along_the_forward_axis_within_the_cone_and_never_exceed_the_maximum()
    {
        var (host, ps) = Emitter(p =>
        {
            p.Transform.EulerAngles = new Vector3(-90f, 0f, 0f); // forward points up
            p.ShapeAngle = 20f;
            p.StartSpeed = 5f;
            // Without this the speed could vary, and the exact check for 5 below would not hold.
            p.Randomness = 0f;
            p.StartLifetime = 10f;
            p.MaxParticles = 50;
        });
        using (host)
        {
            // Emit needs no Play; of the 80 requested, only the 50 that fit under MaxParticles
            // appear.
            ps.Emit(80);
            Assert.Equal(50, ps.ParticleCount);
            foreach (var p in ps.Particles)
            {
                Assert.Equal(5f, p.Velocity.Length(), 3);
                Assert.True(Maths.Angle(Vector3.UnitY, p.Velocity) <= 20.01f, $"velocity {p.Velocity} leaves the cone");
            }
        }
    }

    // Rate per second, life, cycle length, looping, burst count per cycle (at 0 s and half-way).
    [Theory]
    [InlineData(0f, 0.4f, 0.5f, false, 64)] // a muzzle flash: one burst bigger than the old first array
    [InlineData(40f, 3f, 1f, true, 10)] // smoke whose particles outlive several cycles
    [InlineData(200f, 1.5f, 5f, true, 0)]
    [InlineData(5f, 20f, 2f, false, 30)]
    public void An_emitter_is_sized_once_for_the_most_it_holds_and_plays_again_without_growing(
        float rate, float life, float duration, bool looping, int burst)
    {
        var (host, ps) = Emitter(p =>
        {
            p.RateOverTime = rate;
            p.StartLifetime = life;
            p.Duration = duration;
            p.Looping = looping;
            if (burst > 0) p.Bursts = new List<ParticleBurst> { new() { Time = 0f, Count = burst }, new() { Time = duration / 2f, Count = burst } };
        });
        using (host)
        {
            int capacity = 0, peak = 0;
            for (int play = 0; play < 3; play++)
            {
                ps.Play();
                // Runs for three times life plus duration, long enough for a looping emitter to
                // level off; the first row takes about 0.9 × 3 / 0.02 = 135 steps.
                for (int i = 0; i < (int)((life + duration) * 3f / 0.02f); i++)
                {
                    host.Step();
                    // Read once, after the first step of the first play, and kept for all three
                    // plays, so growth during a replay fails too.
                    if (capacity == 0) capacity = ps.Capacity;
                    peak = Math.Max(peak, ps.ParticleCount);
                    Assert.Equal(capacity, ps.Capacity);
                }
                ps.Stop();
                // Waits one lifetime and two spare steps after Stop, so leftover particles die and
                // the next play starts empty.
                host.Step((int)(life / 0.02f) + 2);
            }
            // A peak above zero proves that something was emitted; otherwise a constant capacity
            // would show nothing.
            Assert.True(peak > 0 && peak <= capacity, $"peak {peak}, room for {capacity}");
        }
    }
}
