/*
 * Checks how the aiming component picks a target, holds it and lets it go, for player input and
 * for the computer. A test places an eye, tanks and blocks in a WeaponRig and steps the host
 * before casting, then either calls an aiming method directly or plays key and axis input. The
 * results are read from the state on rig.Aiming: Mode (0 rest, 1 free aiming, 2 lock), the
 * target's transform and body, and Target_Position. The turret's Is_Tracking has to agree with the
 * mode. Target_Position is brought up to date by stepping, so tests that move a target step again
 * before reading it.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class AimingTests
{
    /// <summary>
    /// The screen point that looks straight along the view: from an eye at (0, 3, -10) it meets
    /// what stands at x 0, y 3.
    /// </summary>
    private static readonly Vector3 Centre = new(640f, 360f, 0f);

    /// <summary>
    /// Locks land on the MainBody child and not on the tank's root, so expected targets go through
    /// here.
    /// </summary>
    private static Transform Hull(GameObject tank) => tank.Transform.Find("MainBody")!;

    [Fact]
    public void Free_aiming_locks_a_body_under_the_aim_point_and_puts_the_point_where_the_view_meets_ground_walls_wrecks_or_sky()
    {
        using var rig = new WeaponRig();
        var eye = rig.Eye(new Vector3(0f, 3f, -10f));
        var enemy = rig.Other_Tank("Enemy", new Vector3(0f, 3f, 30f));
        rig.Block("Ground", new Vector3(0f, -1f, 0f), new Vector3(400f, 1f, 400f));
        var wall = rig.Block("Wall", new Vector3(30f, 3f, 60f), new Vector3(10f, 8f, 1f));
        var wreck = rig.Other_Tank("Wreck", new Vector3(-30f, 3f, 60f));
        wreck.Tag = "Finish";
        rig.Host.Step();

        rig.Aiming.Cast_Ray_Free(Centre);
        Assert.Equal(Hull(enemy), rig.Aiming.Target_Transform);
        Assert.Same(Hull(enemy).GameObject.GetComponent<Rigidbody>(), rig.Aiming.Target_Rigidbody);
        var struck = rig.Aiming.Target_Position;
        // The hull's origin is at Z 30, so the point is on its near face, 3 units in front, and
        // not at its centre.
        Assert.Equal(27f, struck.Z, 2);
        // Kept each step at the struck point in the locked node's axes.
        Hull(enemy).Position += new Vector3(2f, 0f, 0f);
        rig.Host.Step();
        Assert.True(Vector3.Distance(struck + new Vector3(2f, 0f, 0f), rig.Aiming.Target_Position) < 1e-3f);

        // The ground, a wall and a wreck lock nothing: the point is on their face, under the ring.
        foreach (var (what, at) in new[]
        {
            ("ground", eye.WorldToScreenPoint(new Vector3(5f, -0.5f, 20f))),
            ("wall", eye.WorldToScreenPoint(wall.Transform.Position)),
            ("wreck", eye.WorldToScreenPoint(Hull(wreck).Position)),
        })
        {
            // The enemy is still locked on the first pass, so this cast also has to clear the old
            // transform and body.
            rig.Aiming.Cast_Ray_Free(at);
            Assert.Null(rig.Aiming.Target_Transform);
            Assert.Null(rig.Aiming.Target_Rigidbody);
            var ray = eye.ScreenPointToRay(at);
            // A separate ray with the aiming mask and a reach of 2048 supplies the expected point,
            // so it need not be worked out by hand for three shapes.
            Assert.True(rig.Host.Engine.Physics.Raycast(ray, out var face, 2048f, Layer_Settings_CS.Aiming_Layer_Mask), what);
            Assert.True(Vector3.Distance(face.Point, rig.Aiming.Target_Position) < 1e-3f, $"{what}: {rig.Aiming.Target_Position} is not on {face.Point}");
        }

        // The open sky: a point far along the view.
        var sky = new Vector3(640f, 700f, 0f);
        rig.Aiming.Cast_Ray_Free(sky);
        var up = eye.ScreenPointToRay(sky);
        Assert.True(Vector3.Distance(up.Origin + up.Direction * 2048f, rig.Aiming.Target_Position) < 0.01f);
    }

    [Fact]
    public void Free_aiming_looks_past_the_own_tank_to_what_lies_beyond_it()
    {
        using var rig = new WeaponRig();
        // The eye is 8 units behind the own hull and the enemy 40 ahead at the same height, so the
        // own tank stands on the line between them.
        var eye = rig.Eye(rig.Body.Transform.Position + new Vector3(0f, 0.5f, -8f));
        var enemy = rig.Other_Tank("Enemy", rig.Body.Transform.Position + new Vector3(0f, 0.5f, 40f));
        rig.Host.Step();
        rig.Aiming.Cast_Ray_Free(eye.WorldToScreenPoint(Hull(enemy).Position));
        Assert.Equal(Hull(enemy), rig.Aiming.Target_Transform);
    }

    /// <summary>
    /// Sky and wall lock a fixed point and leave Target_Transform null, the enemy locks its hull,
    /// and the own tank gives mode 0 with the turret no longer tracking.
    /// </summary>
    [Theory]
    [InlineData("sky", 2)]
    [InlineData("own", 0)]
    [InlineData("enemy", 2)]
    [InlineData("wall", 2)]
    public void Locking_by_pointing_fixes_the_point_or_the_body_and_pointing_at_the_own_tank_means_rest(string at, int mode)
    {
        using var rig = new WeaponRig();
        var eye = rig.Eye(new Vector3(0f, 3f, -10f));
        var enemy = rig.Other_Tank("Enemy", new Vector3(-10f, 3f, 30f));
        var wall = rig.Block("Wall", new Vector3(10f, 3f, 30f), new Vector3(4f, 4f, 1f));
        rig.Host.Step();
        var aimed = at switch
        {
            "sky" => new Vector3(0f, 40f, 30f),
            "own" => rig.Body.Transform.Position + new Vector3(0f, 0.5f, 0f),
            "enemy" => Hull(enemy).Position,
            _ => wall.Transform.Position,
        };
        var screen = eye.WorldToScreenPoint(aimed);
        rig.Aiming.Cast_Ray_Lock(screen);
        Assert.Equal(mode, rig.Aiming.Mode);
        Assert.Equal(mode != 0, rig.Turret.Is_Tracking);
        Assert.Equal(at == "enemy" ? Hull(enemy) : null, rig.Aiming.Target_Transform);
        // A lock on the sky lies at a depth of 1024 from the eye, not 2048 along the ray as in
        // free aiming.
        if (at == "sky") Assert.True(Vector3.Distance(eye.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1024f)), rig.Aiming.Target_Position) < 0.01f);
        // The wall is 1 thick and centred on Z 30, so its near face is at 29.5.
        if (at == "wall") Assert.Equal(29.5f, rig.Aiming.Target_Position.Z, 2);
    }

    [Fact]
    public void Without_a_lock_the_target_point_travels_with_the_own_tank()
    {
        using var rig = new WeaponRig();
        // The body must be dynamic for its velocity to carry it, and without gravity only Z
        // changes.
        rig.Body.IsKinematic = false;
        rig.Body.UseGravity = false;
        rig.Body.Velocity = new Vector3(0f, 0f, 5f);
        rig.Aiming.Target_Position = new Vector3(10f, 0f, 100f);
        rig.Host.Step(10);
        // Ten steps of 0.02 s at 5 units a second move the tank by 1, so the point goes from Z 100
        // to 101.
        Assert.Equal(100f + 5f * 0.02f * 10f, rig.Aiming.Target_Position.Z, 2);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void The_mode_key_toggles_free_aiming_and_rest_and_leaves_a_lock_for_free_aiming(int from, int to)
    {
        using var rig = new WeaponRig(inputType: 0);
        Assert.IsType<Aiming_Control_Input_01_Mouse_Keyboard_CS>(rig.Aiming.Input_Script);
        Assert.Equal(1, rig.Aiming.Mode);
        rig.Aiming.Mode = from;
        // The key is held for 0.04 s, longer than one 0.02 s step, yet the mode must change only
        // once: a second toggle would take 0 to 1 and back to 0.
        rig.Play("""[{"t": 0, "down": "Mouse2"}, {"t": 0.04, "up": "Mouse2"}]""", 0.1f);
        Assert.Equal(to, rig.Aiming.Mode);
        Assert.Equal(to != 0, rig.Turret.Is_Tracking);
        Assert.Equal(to != 0, rig.Cannon.Is_Tracking);
    }

    [Fact]
    public void Holding_the_cancel_key_brings_the_turret_to_a_halt_in_half_a_second_and_letting_go_restores_it()
    {
        using var rig = new WeaponRig(inputType: 0);
        // The input skips its frame when there is no main camera, so the cancel key would do
        // nothing without this eye.
        rig.Eye(new Vector3(0f, 3f, -10f));
        rig.Play("""[{"t": 0, "down": "Space"}]""", 0.5f);
        // The multiplier falls from 1 to 0 over the half second the key is held, and climbs back
        // in the same time after release.
        Assert.Equal(0f, rig.Aiming.Turret_Speed_Multiplier, 3);
        rig.Play("""[{"t": 0, "up": "Space"}]""", 0.5f);
        Assert.Equal(1f, rig.Aiming.Turret_Speed_Multiplier, 3);
    }

    [Fact]
    public void Each_input_type_gets_its_aiming_input_and_the_computer_none()
    {
        foreach (var (type, expected) in new (int, Type?)[]
                 {
                     (0, typeof(Aiming_Control_Input_01_Mouse_Keyboard_CS)), (1, typeof(Aiming_Control_Input_01_Mouse_Keyboard_CS)),
                     (2, typeof(Aiming_Control_Input_02_For_Single_Stick_Drive_CS)), (3, typeof(Aiming_Control_Input_03_For_Twin_Sticks_Drive_CS)),
                     (4, typeof(Aiming_Control_Input_04_For_Triggers_Drive_CS)), (10, null), (7, null),
                 })
        {
            // Automatic turning is switched off beforehand, so finding it on afterwards shows that
            // an input script did it; types 7 and 10 get no script and leave it off.
            using var rig = new WeaponRig(inputType: type, setUp: r => r.Aiming.Use_Auto_Turn = false);
            Assert.Equal(expected, rig.Aiming.Input_Script?.GetType());
            // Every player input turns automatic turning on and starts free aiming.
            Assert.Equal(expected != null, rig.Aiming.Use_Auto_Turn);
            Assert.Equal(expected != null ? 1 : 0, rig.Aiming.Mode);
        }
    }

    [Fact]
    public void Trigger_drive_writes_the_manual_rates_from_the_sticks()
    {
        using var rig = new WeaponRig(inputType: 4);
        rig.Play("""[{"t": 0, "axis": {"Horizontal": 0.5, "Vertical": 1.0}}]""", 0.1f);
        Assert.Equal(0.5f, rig.Aiming.Turret_Turn_Rate, 2);
        // The vertical axis is negated: a stick at 1.0 gives the cannon a rate of -1.
        Assert.Equal(-1f, rig.Aiming.Cannon_Turn_Rate, 2);
    }

    [Fact]
    public void The_reticle_locks_the_first_enemy_hull_in_view_half_a_unit_above_its_origin()
    {
        using var rig = new WeaponRig();
        rig.Eye(new Vector3(0f, 3f, -10f));
        var friend = rig.Other_Tank("Friend", new Vector3(0f, 3f, 20f), relationship: 0);
        var wreck = rig.Other_Tank("Wreck", new Vector3(4f, 3f, 30f));
        wreck.Tag = "Finish";
        // This tank stands 1.5 off the view's centre line and Far stands right on it, so the lock
        // shows that the first hull along the view wins, not the most central one.
        var near = rig.Other_Tank("Near", new Vector3(-1.5f, 3f, 45f));
        rig.Other_Tank("Far", new Vector3(0f, 3f, 80f));
        // Friend and wreck stand aside so they hide nothing; the sphere still touches them first.
        Hull(friend).Position = new Vector3(-4.2f, 3f, 20f);
        rig.Host.Step();
        // Set to something other than zero so that the check below can see the new lock clear it.
        rig.Aiming.Adjust_Angle = new Vector3(1f, 2f, 0f);

        rig.Aiming.Reticle_Aiming(Centre, 0);
        Assert.Equal(Hull(near), rig.Aiming.Target_Transform);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), rig.Aiming.targetOffset);
        Assert.Equal(Vector3.Zero, rig.Aiming.Adjust_Angle);
        rig.Host.Step();
        Assert.Equal(Hull(near).Position + new Vector3(0f, 0.5f, 0f), rig.Aiming.Target_Position);
    }

    /// <summary>
    /// The small block is on the line from the eye to the enemy in all three cases. Left loose it
    /// hides the hull; made a child of the own tank or of the enemy's tank it does not count as
    /// cover.
    /// </summary>
    [Theory]
    [InlineData("wall", false)]
    [InlineData("own", true)]
    [InlineData("candidate", true)]
    public void Only_something_else_on_the_line_of_sight_hides_a_hull(string between, bool locked)
    {
        using var rig = new WeaponRig();
        rig.Eye(new Vector3(0f, 3f, -10f));
        var enemy = rig.Other_Tank("Enemy", new Vector3(0f, 3f, 40f));
        var block = rig.Block("Between", new Vector3(0f, 3f, 15f), new Vector3(0.3f, 0.3f, 0.3f));
        // A collider without a body of its own, on the own tank or on the enemy's tank.
        if (between == "own") block.Transform.SetParent(rig.Top.Transform);
        if (between == "candidate") block.Transform.SetParent(enemy.Transform);
        rig.Host.Step();
        rig.Aiming.Reticle_Aiming(Centre, 0);
        Assert.Equal(locked ? Hull(enemy) : null, rig.Aiming.Target_Transform);
    }

    [Fact]
    public void A_hull_body_that_belongs_to_no_tank_is_passed_over()
    {
        using var rig = new WeaponRig();
        rig.Eye(new Vector3(0f, 3f, -10f));
        var stray = rig.Host.Engine.CreateObject("Stray_Hull");
        // The stray hull is nearer and dead centre, so it is met first. The enemy stands 4 to the
        // side: its line of sight is about 2.4 off centre at the stray's depth and clears the box,
        // which reaches only 0.5.
        stray.Transform.Position = new Vector3(0f, 3f, 20f);
        stray.Layer = Layer_Settings_CS.Body_Layer;
        stray.AddComponent<Rigidbody>().IsKinematic = true;
        stray.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var enemy = rig.Other_Tank("Enemy", new Vector3(4f, 3f, 40f));
        rig.Host.Step();
        rig.Aiming.Reticle_Aiming(Centre, 0);
        Assert.Equal(Hull(enemy), rig.Aiming.Target_Transform);
        Assert.Empty(rig.Host.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lock_on_a_tank_that_becomes_a_wreck_or_is_destroyed_is_dropped_with_its_body(bool destroy)
    {
        using var rig = new WeaponRig();
        var enemy = rig.Other_Tank("Enemy", new Vector3(0f, 3f, 40f));
        rig.Host.Step();
        rig.Aiming.AI_Lock_On(Hull(enemy));
        rig.Host.Step();
        Assert.NotNull(rig.Aiming.Target_Rigidbody);
        // A wreck still exists and is known only by its tag, while a destroyed tank leaves
        // references to dead objects; both must end the lock without an error.
        if (destroy) rig.Host.Engine.Destroy(enemy);
        else enemy.Tag = "Finish";
        rig.Host.Step(2);
        Assert.Null(rig.Aiming.Target_Transform);
        Assert.Null(rig.Aiming.Target_Rigidbody);
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void With_no_main_camera_the_aiming_input_skips_its_frame()
    {
        using var rig = new WeaponRig(inputType: 0);
        // No eye is made, so there is no main camera. Nothing moves the own tank either, so a
        // changed point could only come from the input.
        var before = rig.Aiming.Target_Position;
        rig.Host.Step(5);
        Assert.Equal(before, rig.Aiming.Target_Position);
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void The_computer_locks_and_unlocks_and_scatters_its_aim_above_the_target_origin()
    {
        using var rig = new WeaponRig(setUp: r =>
        {
            // Only its fire angle is wanted here: the brain itself stays off.
            var ai = r.Aiming.GameObject.AddComponent<AI_CS>();
            ai.Enabled = false;
            ai.Fire_Angle = 3f;
        });
        // The message hands the AI component to the aiming, which takes over its Fire_Angle and
        // turns automatic lead on.
        rig.Top.BroadcastMessage("Get_AI_CS", rig.Top.GetComponentInChildren<AI_CS>());
        Assert.Equal(3f, rig.Aiming.OpenFire_Angle);
        Assert.True(rig.Aiming.Use_Auto_Lead);
        var enemy = rig.Other_Tank("Enemy", new Vector3(0f, 3f, 40f));
        rig.Aiming.AI_Lock_On(Hull(enemy));
        Assert.Equal(2, rig.Aiming.Mode);
        Assert.True(rig.Turret.Is_Tracking);
        // The scatter is random, so one draw would prove little; 200 draws test the bounds.
        for (int i = 0; i < 200; i++)
        {
            rig.Aiming.AI_Random_Offset();
            var o = rig.Aiming.targetOffset;
            // The height runs from 0 to 1 and is not centred like the other two axes, so the aim
            // does not fall below the target's origin.
            Assert.True(o.X is >= -0.5f and <= 0.5f && o.Y is >= 0f and <= 1f && o.Z is >= -1f and <= 1f, $"offset {o}");
            Assert.InRange(rig.Aiming.Aiming_Blur_Multiplier, 0.5f, 1.5f);
        }
        // Unlocking undoes all that the lock set: the mode returns to rest, the target is cleared
        // and the turret stops tracking.
        rig.Aiming.AI_Lock_Off();
        Assert.Equal(0, rig.Aiming.Mode);
        Assert.Null(rig.Aiming.Target_Transform);
        Assert.False(rig.Turret.Is_Tracking);
    }
}
