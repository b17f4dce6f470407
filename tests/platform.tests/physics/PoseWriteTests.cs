/*
 * Checks that a pose written straight into a dynamic body's Transform reaches the simulation at
 * the next physics step. Each test builds a PhysicsScene, lets a crate run or settle, writes a new
 * position or rotation and steps once. Only then does it look at ray casts and overlaps, the
 * contact journal kept by a PhysicsRecorder and the pose the body reports.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

/// <summary>What the physics makes of poses the game writes into the transforms of dynamic bodies.</summary>
public class PoseWriteTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_teleported_body_is_found_by_queries_at_its_new_place_only_and_meets_what_it_lands_in(bool asleep)
    {
        using var s = new PhysicsScene();
        // With a threshold of 0 the motionless crate stays awake through the 100 steps, with 0.5
        // it falls asleep, so one body of code covers both states.
        s.Physics.SleepThreshold = asleep ? 0.5f : 0f;
        var wall = s.Object("Wall", new Vector3(40f, 5f, 0f)).AddComponent<BoxCollider>();
        wall.Size = new Vector3(2f, 2f, 2f);
        var crate = s.Crate(new Vector3(0f, 5f, 0f), Vector3.One);
        crate.UseGravity = false;
        var log = crate.GameObject.AddComponent<PhysicsRecorder>();
        s.Steps(100);
        Assert.Equal(asleep, crate.IsSleeping());

        crate.Transform.Position = new Vector3(20f, 5f, 0f);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(new Vector3(20f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(crate, hit.Rigidbody);
        // The ray starts at y 20 and the unit crate's top face is at 5.5, which leaves 14.5.
        Assert.Equal(14.5f, hit.Distance, 3);
        Assert.False(s.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out _));
        Assert.Single(s.Physics.OverlapSphere(new Vector3(20f, 5f, 0f), 0.2f));

        // Half a metre into the wall.
        crate.Transform.Position = new Vector3(39f, 5f, 0f);
        s.Steps(1);
        Assert.Equal(new[] { "enter Wall" }, log.Journal);
        // The crate reached to x 39.5 and the wall begins at 39, so one step must report the
        // contact and also start pushing the crate back.
        Assert.True(crate.Position.X < 39f);
    }

    [Fact]
    public void Small_rewrites_of_a_resting_body_keep_it_resting_in_touch_and_visible_to_queries()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var crate = s.Crate(new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 5f);
        var log = crate.GameObject.AddComponent<PhysicsRecorder>();
        s.Steps(50);
        var rest = crate.Rotation;
        for (int i = 0; i < 200; i++)
        {
            // As a parked part is held: its rotation written back every frame, a hair off what the step made.
            crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i % 2 == 0 ? 0.002f : -0.002f) * rest;
            // 200 moves of 0.0005 m add up to the 0.1 m checked below.
            crate.Transform.Position += new Vector3(0.0005f, 0f, 0f);
            s.Steps(1);
        }
        // The last write turned it 0.002 rad the other way from rest.
        var turn = Quaternion.Conjugate(rest) * crate.Rotation;
        // For a turn about y the quaternion's Y is the sine of half the angle, so this recovers
        // the angle with its sign.
        Assert.Equal(-0.002f, 2f * MathF.Asin(turn.Y), 4);
        Assert.Equal(0.5f, crate.Position.Y, 2);
        Assert.Equal(0.1f, crate.Position.X, 2);
        Assert.Equal(new[] { "enter Ground" }, log.Journal);
        Assert.True(s.Physics.Raycast(new Vector3(0.1f, 5f, 0.49f), -Vector3.UnitY, out var hit));
        Assert.Same(crate, hit.Rigidbody);
        // The moved crate ends at x 0.6. A query shape left at the origin would end at 0.5 and
        // miss this ray.
        Assert.True(s.Physics.Raycast(new Vector3(0.59f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(crate, hit.Rigidbody);
    }
}
