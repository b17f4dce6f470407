/*
 * Checks how the gun is laid in elevation: ballistic angle, limits, speed, return to rest, lead on
 * moving targets and fallbacks. Each test builds a WeaponRig through Rig, gives the aiming
 * controller a point or a locked body, steps the host until the gun has settled, and compares the
 * angle with a formula or with Ballistics. Signs differ between readings: Gun_Elevation is
 * positive upwards, while rotation about X is positive downwards.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class ElevationTests
{
    private static WeaponRig Rig(float velocity = 100f, float maxElevation = 60f, float maxDepression = 10f, bool upper = false,
        Action<WeaponRig>? more = null) =>
        new(setUp: r =>
        {
            r.Turret.Speed_Mag = 90f;
            r.Turret.Acceleration_Time = 0.05f;
            r.Turret.Deceleration_Time = 0.05f;
            r.Cannon.Speed_Mag = 30f;
            r.Cannon.Max_Elevation = maxElevation;
            r.Cannon.Max_Depression = maxDepression;
            r.Cannon.Upper_Course = upper;
            // The spawner takes its current velocity from the armour-piercing muzzle velocity at start.
            r.Spawner.Initial_Velocity = velocity;
            // Runs last, so a test can override the settings above, add objects, or remove the
            // spawner before the rig is finished.
            more?.Invoke(r);
        });

    private static Vector3 Gun(WeaponRig rig) => rig.Cannon.Transform.Position;

    /// <summary>A free body without gravity for the aiming controller to lock.</summary>
    private static Rigidbody Moving_Target(WeaponRig rig, Vector3 position)
    {
        var target = rig.Host.Engine.CreateObject("Target");
        target.Transform.Position = position;
        var body = target.AddComponent<Rigidbody>();
        body.UseGravity = false;
        return body;
    }

    /// <summary>
    /// On flat ground the range is v² × sin(2θ) / g, at most about 1019 for 100 per second. For
    /// 500, sin(2θ) is 0.49, which both 14.7° and 75.3° satisfy; Upper_Course picks the steeper
    /// one.
    /// </summary>
    [Theory]
    [InlineData(200f, false)]
    [InlineData(500f, false)]
    [InlineData(900f, false)]
    [InlineData(500f, true)]
    public void The_settled_gun_throws_a_shell_exactly_to_a_target_on_flat_ground(float range, bool upper)
    {
        using var rig = Rig(100f, maxElevation: 85f, upper: upper);
        // The target is level with the gun itself, not with the ground, because the range formula
        // below holds only without a height difference.
        rig.Aim_At(Gun(rig) + new Vector3(0f, 0f, range));
        rig.Host.Step(400);
        float theta = rig.Gun_Elevation;
        // The range check alone cannot tell the two arcs apart, so the angle must also lie on the
        // right side of 45°.
        Assert.InRange(theta, upper ? 45f : 0f, upper ? 85f : 45f);
        Assert.Equal(range, 100f * 100f * MathF.Sin(2f * theta * Maths.Deg2Rad) / 9.81f, range * 0.01f);
        Assert.True(rig.Cannon.Is_Ready);
    }

    [Fact]
    public void Out_of_range_the_gun_lays_for_its_longest_shot()
    {
        using var rig = Rig(100f);
        // 4000 is about four times the reach at this speed, so no angle hits; 45° is the
        // flat-ground angle of greatest range.
        rig.Aim_At(Gun(rig) + new Vector3(0f, 0f, 4000f));
        rig.Host.Step(300);
        Assert.Equal(45f, rig.Gun_Elevation, 2);
    }

    [Theory]
    [InlineData(1000f, 13f)]
    [InlineData(-1000f, -7f)]
    public void The_gun_stops_at_its_elevation_and_depression_limits(float height, float limit)
    {
        using var rig = Rig(400f, maxElevation: 13f, maxDepression: 7f);
        // A height of 1000 over 300 is a slope of about 73°, far outside either limit, so the
        // limit decides where the gun ends.
        rig.Aim_At(Gun(rig) + new Vector3(0f, height, 300f));
        var seen = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            rig.Host.Step();
            seen.Add(rig.Gun_Elevation);
        }
        Assert.Equal(limit, seen[^1], 3);
        // Checking each sample, not just the last, also rules out swinging past a limit and coming
        // back.
        Assert.All(seen, a => Assert.InRange(a, -7.0001f, 13.0001f));
        // Never faster than its speed: 30°/s at 0.02 s steps.
        for (int i = 1; i < seen.Count; i++) Assert.True(MathF.Abs(seen[i] - seen[i - 1]) <= 0.6f + 1e-4f);
    }

    [Fact]
    public void Without_gravity_the_gun_points_straight_at_the_target()
    {
        using var rig = Rig(300f);
        rig.Host.Engine.Physics.Gravity = Vector3.Zero;
        rig.Aim_At(Gun(rig) + new Vector3(0f, 10f, 100f));
        rig.Host.Step(200);
        // The straight line rises 10 over 100, and atan(0.1) is 5.7106°; any drop compensation
        // would give more.
        Assert.Equal(5.7106f, rig.Gun_Elevation, 2);
    }

    [Fact]
    public void The_gun_compensates_the_pitch_of_its_turret_base()
    {
        using var rig = Rig(100f);
        rig.Body.Transform.Rotation = Maths.AngleAxis(-5f, Vector3.UnitX);
        // Read after the body is tilted, because the tilt moves the gun and the target has to be
        // level with its new position.
        var gun = Gun(rig);
        rig.Aim_At(gun + new Vector3(0f, 0f, 500f));
        rig.Host.Step(300);
        // 14.7° above the horizon is 9.7° above a base whose nose is 5° up.
        Assert.Equal(Ballistics.Elevation(500f, 0f, 100f, -9.81f, false) - 5f, rig.Gun_Elevation, 1);
    }

    [Fact]
    public void Guns_wait_for_the_first_mode_switch_then_return_to_rest_in_mode_0()
    {
        using var rig = Rig(100f);
        // Only the target position is written and no mode is switched, so a gun that followed the
        // position alone would fail here.
        rig.Aiming.Target_Position = Gun(rig) + new Vector3(0f, 0f, 600f);
        rig.Host.Step(50);
        Assert.False(rig.Cannon.Is_Tracking);
        Assert.False(rig.Turret.Is_Turning);
        Assert.Equal(0f, rig.Gun_Elevation);

        rig.Aim_At(Gun(rig) + new Vector3(0f, 0f, 600f));
        rig.Host.Step(200);
        // 600 at 100 per second needs about 18°, so the gun has clearly left level before the lock
        // is released.
        Assert.True(rig.Gun_Elevation > 10f);
        rig.Aiming.AI_Lock_Off();
        rig.Host.Step(200);
        Assert.Equal(0f, rig.Gun_Elevation, 2);
        Assert.False(rig.Cannon.Is_Turning);
    }

    [Fact]
    public void A_gun_whose_limits_leave_out_level_rests_at_the_nearest_limit_and_stops()
    {
        // The limits count from the gun's starting pitch: 20° up with 5° either way allows 15° to
        // 25°. The shot at 300 needs only about 8.6°, so the gun stops at 15°, which is also the
        // allowed angle nearest to level.
        using var rig = Rig(100f, maxElevation: 5f, maxDepression: 5f, more: r => r.Cannon.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f));
        Assert.Equal(-20f, rig.Cannon.Angle_X, 3);
        rig.Aim_At(Gun(rig) + new Vector3(0f, 0f, 300f));
        rig.Host.Step(100);
        Assert.Equal(15f, rig.Gun_Elevation, 2);
        rig.Aiming.AI_Lock_Off();
        rig.Host.Step(100);
        Assert.Equal(15f, rig.Gun_Elevation, 2);
        Assert.False(rig.Cannon.Is_Turning);
    }

    [Fact]
    public void A_moving_lock_is_led_by_traverse_and_elevation_alike()
    {
        // A target 700 away closing at 40 per second meets a 150-per-second shell well short of where it is.
        Rigidbody? body = null;
        // The target is created inside the set-up callback, which has run by the time the
        // constructor returns; that is why body can be used right after.
        using var rig = Rig(150f, more: r => body = Moving_Target(r, new Vector3(200f, 1.5f, 670f)));
        var target = body!.GameObject;
        var closing = -Vector3.Normalize(target.Transform.Position - Gun(rig)) * 40f;
        body.Velocity = closing;
        rig.Aiming.Use_Auto_Lead = true;
        rig.Aiming.AI_Lock_On(target.Transform);
        rig.Host.Step(150);
        // Set again so that the last step runs with exactly the velocity used for the expected
        // lead below.
        body.Velocity = closing;
        rig.Host.Step(1);

        var gun = Gun(rig);
        var led = Ballistics.Led_Point(gun, rig.Aiming.Target_Position, closing, 150f, -9.81f, false);
        float ledRange = MathF.Sqrt((led.X - gun.X) * (led.X - gun.X) + (led.Z - gun.Z) * (led.Z - gun.Z));
        // Guards the test itself: if the led point were close to the target, aiming without lead
        // could pass too.
        Assert.True(Vector3.Distance(gun, target.Transform.Position) - ledRange > 50f);
        Assert.Equal(Ballistics.Elevation(ledRange, led.Y - gun.Y, 150f, -9.81f, false), rig.Cannon.Auto_Elevation_Angle(), 1);
        // Traverse is measured from the turret's position and elevation from the gun's, but both
        // must use the same led point.
        Assert.Equal(Turning.Horizontal_Angle(led - rig.Turret.Transform.Position), rig.Turret.Angle_Y, 1);
    }

    [Fact]
    public void No_muzzle_speed_means_no_lead_and_no_broken_angle()
    {
        Rigidbody? body = null;
        using var rig = Rig(0f, more: r => body = Moving_Target(r, new Vector3(0f, 11.5f, 101.5f)));
        var target = body!.GameObject;
        body.Velocity = new Vector3(0.5f, 0f, 0f);
        rig.Aiming.Use_Auto_Lead = true;
        rig.Aiming.AI_Lock_On(target.Transform);
        rig.Host.Step(100);
        Assert.True(float.IsFinite(rig.Turret.Angle_Y) && float.IsFinite(rig.Cannon.Angle_X));
        var toTarget = target.Transform.Position - rig.Turret.Transform.Position;
        // With a muzzle speed of zero a flight time cannot be worked out, so the turret must stay
        // on the target itself.
        Assert.InRange(rig.Turret.Angle_Y - Turning.Horizontal_Angle(toTarget), -0.5f, 0.5f);
        // Nothing to fly: the gun looks straight at the target.
        var line = rig.Aiming.Target_Position - Gun(rig);
        Assert.Equal(MathF.Atan2(line.Y, MathF.Sqrt(line.X * line.X + line.Z * line.Z)) * Maths.Rad2Deg, rig.Gun_Elevation, 0);
    }

    [Fact]
    public void A_destroyed_turret_leaves_its_gun_hanging_at_full_depression()
    {
        using var rig = Rig(100f, maxDepression: 7f);
        rig.Aim_At(Gun(rig) + new Vector3(0f, 0f, 600f));
        rig.Host.Step(100);
        rig.Turret.GameObject.BroadcastMessage("Turret_Destroyed_Linkage");
        rig.Host.Step();
        // DeltaAngle compares around the full circle, so the check does not depend on how the
        // Euler angle is wrapped. Positive 7 about X is muzzle down.
        Assert.True(MathF.Abs(Maths.DeltaAngle(7f, rig.Cannon.Transform.LocalEulerAngles.X)) < 1e-3f, $"the gun hangs at {rig.Cannon.Transform.LocalEulerAngles}");
        Assert.Null(rig.Turret.GameObject.GetComponent<Turret_Horizontal_CS>());
        Assert.Null(rig.Cannon.GameObject.GetComponent<Cannon_Vertical_CS>());
    }

    [Fact]
    public void Without_a_shell_spawner_the_gun_warns_and_lays_for_250_per_second()
    {
        using var rig = Rig(more: r => r.Host.Engine.DestroyImmediate(r.Spawner));
        Assert.Equal(2, rig.Host.Warnings.Count(w => w.Contains("'Bullet_Generator_CS' cannot be found. The cannon cannot get the bullet velocity.")));
        // At the rig's usual 100 per second 3000 is out of reach and would give 45°; at 250 it
        // needs about 14°, so the result shows which speed was used.
        rig.Aim_At(Gun(rig) + new Vector3(0f, 0f, 3000f));
        rig.Host.Step(300);
        Assert.Equal(Ballistics.Elevation(3000f, 0f, 250f, -9.81f, false), rig.Gun_Elevation, 1);
    }
}
