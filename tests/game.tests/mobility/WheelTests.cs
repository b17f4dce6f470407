/*
 * Tests wheel torque, braking, spin limits, damage and steering on a DriveRig. Two helpers attach
 * either a pair of drive wheels or one steered wheel to the hull inside a build block, then step
 * once so that the parts are running when a test gets them. The wheel tests write drive rates
 * straight through Command. The steering tests go through a scripted input device instead, and
 * must first select both the wheel and the drive. Damage is broadcast from the drive's object down
 * to the wheels.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class WheelTests
{
    private static (Drive_Wheel_Parent_CS Group, Drive_Wheel_CS Left, Drive_Wheel_CS Right) Wheels(DriveRig rig, bool driven = true)
    {
        var engine = rig.Host.Engine;
        engine.BeginBuild();
        var groupObject = engine.CreateObject("Wheels", rig.Drive.Transform);
        var group = groupObject.AddComponent<Drive_Wheel_Parent_CS>();
        group.Drive_Flag = driven;
        Drive_Wheel_CS Wheel(bool left)
        {
            var w = engine.CreateObject(left ? "L" : "R", groupObject.Transform);
            w.Transform.LocalPosition = new Vector3(left ? -1.5f : 1.5f, -1f, 0f);
            w.AddComponent<Rigidbody>().UseGravity = false;
            w.AddComponent<SphereCollider>().Radius = 0.4f;
            // The cylinder's 0.3 is smaller than the sphere collider's 0.4, so the shrinking of a
            // broken side's collider to 0.3 can be told from its normal size.
            w.AddComponent<MeshRenderer>().Mesh = MeshShapes.Cylinder(0.3f, 0.3f);
            var c = w.AddComponent<Drive_Wheel_CS>();
            c.Is_Left = left;
            return c;
        }
        var result = (group, Wheel(true), Wheel(false));
        engine.EndBuild();
        rig.Host.Step();
        return result;
    }

    /// <summary>
    /// The limit is top speed × rate / radius, in radians per second: 8 × 1 / 0.3 = 26.67, half of
    /// that at rate 0.5, and 12 / 0.4 = 30.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.3f, 1f, 26.67f)]
    [InlineData(8f, 0.3f, 0.5f, 13.33f)]
    [InlineData(12f, 0.4f, 1f, 30f)]
    public void The_spin_limit_is_the_rate_at_which_the_wheel_rolls_at_the_speed_rate(float maxSpeed, float radius, float rate, float limit)
    {
        using var rig = new DriveRig(99, d => d.Max_Speed = maxSpeed);
        var (group, left, _) = Wheels(rig);
        group.Radius = radius;
        // The group has already run a step with its old radius, so it is initialised again to take
        // the new one into account.
        group.Initialize();
        rig.Command(-rate, rate, frames: 2);
        Assert.Equal(limit, group.Max_Angular_Velocity, 2);
        Assert.Equal(limit, left.This_Rigidbody!.MaxAngularVelocity, 2);
    }

    /// <summary>
    /// The limit and the brake are asserted for both rows; only the torque depends on Drive_Flag,
    /// and it stays 0 for an undriven group.
    /// </summary>
    [Theory]
    [InlineData(true, -2000f, 2000f)]
    [InlineData(false, 0f, 0f)]
    public void Only_a_driven_group_passes_the_torque_on_but_every_group_gets_the_limit_and_brake(bool driven, float leftTorque, float rightTorque)
    {
        using var rig = new DriveRig(99);
        var (group, _, right) = Wheels(rig, driven);
        // A turn brake of 1 acts on the right side alone: 150 of angular drag there and 0 on the
        // left. The right wheel's body must carry the same 150 as its group.
        rig.Command(-1f, 1f, turnBrake: 1f, frames: 2);
        Assert.Equal((leftTorque, rightTorque), (group.Left_Torque, group.Right_Torque));
        Assert.Equal((0f, 150f), (group.Left_Angular_Drag, group.Right_Angular_Drag));
        Assert.Equal(150f, right.This_Rigidbody!.AngularDrag);
        Assert.True(group.Max_Angular_Velocity > 0f);
    }

    [Fact]
    public void A_broken_track_locks_and_shrinks_its_own_side_only_and_a_repair_restores_the_radius()
    {
        using var rig = new DriveRig(99);
        var (_, left, right) = Wheels(rig);
        // The argument true names the left side. The wheel is locked by an infinite angular drag
        // and its component is disabled, while the right wheel keeps its radius of 0.4.
        rig.Drive.BroadcastMessage("Track_Destroyed_Linkage", true);
        var leftSphere = left.GetComponent<SphereCollider>()!;
        Assert.Equal(0.3f, leftSphere.Radius, 4);
        Assert.False(left.Enabled);
        Assert.True(float.IsPositiveInfinity(left.This_Rigidbody!.AngularDrag));
        Assert.True(right.Enabled);
        Assert.Equal(0.4f, right.GetComponent<SphereCollider>()!.Radius);
        // A repair of the right side must leave the broken left wheel locked.
        rig.Drive.BroadcastMessage("Track_Repaired_Linkage", false);
        Assert.False(left.Enabled);
        rig.Drive.BroadcastMessage("Track_Repaired_Linkage", true);
        Assert.Equal(0.4f, leftSphere.Radius);
        Assert.True(left.Enabled);
        // After the repair the wheel takes its drag from the group again; with no turn brake that
        // is 0, replacing the infinite value.
        rig.Command(-1f, 1f, frames: 2);
        Assert.Equal(0f, left.This_Rigidbody.AngularDrag);
    }

    [Fact]
    public void The_hull_destruction_locks_every_wheel_for_good()
    {
        using var rig = new DriveRig(99);
        var (group, left, right) = Wheels(rig);
        // Unlike a broken track, this also removes the group that feeds the wheels, so their
        // infinite drag stays.
        rig.Drive.BroadcastMessage("MainBody_Destroyed_Linkage");
        rig.Host.Step();
        Assert.False(group.IsAlive);
        Assert.All(new[] { left, right }, w =>
        {
            Assert.False(w.Enabled);
            Assert.True(float.IsPositiveInfinity(w.This_Rigidbody!.AngularDrag));
        });
    }

    private static (Steer_Wheel_CS Steer, HingeJoint Hinge) SteeredWheel(DriveRig rig, float reverse)
    {
        var engine = rig.Host.Engine;
        engine.BeginBuild();
        var w = engine.CreateObject("Steered", rig.Drive.Transform);
        w.AddComponent<Rigidbody>().UseGravity = false;
        var hinge = w.AddComponent<HingeJoint>();
        hinge.ConnectedBody = rig.Body;
        hinge.Spring = new JointSpring(1000f, 10f, 0f);
        var steer = w.AddComponent<Steer_Wheel_CS>();
        steer.Reverse = reverse;
        engine.EndBuild();
        rig.Host.Step();
        // Selects only the wheel's own object; the tests send the same message to the drive
        // separately.
        steer.SendMessage("Selected", true);
        return (steer, hinge);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_reaches_full_lock_at_its_rotation_speed_and_reverse_flips_the_target(float reverse)
    {
        using var rig = new DriveRig(2);
        var (steer, hinge) = SteeredWheel(rig, reverse);
        rig.Drive.SendMessage("Selected", true);
        rig.Host.Engine.Input.Device = new ScriptedInputDevice(InputScript.Parse("""[{"t": 0, "axis": {"Horizontal": 1, "Vertical": 1}}]"""), rig.Host.Engine.Log);
        ((ScriptedInputDevice)rig.Host.Engine.Input.Device).Advance(0f);
        // The wheel turns roughly 0.9 degrees a frame: after 39 frames it is within a degree of
        // the lock, and after 41 it stands at exactly 35, not beyond.
        rig.Host.Step(39);
        Assert.InRange(steer.Current_Angle, 34f, 35f);
        rig.Host.Step(2);
        Assert.Equal(35f, steer.Current_Angle);
        // Reverse changes only the hinge's target, -35 for -1; Current_Angle keeps the unreversed
        // sign.
        Assert.Equal(35f * reverse, hinge.Spring.TargetPosition);
    }

    [Fact]
    public void Without_a_drive_command_the_steering_keeps_its_angle()
    {
        using var rig = new DriveRig(2);
        var (steer, _) = SteeredWheel(rig, 1f);
        rig.Drive.SendMessage("Selected", true);
        // Both axes are held for half a second and then released. About 25 frames of turning give
        // some 22 degrees, which must remain for the other half second, neither returning to 0 nor
        // going on to 35.
        var device = new ScriptedInputDevice(InputScript.Parse("""[{"t": 0, "axis": {"Horizontal": 1, "Vertical": 1}}, {"t": 0.5, "axis": {"Horizontal": 0, "Vertical": 0}}]"""), rig.Host.Engine.Log);
        rig.Host.Engine.Input.Device = device;
        for (int i = 0; i < 50; i++)
        {
            // The script's clock is moved by hand before each step, in time with the 0.02 s
            // frames.
            device.Advance(i * 0.02f);
            rig.Host.Step();
        }
        Assert.InRange(steer.Current_Angle, 20f, 23f);
    }

    /// <summary>
    /// The left trigger or bumper alone steers to 1, the right one to -1. The last row presses the
    /// left trigger with the right bumper and still expects 1, so the two do not cancel out.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 1f, -1f)]
    [InlineData(1f, 0f, 0f, 1f, 1f)]
    public void Trigger_steering_turns_towards_the_side_that_drives_slower(float triggerL, float triggerR, float bumperL, float bumperR, float steering)
    {
        using var rig = new DriveRig(4);
        var (steer, _) = SteeredWheel(rig, 1f);
        rig.Drive.SendMessage("Selected", true);
        var axes = new Dictionary<string, float> { ["Trigger L"] = triggerL, ["Trigger R"] = triggerR, ["Bumper L"] = bumperL, ["Bumper R"] = bumperR };
        var device = new ScriptedInputDevice(InputScript.Parse("[{\"t\": 0, \"axis\": " + System.Text.Json.JsonSerializer.Serialize(axes) + "}]"), rig.Host.Engine.Log);
        device.Advance(0f);
        rig.Host.Engine.Input.Device = device;
        // The steering input is checked, not the wheel's angle, so there is no need to wait for
        // the wheel to turn.
        rig.Host.Step(2);
        Assert.Equal(steering, steer.Horizontal_Input);
    }
}
