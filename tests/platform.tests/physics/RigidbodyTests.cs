/*
 * Checks how a Rigidbody answers to its settings and to forces: drag, spin limit, constraints,
 * force modes, centre of mass, kinematic motion, gravity and sleep. The tests set up bodies
 * through PhysicsScene, run a fixed number of steps and compare the resulting velocity or pose
 * with values worked out from mass, time and distance. Forces and settings are applied between
 * steps and show their effect only once a step has run. Unless a test changes it, the arithmetic
 * takes a step of 0.02 s.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class RigidbodyTests
{
    /// <summary>
    /// Gravity and angular drag are off, so the wheel neither falls nor loses spin by itself and a
    /// test sees only the effect it adds.
    /// </summary>
    private static Rigidbody FloatingWheel(PhysicsScene s)
    {
        var wheel = s.Ball(new Vector3(0f, 3f, 0f), radius: 0.3f, mass: 100f);
        wheel.UseGravity = false;
        wheel.AngularDrag = 0f;
        return wheel;
    }

    [Fact]
    public void An_infinitely_dragged_wheel_stops_at_once_and_stays_stopped_under_torque()
    {
        using var s = new PhysicsScene();
        var wheel = FloatingWheel(s);
        wheel.GameObject.AddComponent<Spinner>().Torque = 500f;
        s.Steps(20);
        // The wheel has to be spinning first, or the stop below would prove nothing.
        Assert.True(wheel.AngularVelocity.Length() > 1f);

        wheel.AngularDrag = float.PositiveInfinity;
        s.Steps(1);
        // The comparison is exact: a tiny leftover spin fails it, and so does a NaN out of
        // arithmetic with infinity.
        Assert.Equal(Vector3.Zero, wheel.AngularVelocity);
        var locked = wheel.Rotation;
        s.Steps(10);
        Assert.Equal(Vector3.Zero, wheel.AngularVelocity);
        Assert.Equal(locked, wheel.Rotation);
    }

    [Theory]
    [InlineData(26.67f)]
    [InlineData(13.33f)]
    public void The_spin_limit_caps_a_torqued_wheel_at_the_set_rate(float limit)
    {
        using var s = new PhysicsScene();
        var wheel = FloatingWheel(s);
        wheel.MaxAngularVelocity = limit;
        wheel.GameObject.AddComponent<Spinner>().Torque = 2000f;
        float highest = 0f;
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            // The peak over the whole run is kept so that a single step above the limit is caught.
            // The lower bound below fails if the wheel never gets up to the limit.
            highest = MathF.Max(highest, wheel.AngularVelocity.Length());
        }
        Assert.InRange(highest, limit - 0.01f, limit + 0.01f);
        Assert.InRange(wheel.AngularVelocity.Length(), limit - 0.01f, limit + 0.01f);
    }

    [Theory]
    // The parking brake: no sliding, no turning, but free to settle and tilt.
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY, false, true)]
    // The soft landing: no tipping, but free to slide.
    [InlineData(RigidbodyConstraints.FreezeRotation, true, false)]
    public void Freeze_bits_hold_the_frozen_world_motions_and_leave_the_others_free(RigidbodyConstraints constraints, bool slides, bool tilts)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Crate(new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 3f), mass: 1000f);
        box.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * Maths.Deg2Rad);
        box.Constraints = constraints;
        // Pins the numeric values of the two flag combinations, so renumbering the enum breaks
        // this test.
        Assert.Contains((int)constraints, new[] { 42, 112 });
        var pusher = box.GameObject.AddComponent<Pusher>();
        // The push is along x and the twist about y. The first case freezes both, the second only
        // the twist, so a bit that does not hold shows up as movement.
        pusher.Force = new Vector3(10000f, 0f, 0f);
        pusher.Torque = new Vector3(0f, 20000f, 0f);
        var start = box.Position;
        var forward = box.Transform.Forward;
        s.Steps(100);

        // Settled: at rest on the ground, below where it started.
        Assert.InRange(box.Position.Y, 0.45f, 0.8f);
        Assert.Equal(0f, box.Velocity.Y, 2);
        Assert.Equal(slides, MathF.Abs(box.Position.X - start.X) > 0.1f);
        // Holds in both cases: the first freezes z, and in the second nothing pushes that way.
        Assert.Equal(start.Z, box.Position.Z, 3);
        // Yaw: the heading of the forward axis over the ground.
        float Heading(Vector3 f) => MathF.Atan2(f.X, f.Z);
        // Heading uses only x and z, so losing the 10 degree tilt does not count as a turn.
        Assert.Equal(Heading(forward), Heading(box.Transform.Forward), 3);
        float tilt = Maths.Angle(box.Transform.Up, Vector3.UnitY);
        if (tilts) Assert.InRange(tilt, 0f, 1f);
        else Assert.InRange(tilt, 9.9f, 10.1f);
    }

    /// <summary>
    /// With a vector of 4, a mass of 2 kg and a step of 0.02 s: Force gives 4 / 2 * 0.02 = 0.04,
    /// Acceleration leaves out the mass for 0.08, Impulse leaves out the time for 2, and
    /// VelocityChange leaves out both for 4.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0.08f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void A_force_acts_for_one_step_as_its_mode_says(ForceMode mode, float expectedSpeed)
    {
        using var s = new PhysicsScene();
        var body = s.Ball(new Vector3(0f, 5f, 0f), mass: 2f);
        body.UseGravity = false;
        body.AddForce(new Vector3(4f, 0f, 0f), mode);
        // Adding a force only queues it; the velocity changes when the step runs.
        Assert.Equal(Vector3.Zero, body.Velocity);
        s.Steps(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        s.Steps(1);
        // A force still queued after the first step would double the speed here.
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Fact]
    public void Local_forces_follow_the_body_and_a_force_off_centre_also_turns_it()
    {
        using var s = new PhysicsScene();
        var body = s.Crate(new Vector3(0f, 5f, 0f), Vector3.One, mass: 6f);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        // A quarter turn about y carries the body's z axis onto world x, so the local impulse of 3
        // on 6 kg comes out as 0.5 m/s along x.
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        body.AddRelativeForce(new Vector3(0f, 0f, 3f), ForceMode.Impulse);
        // A unit cube of 6 kg has inertia 1 about every axis: an impulse of 1 at 1 m gives 1 rad/s.
        body.AddForceAtPosition(new Vector3(0f, 1f, 0f), body.Position + new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        s.Steps(1);
        Assert.Equal(0.5f, body.Velocity.X, 4);
        // The off-centre impulse moves the body as much as a central one would: 1 / 6 m/s, besides
        // the turn.
        Assert.Equal(1f / 6f, body.Velocity.Y, 4);
        Assert.Equal(0f, body.Velocity.Z, 4);
        Assert.Equal(1f, body.AngularVelocity.Z, 3);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void A_body_turns_about_its_centre_of_mass_which_is_computed_until_set(bool setToOrigin, float fixedX)
    {
        using var s = new PhysicsScene();
        var go = s.Object("Pair", new Vector3(0f, 5f, 0f));
        go.AddComponent<BoxCollider>();
        var far = s.Object("Far", new Vector3(2f, 5f, 0f), go.Transform);
        far.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularDrag = 0f;
        // Two equal unit boxes at local x 0 and 2 balance at 1.
        Assert.Equal(1f, body.CenterOfMass.X, 4);
        if (setToOrigin) body.CenterOfMass = Vector3.Zero;
        body.AngularVelocity = new Vector3(0f, 2f, 0f);
        // 40 steps at 2 rad/s turn the body by 1.6 rad, enough to carry any point off the axis
        // well away from its place.
        s.Steps(40);
        // The point the body turns about stays where it was.
        Assert.True(Vector3.Distance(new Vector3(fixedX, 5f, 0f), body.WorldCenterOfMass) < 1e-3f);
        // Checks the same point through the transform, so the drawn pose must agree with the
        // centre the body reports.
        Assert.True(Vector3.Distance(new Vector3(fixedX, 5f, 0f), go.Transform.TransformPoint(new Vector3(fixedX, 0f, 0f))) < 1e-3f);
    }

    [Fact]
    public void A_body_the_game_moves_goes_on_from_where_it_was_put_with_its_velocity()
    {
        using var s = new PhysicsScene();
        var body = s.Ball(new Vector3(0f, 50f, 0f));
        s.Steps(10);
        var velocity = body.Velocity;
        body.Transform.Position = new Vector3(20f, 50f, 0f);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        s.Steps(1);
        Assert.Equal(20f, body.Position.X, 4);
        // The step updates the velocity first and then moves by the new velocity, starting from
        // the written height of 50 and the speed kept from the fall.
        Assert.Equal(50f + (velocity.Y - 9.81f * 0.02f) * 0.02f, body.Position.Y, 3);
        Assert.Equal(velocity.Y - 9.81f * 0.02f, body.Velocity.Y, 3);
        // W is the cosine of half the angle, so this gives back the 1 rad written.
        Assert.Equal(1f, 2f * MathF.Acos(body.Rotation.W), 3);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_bodies()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball(new Vector3(2f, 0.5f, 0f));
        var paddle = s.Crate(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 2f));
        paddle.IsKinematic = true;
        for (int i = 0; i < 50; i++)
        {
            paddle.Transform.Position += new Vector3(0.05f, 0f, 0f);
            s.Steps(1);
        }
        // 50 moves of 0.05 m. The height below stays at 0.5, so neither gravity nor the ball
        // shifts the paddle.
        Assert.Equal(2.5f, paddle.Position.X, 3);
        Assert.Equal(0.5f, paddle.Position.Y, 3);
        // In touch, the centres are 0.25 + 0.5 = 0.75 m apart; 0.7 allows for a slight overlap.
        Assert.True(ball.Position.X > paddle.Position.X + 0.7f);
    }

    [Fact]
    public void Gravity_and_the_step_length_take_effect_and_bodies_can_float()
    {
        using var s = new PhysicsScene();
        var falling = s.Ball(new Vector3(0f, 100f, 0f));
        var floating = s.Ball(new Vector3(5f, 100f, 0f));
        floating.UseGravity = false;
        s.Physics.FixedDeltaTime = 0.01f;
        long before = s.Engine.PhysicsSteps;
        s.Host.Step(50, 0.02f);
        // 50 frames of 0.02 s make 1 s, which is 100 steps of 0.01 s. After that second the
        // falling ball moves at exactly one second's worth of gravity.
        Assert.Equal(100, s.Engine.PhysicsSteps - before);
        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        Assert.Equal(100f, floating.Position.Y);

        s.Physics.Gravity = new Vector3(0f, 0f, 2f);
        s.Host.Step(50, 0.02f);
        Assert.Equal(2f, falling.Velocity.Z, 3);
    }

    [Theory]
    [InlineData(0.005f, false)]
    [InlineData(0.5f, true)]
    public void The_sleep_threshold_decides_when_a_slow_body_falls_asleep_and_a_force_wakes_it(float threshold, bool sleeps)
    {
        using var s = new PhysicsScene();
        // At 0.3 m/s the speed squared is 0.09 and half of that 0.045. Both lie between the two
        // thresholds, so the threshold alone decides.
        s.Physics.SleepThreshold = threshold;
        var body = s.Ball(new Vector3(0f, 5f, 0f));
        body.UseGravity = false;
        body.Velocity = new Vector3(0.3f, 0f, 0f);
        s.Steps(150);
        Assert.Equal(sleeps, body.IsSleeping());
        if (!sleeps) return;
        float x = body.Position.X;
        body.AddForce(new Vector3(0f, 0f, 5f), ForceMode.VelocityChange);
        s.Steps(5);
        Assert.False(body.IsSleeping());
        // 5 m/s over five steps of 0.02 s carries it 0.5 m.
        Assert.True(body.Position.Z > 0.3f);
        // Falling asleep ended the drift along x. Had the old 0.3 m/s come back on waking, x would
        // have moved by 0.03 m.
        Assert.Equal(x, body.Position.X, 3);
    }
}
