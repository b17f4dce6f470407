/*
 * Checks what keeps a tank and its parts steady: the stabiliser of a single part, the soft landing
 * of the hull and the rotation fix of parked parts. Each test puts something out of place or sends
 * a message, runs frames so that the components can act, and reads the transform, the constraints
 * or the component's state. Bare objects in a HeadlessHost do where one component is enough;
 * DriveRig and DriveWorld supply a drive where the parking brake takes part. The track messages
 * carry the side as a bool, true for the left.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class StabilisationTests
{
    [Fact]
    public void A_stabiliser_holds_height_and_tilt_but_lets_the_part_slide_and_spin()
    {
        using var host = new HeadlessHost();
        var part = host.Engine.CreateObject("Part");
        var stabilizer = part.AddComponent<Stabilizer_CS>();
        stabilizer.Initial_Pos_Y = 0.5f;
        stabilizer.Initial_Angles = new Vector3(0f, 0f, 90f);
        host.Step();
        // Every coordinate and angle is moved off, so the step shows which are held: height goes
        // from 2 back to 0.5, X tilt from 10 to 0 and Z from 80 to 90, while X, Z and the 40
        // degrees about Y stay as set.
        part.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        part.Transform.LocalEulerAngles = new Vector3(10f, 40f, 80f);
        host.Step();
        var p = part.Transform.LocalPosition;
        Assert.Equal(new Vector3(1f, 0.5f, 3f), p);
        var e = part.Transform.LocalEulerAngles;
        // Compared as an angle difference, since a tilt a hair below zero may read as nearly 360.
        Assert.Equal(0f, Maths.DeltaAngle(0f, e.X), 3);
        Assert.Equal(90f, e.Z, 3);
        Assert.Equal(40f, e.Y, 3);
    }

    [Fact]
    public void A_stabiliser_of_a_broken_track_stays_off_through_a_pause_until_the_repair()
    {
        using var host = new HeadlessHost();
        var part = host.Engine.CreateObject("Part");
        var left = part.AddComponent<Stabilizer_CS>();
        left.Is_Left = true;
        var right = part.AddComponent<Stabilizer_CS>();
        part.SendMessage("Track_Destroyed_Linkage", true);
        // The end of a pause must not switch the broken side back on; only the repair message for
        // that side does.
        part.SendMessage("Pause", true);
        part.SendMessage("Pause", false);
        Assert.False(left.Enabled);
        Assert.True(right.Enabled);
        part.SendMessage("Track_Repaired_Linkage", true);
        Assert.True(left.Enabled);
    }

    [Fact]
    public void The_soft_landing_drags_and_keeps_the_hull_upright_for_its_time_then_lets_go()
    {
        using var host = new HeadlessHost();
        var hull = host.Engine.CreateObject("MainBody");
        host.Engine.BeginBuild();
        var body = hull.AddComponent<Rigidbody>();
        // The hull's own drag, which the landing replaces with 20 and must hand back at the end.
        body.Drag = 0.1f;
        hull.AddComponent<BoxCollider>();
        var setting = hull.AddComponent<MainBody_Setting_CS>();
        setting.Soft_Landing_Flag = true;
        host.Engine.EndBuild();
        host.Step();
        Assert.Equal(11, hull.Layer);
        Assert.Equal(14, body.SolverIterations);
        Assert.Equal(20f, body.Drag);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.Constraints);
        // There is no ground here, so the release goes by time and not by touching down: still
        // frozen after about 1.4 s, free after about 1.6 s.
        host.Run(1.4f);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.Constraints);
        host.Run(0.2f);
        Assert.Equal(0.1f, body.Drag);
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
    }

    /// <summary>
    /// A tank dropped rolled over 20°: it lands and stands still, so its parking brake engages at once,
    /// yet the landing keeps it from turning until the landing time is up; then it settles on its
    /// tracks, its brake still holding it where it stands.
    /// </summary>
    [Fact]
    public void The_soft_landing_keeps_its_freeze_beside_the_parking_brake()
    {
        using var world = new DriveWorld();
        world.FlatGround();
        var tank = world.Tank("medium", new Vector3(0f, 0.6f, 0f));
        tank.Top.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 20f * Maths.Deg2Rad);
        float landing = tank.Body.GameObject.GetComponent<MainBody_Setting_CS>()!.Landing_Time;
        bool braked = false;
        // The callback gathers the brake flag during the run, so it is enough that the brake was
        // on at some moment. The run ends 0.1 s before the landing time is up, with the freeze
        // still due.
        world.Run(landing - 0.1f, () => braked |= tank.Drive.Parking_Brake);
        Assert.True(braked, "the brake came on while the tank landed");
        Assert.Equal(20f, MathF.Abs(Damage_Control_01_MainBody_CS.Roll(tank.Body)), 0.5f);
        // Masked to the rotation bits, because the parking brake may add position bits of its own
        // meanwhile.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, tank.Rigidbody.Constraints & RigidbodyConstraints.FreezeRotation);
        world.Run(3f);
        Assert.True(MathF.Abs(Damage_Control_01_MainBody_CS.Roll(tank.Body)) < 5f, $"it still rolls {Damage_Control_01_MainBody_CS.Roll(tank.Body):0.0}°");
        Assert.True(tank.Drive.Parking_Brake);
        // The whole value is compared: the tilt axes are free again and the hull can move up and
        // down, while the brake still holds X, Z and the turn about Y.
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY, tank.Rigidbody.Constraints);
    }

    [Fact]
    public void Parked_parts_keep_their_rotation_and_a_broken_side_loses_the_fix_for_good()
    {
        using var rig = new DriveRig(99);
        // A child of the drive, so that the messages broadcast from there reach it.
        var part = rig.Host.Engine.CreateObject("Wheel", rig.Drive.Transform);
        var fix = part.AddComponent<Fix_Shaking_Rotation_CS>();
        fix.Is_Left = true;
        rig.Command(0f, 0f, frames: 2);
        Assert.True(rig.Drive.Parking_Brake);
        // Read once the brake is on, as this is the rotation the part must be put back to after
        // the 30 degree knock.
        var held = part.Transform.LocalRotation;
        part.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        rig.Host.Step();
        Assert.Equal(held, part.Transform.LocalRotation);
        // False names the right track, which leaves the fix of a left part alone. True then
        // removes the component itself, unlike the stabiliser, which is only switched off until
        // the repair.
        rig.Drive.BroadcastMessage("Track_Destroyed_Linkage", false);
        rig.Host.Step();
        Assert.True(fix.IsAlive);
        rig.Drive.BroadcastMessage("Track_Destroyed_Linkage", true);
        rig.Host.Step();
        Assert.False(fix.IsAlive);
    }
}
