/*
 * Checks how a motor's volume follows the turn rate of the turret or gun it sits on. Each test
 * builds a sound rig, sets turn rates or lets the aiming code produce them, steps the host frame
 * by frame and reads the volumes of the two sources. Some tests need the traverse and elevation
 * disabled so that a rate set by hand stays put; the test of the gun's limit leaves them running,
 * because there the rate itself is under test.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class MotorSoundTests
{
    /// <summary>The motors of a rig whose traverse and elevation stand still, so the test sets their rates.</summary>
    private static SoundRig Held_Rig()
    {
        // Both components are disabled after the rig is built, so they no longer overwrite
        // Turn_Rate, yet the motors can still read it from them.
        var rig = new SoundRig();
        rig.Weapons.Turret.Enabled = false;
        rig.Weapons.Cannon.Enabled = false;
        return rig;
    }

    [Theory]
    [InlineData(0.02f, 10, 1f, 0.16f)]
    [InlineData(0.04f, 10, 1f, 0.16f)]
    [InlineData(0.02f, 62, 1f, 0.992f)]
    [InlineData(0.02f, 63, 1f, 1f)]
    [InlineData(0.04f, 62, 1f, 0.992f)]
    [InlineData(0.02f, 100, -0.5f, 0.5f)]
    [InlineData(0.02f, 100, -3f, 1f)]
    public void The_motor_volume_steps_0_016_per_frame_towards_the_turn_rate_whatever_the_frame_rate(float frameTime, int frames, float turnRate, float volume)
    {
        // Ten frames give 10 × 0.016 = 0.16 at either frame time. After 62 frames the volume is
        // 0.992, and the 63rd would reach 1.008 but stops at 1. The sign of the rate is dropped,
        // and a rate of -3 is capped at 1.
        using var rig = Held_Rig();
        rig.Weapons.Turret.Turn_Rate = turnRate;
        rig.Weapons.Cannon.Turn_Rate = turnRate;
        rig.Host.Step(frames, frameTime);
        Assert.Equal(volume, rig.Turret_Source.Volume, 4);
        Assert.Equal(volume, rig.Gun_Source.Volume, 4);
        rig.Weapons.Turret.Turn_Rate = 0f;
        rig.Host.Step(1, frameTime);
        // One frame at rate zero takes a single step down instead of cutting the sound off.
        Assert.Equal(MathF.Max(0f, volume - 0.016f), rig.Turret_Source.Volume, 4);
    }

    /// <summary>A gun laid for a point below its depression limit, or driven there by hand, stops turning there and its motor falls silent.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gun_held_at_its_limit_is_not_turning_and_its_motor_is_quiet(bool automatic)
    {
        using var rig = new SoundRig();
        var aiming = rig.Weapons.Aiming;
        // The point lies 1000 below and 300 ahead, about 73 degrees down, so the gun runs onto its
        // depression limit while still trying to follow.
        if (automatic) rig.Weapons.Aim_At(rig.Weapons.Cannon.Transform.Position + new System.Numerics.Vector3(0f, -1000f, 300f));
        else
        {
            aiming.Use_Auto_Turn = false;
            aiming.Cannon_Turn_Rate = 1f;
        }
        rig.Host.Step(300);
        Assert.Equal(-rig.Weapons.Cannon.Max_Depression, rig.Weapons.Gun_Elevation, 3);
        Assert.Equal(0f, rig.Weapons.Cannon.Turn_Rate);
        Assert.Equal(0f, rig.Gun_Source.Volume);
    }

    [Fact]
    public void Each_motor_follows_its_own_node_and_the_traverse_wins_where_both_sit()
    {
        using var rig = Held_Rig();
        rig.Weapons.Cannon.Turn_Rate = 1f;
        rig.Host.Step(10);
        Assert.Equal(0f, rig.Turret_Source.Volume);
        Assert.Equal(0.16f, rig.Gun_Source.Volume, 4);
        Assert.Equal(0, rig.Turret_Motor.Type);
        Assert.Equal(1, rig.Gun_Motor.Type);

        // The turret node gets a gun component as well, so the motor there finds both kinds and
        // must still settle on type 0.
        using var both = new SoundRig(r => r.Weapons.Turret.GameObject.AddComponent<Cannon_Vertical_CS>());
        both.Host.Step();
        Assert.Equal(0, both.Turret_Motor.Type);
    }

    [Fact]
    public void Only_the_selected_tank_moves_its_motor_volume_and_one_switched_away_keeps_its_last()
    {
        using var rig = Held_Rig();
        rig.Weapons.Turret.Turn_Rate = 1f;
        rig.Host.Step(20);
        rig.Weapons.Top.BroadcastMessage("Selected", false);
        rig.Weapons.Turret.Turn_Rate = 0f;
        rig.Host.Step(20);
        // Twenty frames raise the volume to 20 × 0.016 = 0.32. A motor still following the zero
        // rate would have come back down to 0 in the next twenty, so 0.32 shows that the volume is
        // frozen.
        Assert.Equal(0.32f, rig.Turret_Source.Volume, 4);
        Assert.True(rig.Turret_Source.IsPlaying);

        // This tank has ID 2 from the build on and is not the selected one, so its volume never
        // leaves 0 despite the full turn rate.
        using var never = new SoundRig(r => r.Weapons.Identity.Tank_ID = 2);
        never.Weapons.Turret.Enabled = false;
        never.Weapons.Turret.Turn_Rate = 1f;
        never.Host.Step(20);
        Assert.Equal(0f, never.Turret_Source.Volume);
    }

    [Fact]
    public void A_motor_on_a_node_that_neither_traverses_nor_elevates_is_reported_and_removed()
    {
        using var rig = new SoundRig(r =>
        {
            var node = r.Host.Engine.CreateObject("Hatch", r.Weapons.Turret.Transform);
            node.AddComponent<AudioSource>().Clip = AudioSynth.Find("motor");
            node.AddComponent<Sound_Control_Motor_CS>();
        });
        rig.Host.Step();
        Assert.Single(rig.Host.Warnings, "The reference script for the 'Motor Sound' cannot be found.");
        var hatch = rig.Weapons.Turret.Transform.Find("Hatch")!.GameObject;
        Assert.Null(hatch.GetComponent<Sound_Control_Motor_CS>());
        Assert.False(hatch.GetComponent<AudioSource>()!.IsPlaying);
    }
}
