using System.Numerics;

namespace Tankbattle.Platform.Tests;

/// <summary>Builds small physics scenes in code on a headless engine.</summary>
public sealed class PhysicsScene : IDisposable
{
    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public PhysicsWorld Physics => Host.Engine.Physics;

    /// <summary>Runs physics steps (one frame of the step length each).</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Host.Engine.RunFrame(Physics.FixedDeltaTime);
    }

    public GameObject Object(string name, Vector3 position, Transform? parent = null, int layer = 0)
    {
        var go = Engine.CreateObject(name, parent);
        go.Layer = layer;
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A static box whose top face is at height 0, centred on the origin.</summary>
    public BoxCollider Ground(float size = 40f, int layer = 0)
    {
        var box = Object("Ground", new Vector3(0f, -0.5f, 0f), layer: layer).AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, int layer = 0, Transform? parent = null)
    {
        var go = Object("Ball", position, parent, layer);
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Crate(Vector3 position, Vector3 size, float mass = 1f, int layer = 0)
    {
        var go = Object("Crate", position, layer: layer);
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>An error line in the log is a fault of the code under test.</summary>
    public void Dispose()
    {
        var errors = Host.Errors.ToList();
        Host.Dispose();
        Assert.Empty(errors);
    }
}
