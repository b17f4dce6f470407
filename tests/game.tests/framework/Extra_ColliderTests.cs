/*
 * Runs extra colliders through physics steps on a headless engine: first their move to their own
 * layer and what they touch there, then the sideways push they give to another tank's extra
 * collider. Both tests apply the layer collision matrix first, because it decides which bodies
 * meet. FloatingBody makes bodies without gravity or drag, so that contacts and pushes alone
 * change their speed. Disposal fails a test that has logged an error.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class Extra_ColliderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private Engine E => host.Engine;

    public void Dispose()
    {
        Assert.Empty(host.Errors);
        host.Dispose();
    }

    private Rigidbody FloatingBody(string name, Vector3 position, float mass, int layer, Transform? parent = null)
    {
        var go = E.CreateObject(name, parent);
        go.Layer = layer;
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.Drag = 0f;
        return body;
    }

    [Fact]
    public void An_extra_collider_moves_to_its_layer_before_the_first_frame_and_then_meets_only_its_own_layer()
    {
        Layer_Settings_CS.Layers_Collision_Settings(E.Physics);
        var plate = E.CreateObject("Plate");
        plate.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        plate.AddComponent<Extra_Collider_CS>();
        // This second plate is on the extra layer from the start. It spans x 15 to 25 and the
        // first one -5 to 5, so the two never touch.
        var other = E.CreateObject("Other");
        other.Transform.Position = new Vector3(20f, 0f, 0f);
        other.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        other.Layer = Layer_Settings_CS.Extra_Collider_Layer;
        host.Step();
        Assert.Equal(Layer_Settings_CS.Extra_Collider_Layer, plate.Layer);
        Assert.Null(plate.GetComponent<Extra_Collider_CS>());

        // The falling bodies are added only after the plate has changed its layer, so they meet it
        // in its final state.
        var stranger = FloatingBody("Stranger", new Vector3(0f, 1f, 0f), 1f, 0);
        var peer = FloatingBody("Peer", new Vector3(20f, 1f, 0f), 1f, Layer_Settings_CS.Extra_Collider_Layer);
        foreach (var b in new[] { stranger, peer })
        {
            b.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
            b.UseGravity = true;
        }
        host.Run(1f);
        // The stranger on layer 0 has fallen through. The peer rests with its centre at 1: half
        // the plate's height, 0.5, plus the sphere's radius, 0.5.
        Assert.True(stranger.Position.Y < 0f);
        Assert.InRange(peer.Position.Y, 0.9f, 1.1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    [InlineData(8f)]
    public void The_push_follows_the_tanks_share_of_top_speed_each_physics_step(float speed)
    {
        const float force = 100f, otherMass = 1000f;
        Layer_Settings_CS.Layers_Collision_Settings(E.Physics);
        var hull = FloatingBody("MainBody", Vector3.Zero, 30000f, Layer_Settings_CS.Body_Layer);
        hull.GameObject.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 6f);
        var drive = hull.GameObject.AddComponent<Drive_Control_CS>();
        drive.Max_Speed = 8f;
        var extra = E.CreateObject("Extra", hull.Transform);
        extra.Layer = Layer_Settings_CS.Extra_Collider_Layer;
        extra.AddComponent<BoxCollider>().Size = new Vector3(5f, 3f, 8f);
        extra.AddComponent<Extra_Collider_Collision_Control_CS>().Collision_Impact_Force = force;

        // Another tank's extra collider beside the hull, riding along at the same speed.
        var other = FloatingBody("Other", new Vector3(3f, 0f, 0f), otherMass, Layer_Settings_CS.Extra_Collider_Layer);
        other.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        hull.Velocity = other.Velocity = new Vector3(0f, 0f, speed);
        host.Step(5);
        Assert.Equal(speed, drive.Current_Velocity, 3);
        // Earlier steps have pushed the body already, so the gain of exactly one step is taken as
        // a difference.
        float before = other.Velocity.X;
        host.Step(1);
        float gain = other.Velocity.X - before;
        // The force acts as an impulse, with no step length in the formula. At speed 4 it gives
        // 100 * 4 / 8 / 1000 = 0.05, and at speed 0 nothing.
        Assert.Equal(force * speed / drive.Max_Speed / otherMass, gain, 4);
        Assert.Equal(0f, hull.Velocity.X, 4);
    }
}
