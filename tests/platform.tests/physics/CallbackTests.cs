/*
 * Checks which contact and trigger messages the physics world sends, to which objects, in what
 * order and with what data. Each test builds its own PhysicsScene, puts a PhysicsRecorder on the
 * objects it watches, sets positions and velocities, and lets time pass with Steps before it reads
 * the recorder. The recorder has to be in place before the steps whose messages it should hear.
 * Distances are worked out for steps of 0.02 s, so a body at 5 m/s moves 0.1 m per step.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class CallbackTests
{
    /// <summary>Throws from its contact callback, to show one faulty receiver does not stop the others.</summary>
    public sealed class Faulty : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Trigger_enter_comes_once_then_stay_every_step_then_exit_on_both_sides_and_on_the_body_object()
    {
        using var s = new PhysicsScene();
        var zone = s.Object("Zone", new Vector3(0f, 5f, 0f)).AddComponent<BoxCollider>();
        zone.Size = new Vector3(2f, 2f, 2f);
        zone.IsTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<PhysicsRecorder>();
        // The visitor's collider sits on a child object of its body.
        var body = s.Object("Visitor", new Vector3(-5f, 5f, 0f));
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var bodyLog = body.AddComponent<PhysicsRecorder>();
        var part = s.Object("Part", new Vector3(-5f, 5f, 0f), body.Transform);
        part.AddComponent<SphereCollider>().Radius = 0.25f;
        var partLog = part.AddComponent<PhysicsRecorder>();
        // One hundred steps carry the sphere from x = -5 to about x = 5, well past the box that
        // ends at x = 1, so the exit has come before the journal is read.
        rb.Velocity = new Vector3(5f, 0f, 0f);
        s.Steps(100);

        // 2.5 m of overlap (box 2 m plus the sphere's diameter) at 0.1 m per step.
        Assert.Equal("trigger-enter Part", zoneLog.Journal[0]);
        Assert.Equal("trigger-exit Part", zoneLog.Journal[^1]);
        Assert.All(zoneLog.Journal.Skip(1).SkipLast(1), e => Assert.Equal("trigger-stay Part", e));
        Assert.InRange(zoneLog.Journal.Count, 24, 27);
        // Each side is told the name of the other, so the journals match once the names are
        // swapped. The body's object has no collider of its own and still hears what its child's
        // collider meets.
        Assert.Equal(zoneLog.Journal.Select(e => e.Replace("Part", "Zone")), partLog.Journal);
        Assert.Equal(partLog.Journal, bodyLog.Journal);
    }

    /// <summary>
    /// The wall's near face lies 6 - 2 = 4 m from the origin, so a ball of radius 0.5 touches it
    /// after 3.5 m. That is about 18 steps at 10 m/s and 9 steps at 20 m/s, both well inside the 50
    /// steps run.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 10f)]
    [InlineData(1f, 0f, 0f, 20f)]
    public void Contact_enter_reports_the_speed_before_impact_and_normals_out_of_the_other_surface(float dx, float dy, float dz, float speed)
    {
        using var s = new PhysicsScene();
        var direction = new Vector3(dx, dy, dz);
        var wall = s.Object("Wall", direction * 6f).AddComponent<BoxCollider>();
        wall.Size = new Vector3(4f, 4f, 4f);
        var wallLog = wall.GameObject.AddComponent<PhysicsRecorder>();
        var ball = s.Ball(Vector3.Zero, radius: 0.5f);
        ball.UseGravity = false;
        var ballLog = ball.GameObject.AddComponent<PhysicsRecorder>();
        ball.Velocity = direction * speed;
        s.Steps(50);

        var hit = Assert.Single(ballLog.Enters);
        Assert.Same(wall, hit.Collider);
        Assert.Null(hit.Rigidbody);
        // The wall has stopped the ball by now, so the speed must have been kept from before the
        // contact was solved.
        Assert.Equal(speed, hit.RelativeVelocity.Length(), 2);
        Assert.NotEmpty(hit.Contacts);
        // Each side gets the normal that points out of the other surface: against the flight for
        // the ball, along it for the wall.
        Assert.All(hit.Contacts, c => Assert.True(Vector3.Dot(c.Normal, -direction) > 0.99f));
        Assert.All(hit.Contacts, c => Assert.True(Vector3.Distance(direction * 4f, c.Point) < 0.15f, c.Point.ToString()));
        var struck = Assert.Single(wallLog.Enters);
        Assert.Same(ball, struck.Rigidbody);
        Assert.All(struck.Contacts, c => Assert.True(Vector3.Dot(c.Normal, direction) > 0.99f));
        Assert.Equal(speed, struck.RelativeVelocity.Length(), 2);
        Assert.Empty(ballLog.Exits);
    }

    /// <summary>
    /// Counts the memory taken while a ball rolls from tile to tile, since a pair object made anew
    /// for each tile would feed the garbage collector during play.
    /// </summary>
    [Fact]
    public void Touching_ever_new_colliders_one_after_another_reuses_the_ended_pairs()
    {
        using var s = new PhysicsScene();
        // A row of tiles, like the triangles and rocks a wheel rolls over: each is a new pair of colliders.
        // They share one kinematic body, as the physics engine keeps a little memory of its own for each body ever touched.
        var row = s.Object("Row", Vector3.Zero);
        row.AddComponent<Rigidbody>().IsKinematic = true;
        for (int i = 0; i < 80; i++)
        {
            var tile = s.Object("Tile_" + i, new Vector3(i, -0.5f, 0f), row.Transform).AddComponent<BoxCollider>();
            tile.Size = Vector3.One;
        }
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        void Roll(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Setting only X holds the ball at 0.1 m per step against friction. Y is kept, so
                // gravity and the tiles still decide the height.
                ball.Velocity = new Vector3(5f, ball.Velocity.Y, 0f);
                s.Steps(1);
            }
        }
        // This first stretch of about 10 m fills the pools and buffers, so that the count which
        // follows sees only the running cost. The next 300 steps cross about 30 new tiles.
        Roll(100);
        Assert.InRange(ball.Position.X, 8f, 12f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Roll(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.InRange(ball.Position.X, 35f, 45f);
        // What is left is the physics engine's own bookkeeping, under 1 kB; our pairs would cost 30 times a few hundred bytes.
        Assert.InRange(allocated, 0, 2048);
    }

    [Fact]
    public void Contact_exit_comes_when_the_bodies_part_or_a_collider_leaves()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball(new Vector3(0f, 0.6f, 0f));
        var log = ball.GameObject.AddComponent<PhysicsRecorder>();
        s.Steps(20);
        Assert.Equal(new[] { "enter Ground" }, log.Journal);
        ball.Velocity = new Vector3(0f, 5f, 0f);
        s.Steps(5);
        Assert.Equal(new[] { "enter Ground", "exit Ground" }, log.Journal);
        // Thrown up at 5 m/s, the ball is back after about 2 * 5 / 9.81 = 1.02 s, or 51 steps, so
        // 100 steps include the landing that adds the third entry.
        s.Steps(100);
        Assert.Equal(3, log.Journal.Count);

        // A collider that is switched off ends its contacts.
        ball.GetComponent<SphereCollider>()!.Enabled = false;
        s.Steps(1);
        Assert.Equal("exit Ground", log.Journal[^1]);
    }

    [Fact]
    public void A_destroyed_object_ends_its_trigger_overlaps_for_the_other_side()
    {
        using var s = new PhysicsScene();
        var zone = s.Object("Zone", Vector3.Zero).AddComponent<SphereCollider>();
        zone.Radius = 2f;
        zone.IsTrigger = true;
        var log = zone.GameObject.AddComponent<PhysicsRecorder>();
        var ball = s.Ball(Vector3.Zero);
        ball.UseGravity = false;
        // The ball starts inside the zone, so these steps give one enter and two stays. The third
        // stay comes from the step in which the ball is destroyed, and the exit from the step
        // after it.
        s.Steps(3);
        // Destruction takes effect after the frame, whose step still sees the ball.
        s.Engine.Destroy(ball.GameObject);
        s.Steps(2);
        Assert.Equal(new[] { "trigger-enter Ball", "trigger-stay Ball", "trigger-stay Ball", "trigger-stay Ball", "trigger-exit Ball" }, log.Journal);
    }

    [Fact]
    public void A_throwing_receiver_is_reported_and_the_other_receivers_still_hear()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball(new Vector3(0f, 0.6f, 0f));
        ball.GameObject.AddComponent<Faulty>();
        var log = ball.GameObject.AddComponent<PhysicsRecorder>();
        // Switching the recorder off shows that a disabled component still receives contact
        // messages.
        log.Enabled = false;
        s.Steps(10);
        Assert.Equal(new[] { "enter Ground" }, log.Journal);
        // The enter message is sent once per contact, so the exception is reported once although
        // the ball goes on resting on the ground.
        var error = Assert.Single(s.Host.Errors);
        Assert.Contains("InvalidOperationException in Faulty.OnCollisionEnter", error);
        // The error was expected, so it is taken out of the capture before the scene is disposed.
        s.Host.Capture.Clear();
    }

    [Theory]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void A_fast_small_shell_with_continuous_detection_does_not_pass_through_a_thin_plate(CollisionDetectionMode mode, bool stopped)
    {
        using var s = new PhysicsScene();
        var plate = s.Object("Plate", new Vector3(0f, 0f, 20f)).AddComponent<BoxCollider>();
        plate.Size = new Vector3(4f, 4f, 0.1f);
        // At 500 m/s the shell moves 10 m per step, so from z = 0.3 it stands at 10.3 and then
        // 20.3. Neither place touches the plate at z = 19.95 to 20.05, even with the radius of
        // 0.1, so only a swept test can find the hit. A start at z = 0 would land in the plate at
        // 20 and spoil the discrete case.
        var shell = s.Ball(new Vector3(0f, 0f, 0.3f), radius: 0.1f, mass: 10f);
        shell.UseGravity = false;
        shell.CollisionDetectionMode = mode;
        var log = shell.GameObject.AddComponent<PhysicsRecorder>();
        shell.Velocity = new Vector3(0f, 0f, 500f);
        s.Steps(10);
        Assert.Equal(stopped, shell.Position.Z < 20f);
        Assert.Equal(stopped, log.Enters.Count == 1);
        if (stopped) Assert.Equal(500f, log.Enters[0].RelativeVelocity.Length(), 0);
    }
}
