/*
 * Checks that a NaN or infinite value set by game code is stopped before it reaches the simulation
 * and is reported only once. The test lets two balls settle, breaks one value as named by the
 * theory data, runs on for 100 steps and then inspects the error list and both bodies.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class FiniteGuardTests
{
    public static TheoryData<string> Faults => new() { "position", "rotation", "velocity", "angular velocity", "scale" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_non_finite_pose_or_velocity_never_reaches_the_engine_and_is_reported_once(string fault)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var bad = s.Ball(new Vector3(0f, 0.5f, 0f));
        // The centres are 0.9 m apart with radii of 0.5, so the balls press on each other and a
        // bad number could spread through the contact.
        var neighbour = s.Ball(new Vector3(0.9f, 0.5f, 0f));
        s.Steps(5);
        switch (fault)
        {
            case "position": bad.Transform.Position = new Vector3(float.NaN, 1f, 0f); break;
            case "rotation": bad.Transform.Rotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
            case "velocity": bad.Velocity = new Vector3(0f, float.PositiveInfinity, 0f); break;
            case "angular velocity": bad.AngularVelocity = new Vector3(float.NaN, 0f, 0f); break;
            default:
                // A collider added under a broken scale is left out of the world.
                var child = s.Object("Child", new Vector3(3f, 0.5f, 0f), bad.Transform);
                child.Transform.LocalScale = new Vector3(float.NaN, 1f, 1f);
                child.AddComponent<BoxCollider>();
                break;
        }
        s.Steps(100);
        var error = Assert.Single(s.Host.Errors);
        Assert.Contains("not a finite number", error);
        // The longer path is needed for the scale case, since the child's path also contains
        // "/Ball".
        Assert.Contains(fault == "scale" ? "/Ball/Child" : "/Ball", error);
        foreach (var rb in new[] { bad, neighbour })
        {
            Assert.True(float.IsFinite(rb.Position.X) && float.IsFinite(rb.Position.Y) && float.IsFinite(rb.Position.Z));
            // A length is not finite as soon as one component is NaN or infinite, so one check
            // covers all three.
            Assert.True(float.IsFinite(rb.Velocity.Length()) && float.IsFinite(rb.AngularVelocity.Length()));
        }
        Assert.InRange(neighbour.Position.Y, 0.4f, 0.6f);
        s.Host.Capture.Clear();
    }
}
