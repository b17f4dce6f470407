using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class DeterminismTests
{
    /// <summary>A pile of crates and balls on terrain, a hinged pair and a trigger, stepped for four seconds.</summary>
    private static List<(Vector3, Quaternion)> Run(bool multiThreaded)
    {
        using var s = new PhysicsScene();
        s.Physics.MultiThreaded = multiThreaded;
        // The pile is smaller than the world's threshold for waking the workers.
        s.Physics.MultiThreadedMinimumBodies = 1;
        var heights = Enumerable.Range(0, 33 * 33).Select(i => MathF.Sin(i % 33 * 0.4f) + MathF.Cos(i / 33 * 0.3f)).ToArray();
        s.Object("Terrain", new Vector3(-16f, 0f, -16f)).AddComponent<TerrainCollider>().Heights = new HeightField(33, 33, Vector2.One, heights);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 24; i++)
        {
            var p = new Vector3(i % 4 - 1.5f, 3f + i * 0.7f, i / 4 % 3 - 1f);
            bodies.Add(i % 2 == 0 ? s.Crate(p, new Vector3(0.8f, 0.5f, 0.6f), mass: 2f) : s.Ball(p, radius: 0.35f));
        }
        var hinged = s.Crate(new Vector3(5f, 3f, 0f), new Vector3(1f, 0.2f, 0.2f), mass: 3f);
        var hinge = hinged.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = bodies[0];
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        bodies.Add(hinged);
        var zone = s.Object("Zone", new Vector3(0f, 1f, 0f)).AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(3f, 2f, 3f);
        s.Steps(200);
        // Proves that the run took the intended path. Without it, a threaded run that quietly
        // stayed on one thread would still match the others.
        Assert.Equal(multiThreaded ? 200 : 0, s.Physics.Simulation.StepsOnWorkers);
        return bodies.Select(b => (b.Position, b.Rotation)).ToList();
    }

    [Fact]
    public void The_same_scene_stepped_in_two_fresh_engines_ends_in_identical_poses_with_or_without_worker_threads()
    {
        var first = Run(multiThreaded: true);
        var second = Run(multiThreaded: true);
        var single = Run(multiThreaded: false);
        // The poses are compared without any tolerance, so a difference in the last bit of one
        // float fails the test.
        Assert.Equal(first, second);
        Assert.Equal(first, single);
        // Something happened: the pile fell and spread.
        Assert.True(first.Select(p => p.Item1.Y).Max() < 10f);
    }

    /// <summary>
    /// Balls rolling over a bumpy terrain while a component holds each one's height from frame to
    /// frame, as the wheels' stabilisers do: every step moves the bodies by hand a little, and the
    /// broad phase keeps re-inserting their shapes with boxes widened by random amounts drawn in the
    /// order its worker threads report them. Many new sphere-triangle contacts come each step too.
    /// </summary>
    private static List<(Vector3, Quaternion)> Rolling(bool multiThreaded)
    {
        using var s = new PhysicsScene();
        s.Physics.MultiThreaded = multiThreaded;
        s.Physics.MultiThreadedMinimumBodies = 1;
        const int n = 41;
        var heights = Enumerable.Range(0, n * n).Select(i => 0.3f * MathF.Sin(i % n * 0.9f) * MathF.Cos(i / n * 0.7f)).ToArray();
        s.Object("Terrain", new Vector3(-20f, 0f, -20f)).AddComponent<TerrainCollider>().Heights = new HeightField(n, n, Vector2.One, heights);
        var balls = new List<Rigidbody>();
        for (int x = 2; x < n - 2; x += 3)
        {
            for (int z = 2; z < 12; z += 3)
            {
                var ball = s.Ball(new Vector3(x - 20f, 1.5f, z - 20f), radius: 0.4f);
                ball.Velocity = new Vector3(0.5f, 0f, 6f);
                ball.GameObject.AddComponent<HeightCap>().Top = 1.2f;
                balls.Add(ball);
            }
        }
        s.Steps(150);
        return balls.Select(b => (b.Position, b.Rotation)).ToList();
    }

    [Fact]
    public void Bodies_moved_by_hand_while_they_roll_end_alike_with_or_without_worker_threads()
    {
        var single = Rolling(multiThreaded: false);
        for (int run = 0; run < 3; run++) Assert.Equal(single, Rolling(multiThreaded: true));
        // They rolled on over the bumps.
        Assert.Contains(single, p => p.Item1.Z > 0f);
    }

    /// <summary>Crates dropped flat onto a terrain: each lands on several triangles in one step.</summary>
    private static List<string> Landings(bool multiThreaded)
    {
        using var s = new PhysicsScene();
        s.Physics.MultiThreaded = multiThreaded;
        s.Physics.MultiThreadedMinimumBodies = 1;
        const int n = 33;
        s.Object("Terrain", new Vector3(-16f, 0f, -16f)).AddComponent<TerrainCollider>().Heights = new HeightField(n, n, Vector2.One, new float[n * n]);
        var recorders = new List<PhysicsRecorder>();
        for (int i = 0; i < 60; i++)
        {
            var crate = s.Crate(new Vector3(i % 10 * 3f - 14f, 0.6f + i * 0.01f, i / 10 * 4f - 12f), new Vector3(1.5f, 0.2f, 1.5f));
            recorders.Add(crate.GameObject.AddComponent<PhysicsRecorder>());
        }
        s.Steps(60);
        return recorders.Select(r => string.Join(";", r.Enters.Select(e => $"{e.Contacts[0].Point} {e.RelativeVelocity}"))).ToList();
    }

    [Fact]
    public void A_body_landing_on_several_triangles_at_once_is_told_of_the_same_contact_with_or_without_worker_threads()
    {
        var single = Landings(multiThreaded: false);
        Assert.All(single, e => Assert.NotEmpty(e));
        for (int run = 0; run < 3; run++) Assert.Equal(single, Landings(multiThreaded: true));
    }
}


/// <summary>Keeps its body no higher than a height each frame, nudging it down by hand.</summary>
public sealed class HeightCap : Component
{
    public float Top;

    protected internal override void Update()
    {
        var p = Transform.Position;
        if (p.Y > Top) Transform.Position = new Vector3(p.X, Top, p.Z);
        else Transform.Position = new Vector3(p.X, p.Y - 0.002f, p.Z);
    }
}
