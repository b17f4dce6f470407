using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class ParticleSystemTests
{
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
            p.StartLifetime = 10f;
            p.Bursts = new List<ParticleBurst> { new() { Time = 0f, Count = 5 }, new() { Time = 0.5f, Count = 3 } };
        });
        using (host)
        {
            ps.Play();
            Assert.Equal(5, ps.ParticleCount);
            host.Step(20); // 0.4 s
            Assert.Equal(5, ps.ParticleCount);
            host.Step(10); // 0.6 s
            Assert.Equal(8, ps.ParticleCount);
            host.Step(30); // 1.2 s: the next cycle's first burst
            Assert.Equal(13, ps.ParticleCount);
        }
    }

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
            int frames = (int)MathF.Round(seconds / 0.02f);
            for (int i = 0; i < frames; i++)
            {
                ps.Transform.Position += new Vector3(0.06f, 0f, 0f);
                host.Step();
            }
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
            host.Step(15); // 0.3 s
            Assert.False(ps.IsEmitting);
            Assert.True(ps.IsPlaying);
            var p = ps.Particles[0];
            Assert.Equal(0.4f, p.Color.A, 2);
            Assert.Equal(p.StartSize * 2.2f, p.Size, 2);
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
            p.Randomness = 0f;
            p.StartLifetime = 10f;
            p.MaxParticles = 50;
        });
        using (host)
        {
            ps.Emit(80);
            Assert.Equal(50, ps.ParticleCount);
            foreach (var p in ps.Particles)
            {
                Assert.Equal(5f, p.Velocity.Length(), 3);
                Assert.True(Maths.Angle(Vector3.UnitY, p.Velocity) <= 20.01f, $"velocity {p.Velocity} leaves the cone");
            }
        }
    }
}
