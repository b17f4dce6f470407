/*
 * Checks that the simulation repeats itself bit for bit. Run builds the same scene in a fresh
 * engine, steps it and returns the final poses in the order of creation, and the test compares two
 * threaded runs with each other and with a single-threaded one. The scene must be built in the
 * same order with the same numbers each time, or the comparison means nothing.
 */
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
}
