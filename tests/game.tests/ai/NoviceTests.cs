using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// The novice profile against the full brain: the same computer tank shoots at an enemy on open
/// ground, once as the brain alone and once with <see cref="AI_Novice_CS"/> beside it.
/// </summary>
public class NoviceTests
{
    /// <summary>What one shooter did: when it saw its target, when its turret began to turn, its shots and reloads.</summary>
    private sealed class Shooting
    {
        public float SeenAt = float.NaN;
        public float TurretMovedAt = float.NaN;
        public readonly List<float> Shots = new();
        public readonly List<float> LoadedAt = new();

        /// <summary>Horizontal angle of each shell's flight off the line to the target's body, degrees; positive ahead of a moving target.</summary>
        public readonly List<float> Deviations = new();

        public float FireCount;
        public bool LeadSeen;

        /// <summary>Seconds from the end of each reload to the next shot.</summary>
        public IEnumerable<float> Reload_To_Shot() =>
            Shots.Skip(1).Select(shot => shot - LoadedAt.Where(l => l <= shot).DefaultIfEmpty(float.NaN).Max());
    }

    /// <summary>
    /// A shooter at the origin facing north and an enemy 150 m away, 40 degrees to its right, standing or
    /// driving across; the shooter holds where it is and shoots for a while.
    /// </summary>
    private static Shooting Shoot(bool novice, bool crossing, float scatter = 0.6f, float seconds = 24f)
    {
        using var w = new AiWorld();
        w.Engine.CreateObject("AI_Headquaters").AddComponent<AI_Headquaters_CS>().Order_Interval = 1f;
        var (shooter, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f), id: 1);
        settings.Approach_Distance = float.PositiveInfinity;
        settings.Patrol_Speed_Rate = 0f;
        if (novice) brain.GameObject.AddComponent<AI_Novice_CS>().Aim_Scatter = scatter;
        var targetAt = new Vector3(MathF.Sin(40f * Maths.Deg2Rad) * 150f, 0.1f, MathF.Cos(40f * Maths.Deg2Rad) * 150f);
        Tank target;
        if (crossing)
        {
            var (moving, _, targetSettings) = w.Computer(targetAt, heading: 90f, id: 2, relationship: 1, recipe: "light");
            targetSettings.No_Attack = true;
            targetSettings.WayPoint_Pack = w.Route(targetAt + new Vector3(70f, 0f, 0f), targetAt - new Vector3(90f, 0f, 0f));
            target = moving;
        }
        else target = w.Standing(targetAt, 2, 1);
        // The target outlasts the shooting, so every shot is at a live tank.
        target.Top.GetComponent<Special_Settings_CS>()!.Defence_Multiplier = 100f;

        var result = new Shooting { FireCount = brain.Fire_Count };
        var journal = GameJournal.Of(w.Engine);
        long read = journal.Total;
        var gun = shooter.Top.GetComponentInChildren<Cannon_Fire_CS>()!;
        var turret = shooter.Top.GetComponentInChildren<Turret_Horizontal_CS>()!;
        bool loaded = true;
        float turretStart = float.NaN;
        w.Run(seconds, () =>
        {
            float now = w.Engine.Time.Time;
            if (float.IsNaN(result.SeenAt) && brain.Detect_Flag)
            {
                result.SeenAt = now;
                turretStart = turret.Angle_Y;
            }
            if (!float.IsNaN(turretStart) && float.IsNaN(result.TurretMovedAt) && MathF.Abs(turret.Angle_Y - turretStart) > 0.05f) result.TurretMovedAt = now;
            if (gun.Is_Loaded && !loaded) result.LoadedAt.Add(now);
            loaded = gun.Is_Loaded;
            result.LeadSeen |= shooter.Top.GetComponentInChildren<Aiming_Control_CS>()!.Use_Auto_Lead;
            for (; read < journal.Total; read++)
            {
                ref readonly var e = ref journal[(int)(read - (journal.Total - journal.Count))];
                if (e.Kind != JournalKind.Fired || e.TankId != 1) continue;
                result.Shots.Add(e.Time);
                var toTarget = Flat(target.Position - e.Point);
                var flight = Flat(e.Vector);
                float off = MathF.Atan2(toTarget.X * flight.Y - toTarget.Y * flight.X, Vector2.Dot(toTarget, flight)) * Maths.Rad2Deg;
                var motion = new Vector2(target.Rigidbody.Velocity.X, target.Rigidbody.Velocity.Z);
                if (!crossing) result.Deviations.Add(off);
                else if (motion.Length() > 3f)
                    result.Deviations.Add(off * MathF.Sign(toTarget.X * motion.Y - toTarget.Y * motion.X));
            }
        });
        Assert.Empty(w.Log.At(LogLevel.Error));
        return result;

        static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_novice_reacts_a_moment_after_seeing_its_target_and_after_every_reload(bool novice)
    {
        var s = Shoot(novice, crossing: false);
        Assert.False(float.IsNaN(s.SeenAt));
        Assert.True(s.Shots.Count >= 4, $"{s.Shots.Count} shots");
        float turretWait = s.TurretMovedAt - s.SeenAt;
        var reloadToShot = s.Reload_To_Shot().ToList();
        if (novice)
        {
            // The turret stands still while the novice takes in what it has seen.
            Assert.InRange(turretWait, 0.6f, 1.3f);
            Assert.True(s.Shots[0] - s.SeenAt >= 0.6f + s.FireCount, $"first shot {s.Shots[0] - s.SeenAt:F2} s after sight");
            // One shot per reload: each loaded gun waits a reaction and the aiming time before it fires.
            Assert.All(reloadToShot, gap => Assert.True(gap >= 0.6f + s.FireCount, $"shot {gap:F2} s after the reload"));
        }
        else
        {
            Assert.True(turretWait < 0.2f, $"the turret waited {turretWait:F2} s");
            Assert.Contains(reloadToShot, gap => gap < 0.6f + s.FireCount);
        }
    }

    [Theory]
    [InlineData(false, 0.6f, 0f, 0.4f)]
    [InlineData(true, 2f, 0.8f, 10f)]
    public void A_novice_lays_each_shot_with_a_scatter(bool novice, float scatter, float leastMeanError, float mostMeanError)
    {
        var s = Shoot(novice, crossing: false, scatter);
        Assert.True(s.Deviations.Count >= 4, $"{s.Deviations.Count} shots");
        float meanError = s.Deviations.Average(MathF.Abs);
        Assert.InRange(meanError, leastMeanError, mostMeanError);
        if (novice) Assert.True(s.Deviations.Distinct().Count() == s.Deviations.Count, "every shot is laid anew");
    }

    [Theory]
    [InlineData(false, 0.3f, 5f)]
    [InlineData(true, -5f, 0.1f)]
    public void A_novice_aims_at_a_crossing_tank_where_it_is_not_where_it_will_be(bool novice, float leastMeanLead, float mostMeanLead)
    {
        // The full brain aims ahead of the tank; the novice at it, or behind it as its turret trails.
        var s = Shoot(novice, crossing: true, scatter: 0f, seconds: 30f);
        Assert.True(s.Deviations.Count >= 3, $"{s.Deviations.Count} shots at the moving tank");
        Assert.InRange(s.Deviations.Average(), leastMeanLead, mostMeanLead);
        Assert.Equal(!novice, s.LeadSeen);
    }
}
