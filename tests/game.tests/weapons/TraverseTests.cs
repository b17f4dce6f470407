/*
 * Checks how the turret turns towards a bearing: speeding up, braking, choosing a direction,
 * keeping to its sector, returning to rest and pausing. Rig builds a weapon rig with given speed,
 * ramp times and limits, Aim_At sets the target, and Traverse or Host.Step runs frames of 0.02 s.
 * Traverse returns the angle after each step, so a test can judge the whole path and not only its
 * end. Bearings are measured from +Z towards +X, and Angle_Y is relative to the hull.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class TraverseTests
{
    /// <summary>A point on the turret's horizontal plane at a bearing from straight ahead, degrees, far away.</summary>
    private static Vector3 Bearing(float degrees, float distance = 200f)
    {
        // Zero degrees lies along +Z and 90 along +X, so Bearing(90) is about (200, 1, 0).
        float r = degrees * Maths.Deg2Rad;
        return new Vector3(MathF.Sin(r) * distance, 1f, MathF.Cos(r) * distance);
    }

    /// <summary>
    /// The sector defaults to 170 degrees each way but counts only when limit is true. The caller
    /// disposes of the rig.
    /// </summary>
    private static WeaponRig Rig(float speed, float acceleration, float deceleration, float yaw = 0f, bool limit = false, float left = 170f, float right = 170f) =>
        new(setUp: r =>
        {
            r.Turret.Speed_Mag = speed;
            r.Turret.Acceleration_Time = acceleration;
            r.Turret.Deceleration_Time = deceleration;
            r.Turret.Limit_Flag = limit;
            r.Turret.Max_Left = left;
            r.Turret.Max_Right = right;
        }, turretYaw: yaw);

    [Fact]
    public void The_rate_builds_up_over_the_acceleration_time_and_then_the_turret_cruises_at_its_speed()
    {
        using var rig = Rig(10f, 0.5f, 0.5f);
        rig.Aim_At(Bearing(90f));
        var angles = rig.Traverse(40).ToArray();
        // Step k: rate = k·step/acceleration time, capped at 1; angle = sum of rate·speed·step.
        float expected = 0f;
        for (int k = 1; k <= 40; k++)
        {
            // The rate reaches 1 at step 25, by which time the turret has turned 2.6 degrees. The
            // other 15 steps add 0.2 each, so step 40 ends at 5.6.
            expected += MathF.Min(1f, k * 0.02f / 0.5f) * 10f * 0.02f;
            Assert.Equal(expected, angles[k - 1], 3);
        }
        Assert.Equal(1f, rig.Turret.Turn_Rate);
    }

    /// <summary>
    /// The rows mix gentle and sharp ramps. Even braking from 90 degrees a second over 1 s needs 45
    /// degrees, so it must begin far ahead of the target, while the 3 degree turn is too short to
    /// reach full speed at all.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, 0.5f, 90f)]
    [InlineData(10f, 0.5f, 0.5f, -37f)]
    [InlineData(90f, 0.05f, 1.0f, 120f)]
    [InlineData(30f, 1.0f, 0.1f, 60f)]
    [InlineData(45f, 0.1f, 0.1f, 3f)]
    [InlineData(5f, 0.01f, 0.01f, 20f)]
    public void The_turret_brakes_onto_the_target_without_overshooting_it(float speed, float acceleration, float deceleration, float target)
    {
        using var rig = Rig(speed, acceleration, deceleration);
        rig.Aim_At(Bearing(target));
        var angles = rig.Traverse(2500).ToArray();
        // Measures the furthest point past the target in the direction of travel, hence the
        // maximum for a positive target and the minimum for a negative one.
        float beyond = target > 0f ? angles.Max() - target : target - angles.Min();
        Assert.True(beyond <= 1e-3f, $"overshot by {beyond}°");
        Assert.Equal(target, angles[^1], 2);
        Assert.True(rig.Turret.Is_Ready);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turret_standing_at_minus_10_turns_the_short_way(bool limit)
    {
        using var rig = Rig(20f, 0.2f, 0.2f, yaw: -10f, limit: limit);
        // The starting angle has to be read as -10 and not 350, or the turn to 20 would look like
        // a long way back.
        Assert.Equal(-10f, rig.Turret.Angle_Y, 3);
        rig.Aim_At(Bearing(20f));
        var angles = rig.Traverse(300).ToArray();
        // The allowance of 1e-4 covers rounding; any larger step backwards means the wrong
        // direction.
        for (int i = 1; i < angles.Length; i++) Assert.True(angles[i] >= angles[i - 1] - 1e-4f, $"turned back at step {i}");
        Assert.Equal(0f, Maths.DeltaAngle(angles[^1], 20f), 2);
    }

    /// <summary>
    /// From -160 the short way to 175 is 25 degrees through the rear, ending at 175 - 360 = -185.
    /// With the sector limited to 170 the turret must go round the front, and it stops at the edge,
    /// 5 degrees short.
    /// </summary>
    [Theory]
    [InlineData(false, -185f)]
    [InlineData(true, 170f)]
    public void From_minus_160_a_target_at_175_is_reached_through_the_rear_unless_the_sector_forbids_it(bool limit, float end)
    {
        using var rig = Rig(90f, 0.1f, 0.1f, limit: limit);
        rig.Aim_At(Bearing(-160f));
        rig.Host.Step(300);
        Assert.Equal(-160f, rig.Turret.Angle_Y, 2);
        // A tolerance of 2 degrees is less than the 5 degrees left at the edge, so the limited
        // turret must report that it is not ready.
        rig.Aiming.OpenFire_Angle = 2f;
        rig.Aim_At(Bearing(175f));
        var angles = rig.Traverse(300).ToArray();
        Assert.Equal(end, angles[^1], 2);
        if (limit)
        {
            Assert.True(angles.Min() >= -160.01f, "a limited turret crossed its dead sector");
            Assert.Equal(0f, rig.Turret.Turn_Rate);
            Assert.False(rig.Turret.Is_Ready);
        }
        else
        {
            Assert.True(angles.Max() <= -159.99f, "an unlimited turret went the long way round");
        }
    }

    /// <summary>
    /// The sector is centred on the starting yaw: 90 with 30 each way spans 60 to 120, so the edge
    /// nearest zero is 60. A start of 20 with 170 each way spans -150 to 190 and contains zero, so
    /// the turret goes all the way home.
    /// </summary>
    [Theory]
    [InlineData(30f, false, 170f, 0f)]
    [InlineData(90f, true, 30f, 60f)]
    [InlineData(-120f, true, 30f, -90f)]
    [InlineData(20f, true, 170f, 0f)]
    public void At_rest_the_turret_returns_to_local_zero_or_the_nearest_edge_of_its_sector_and_stops(float start, bool limit, float half, float rest)
    {
        using var rig = Rig(60f, 0.1f, 0.1f, yaw: start, limit: limit, left: half, right: half);
        // Turns the turret away from its start first, staying inside the sector, so that the
        // return is a real movement.
        rig.Aim_At(Bearing(start + 25f));
        rig.Host.Step(100);
        rig.Aiming.Mode = 0;
        // Applies the mode set on the line above, which sends the turret back to rest.
        rig.Aiming.Switch_Mode();
        rig.Host.Step(300);
        Assert.Equal(rest, rig.Turret.Angle_Y, 2);
        Assert.False(rig.Turret.Is_Turning);
        // Compares the node's own rotation too, through DeltaAngle because Euler angles may come
        // back as 270 for -90.
        Assert.Equal(rest, Maths.DeltaAngle(0f, rig.Turret.Transform.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void The_speed_multiplier_scales_automatic_traverse_but_not_manual_turning()
    {
        using var rig = Rig(10f, 0.02f, 0.02f);
        rig.Aim_At(Bearing(90f));
        rig.Aiming.Turret_Speed_Multiplier = 0.5f;
        rig.Host.Step(50);
        // Half of 10 degrees a second over 50 steps of 0.02 s is 5 degrees. The ramp of 0.02 s
        // lasts a single step and so costs nothing.
        Assert.Equal(0.5f * 10f * 0.02f * 50f, rig.Turret.Angle_Y, 2);

        rig.Aiming.Use_Auto_Turn = false;
        rig.Aiming.Turret_Turn_Rate = -1f;
        // A multiplier of zero would hold the turret still if manual turning used it, so any
        // movement proves that it does not.
        rig.Aiming.Turret_Speed_Multiplier = 0f;
        float before = rig.Turret.Angle_Y;
        rig.Host.Step(50);
        // The rate reverses within two steps, then the turret turns at full speed.
        Assert.InRange(before - rig.Turret.Angle_Y, 0.2f * 47f, 0.2f * 50f);
        rig.Aiming.Turret_Turn_Rate = 0f;
        rig.Host.Step(3);
        Assert.False(rig.Turret.Is_Turning);
    }

    [Fact]
    public void The_turret_follows_its_node_and_the_target_in_the_hull_frame()
    {
        using var rig = Rig(90f, 0.05f, 0.05f);
        // With the hull turned by 30, a target at world bearing 90 lies at 60 in the hull's frame.
        // Both angles are checked below.
        rig.Body.Transform.Rotation = Maths.AngleAxis(30f, Vector3.UnitY);
        rig.Aim_At(Bearing(90f));
        rig.Host.Step(200);
        Assert.Equal(60f, rig.Turret.Angle_Y, 2);
        Assert.Equal(90f, rig.Turret.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_paused_tank_holds_its_turret_and_gun_and_resumes_when_the_pause_ends()
    {
        using var rig = Rig(30f, 0.1f, 0.1f);
        rig.Aim_At(new Vector3(100f, 30f, 100f));
        // At 30 degrees a second, 10 steps cover less than 6 of the 45 degrees needed, so the
        // pause catches turret and gun in mid-movement.
        rig.Host.Step(10);
        rig.Top.BroadcastMessage("Pause", true);
        float yaw = rig.Turret.Angle_Y, pitch = rig.Cannon.Angle_X;
        rig.Host.Step(20);
        // Compared without tolerance: a paused turret may not creep even by a rounding error.
        Assert.Equal(yaw, rig.Turret.Angle_Y);
        Assert.Equal(pitch, rig.Cannon.Angle_X);
        Assert.False(rig.Aiming.Enabled);
        rig.Top.BroadcastMessage("Pause", false);
        rig.Host.Step(5);
        Assert.True(rig.Turret.Angle_Y > yaw);
        // The pitch falls as the gun rises, so a smaller Angle_X means it is climbing towards the
        // high target again.
        Assert.True(rig.Cannon.Angle_X < pitch);
    }
}
