/*
 * Checks hinge, fixed and suspension joints against values worked out by hand: angles, speeds,
 * forces and travel. Each test sets up the joint, runs enough steps for the motion to settle or to
 * reach its limit, and reads the joint's own figures together with the body's pose. A joint
 * without a ConnectedBody holds its body to the world, which Bar and the break test rely on.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class JointTests
{
    /// <summary>A floating bar held to the world by a hinge about the world y axis at its centre.</summary>
    private static (Rigidbody Bar, HingeJoint Hinge) Bar(PhysicsScene s)
    {
        var bar = s.Crate(new Vector3(0f, 5f, 0f), new Vector3(2f, 0.2f, 0.2f), mass: 10f);
        bar.UseGravity = false;
        var hinge = bar.GameObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        return (bar, hinge);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void A_hinge_spring_brings_the_body_to_its_target_angle(float target)
    {
        using var s = new PhysicsScene();
        var (bar, hinge) = Bar(s);
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring(200f, 20f, target);
        s.Steps(200);
        Assert.Equal(target, hinge.Angle, 0);
        // The angle is measured again from the bar's own direction, so a joint that reports its
        // target without turning the body, or turns it the wrong way, fails.
        float turned = Maths.SignedAngle(Vector3.UnitX, bar.Transform.Right, Vector3.UnitY);
        Assert.Equal(target, turned, 0);
        Assert.Equal(0f, hinge.Velocity, 2);
        Assert.Equal(new Vector3(0f, 5f, 0f), bar.Position);
    }

    [Fact]
    public void A_hinge_motor_turns_at_its_target_speed_until_a_limit_stops_it()
    {
        using var s = new PhysicsScene();
        var (_, hinge) = Bar(s);
        hinge.UseMotor = true;
        // The motor speed is in radians per second while the limits are in degrees. After 20 steps
        // the bar has turned 0.4 rad, about 23°, and is still short of the limit at 40°. A further
        // 100 steps would take it past 130° if nothing stopped it.
        hinge.Motor = new JointMotor(1f, 1000f);
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-20f, 40f);
        s.Steps(20);
        Assert.Equal(1f, hinge.Velocity, 2);
        s.Steps(100);
        Assert.InRange(hinge.Angle, 39f, 41f);
        Assert.Equal(0f, hinge.Velocity, 1);
    }

    [Theory]
    [InlineData(typeof(FixedJoint), 0.8f, true)]
    [InlineData(typeof(FixedJoint), 1.2f, false)]
    [InlineData(typeof(HingeJoint), 0.8f, true)]
    [InlineData(typeof(HingeJoint), 1.2f, false)]
    [InlineData(typeof(SuspensionJoint), 0.8f, true)]
    [InlineData(typeof(SuspensionJoint), 1.2f, false)]
    public void A_joint_breaks_above_its_break_force_and_not_below(Type type, float factor, bool breaks)
    {
        using var s = new PhysicsScene();
        const float mass = 50f;
        float weight = mass * 9.81f;
        var load = s.Ball(new Vector3(0f, 5f, 0f), radius: 0.3f, mass: mass);
        var log = load.GameObject.AddComponent<PhysicsRecorder>();
        var joint = (Joint)load.GameObject.AddComponent(type);
        // The weight is 50 * 9.81 = 490.5 N, so the joint gives way at 392 N in the 0.8 case and
        // must hold up to 589 N in the 1.2 case.
        joint.BreakForce = weight * factor;
        if (joint is SuspensionJoint suspension)
        {
            // Critical damping is 2 * sqrt(20000 * 50) = 2000, and the joint has twice that. An
            // overshoot would raise the force above the weight and could break the joint in the
            // 1.2 case. The spring gives by 490.5 / 20000 = 0.025 m, which is within the height
            // range checked below.
            suspension.UseSpring = true;
            // Damped well past critical, so the load settles without overshoot.
            suspension.Spring = new JointSpring(20000f, 4000f, 0f);
        }
        s.Steps(30);
        if (breaks)
        {
            var force = Assert.Single(log.Breaks);
            Assert.InRange(force, weight * factor, weight * 1.5f);
            Assert.False(joint.IsAlive);
            // A freed load falls about 1.8 m in the 0.6 s run, less the moment before the break.
            Assert.True(load.Position.Y < 4f);
        }
        else
        {
            Assert.Empty(log.Breaks);
            Assert.True(joint.IsAlive);
            Assert.InRange(joint.CurrentForce, weight * 0.98f, weight * 1.02f);
            Assert.InRange(load.Position.Y, 4.95f, 5.01f);
        }
    }

    [Fact]
    public void A_suspended_wheel_travels_under_load_springs_back_and_spins_only_about_its_axle()
    {
        using var s = new PhysicsScene();
        const float mass = 10f, stiffness = 2000f;
        var hull = s.Crate(new Vector3(0f, 5f, 0f), new Vector3(2f, 0.5f, 4f), mass: 1000f);
        hull.IsKinematic = true;
        var wheel = s.Ball(new Vector3(1.5f, 4.5f, 0f), radius: 0.4f, mass: mass);
        // Without drag, the spin given later keeps its 5 rad/s and can be compared directly.
        wheel.AngularDrag = 0f;
        var mount = wheel.GameObject.AddComponent<SuspensionJoint>();
        mount.ConnectedBody = hull;
        mount.Axis = Vector3.UnitX;
        mount.UseSpring = true;
        mount.Spring = new JointSpring(stiffness, 100f, 0f);
        s.Steps(150);
        // At rest the spring force equals the weight, so the wheel hangs 98.1 / 2000 = 0.049 m
        // below its rest point. Position is negative downwards.
        float sag = -mass * 9.81f / stiffness;
        Assert.Equal(sag, mount.Position, 2);
        Assert.Equal(4.5f + sag, wheel.Position.Y, 2);
        Assert.Equal(1.5f, wheel.Position.X, 3);

        wheel.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        s.Steps(5);
        Assert.True(mount.Position > 0.05f);
        s.Steps(150);
        Assert.Equal(sag, mount.Position, 2);

        // The push has equal parts about x, the axle, and about z. Only the first may survive.
        wheel.AddTorque(new Vector3(5f, 0f, 5f), ForceMode.VelocityChange);
        s.Steps(10);
        Assert.Equal(5f, wheel.AngularVelocity.X, 1);
        // The mount lets the axle (x) turn and holds the wheel's other turns within a degree.
        Assert.True(Maths.Angle(Vector3.UnitX, wheel.Transform.Right) < 1f);
    }

    [Fact]
    public void Joined_bodies_do_not_collide_unless_the_joint_allows_it()
    {
        foreach (bool enable in new[] { false, true })
        {
            using var s = new PhysicsScene();
            var a = s.Crate(new Vector3(0f, 5f, 0f), Vector3.One, mass: 1f);
            // The boxes are 1 m wide with centres 0.5 m apart, so they overlap from the start and
            // an allowed contact must show up. The hinge anchor lies at the centre of a.
            var b = s.Crate(new Vector3(0.5f, 5f, 0f), Vector3.One, mass: 1f);
            a.UseGravity = b.UseGravity = false;
            a.IsKinematic = true;
            var hinge = b.GameObject.AddComponent<HingeJoint>();
            hinge.ConnectedBody = a;
            hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
            hinge.Axis = Vector3.UnitY;
            hinge.EnableCollision = enable;
            var log = b.GameObject.AddComponent<PhysicsRecorder>();
            s.Steps(20);
            Assert.Equal(enable, log.Enters.Count > 0);
        }
    }
}
