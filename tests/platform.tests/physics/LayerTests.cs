/*
 * Checks that layers decide what collides, what triggers and what rays hit, including changes made
 * while bodies already touch. TankMatrix fills the ignore matrix for the tests that need a
 * realistic one, and the others set single pairs or use only ray masks. A pair that ignores each
 * other shows as a ball falling through the ground, so the tests look for a height below zero.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class LayerTests
{
    /// <summary>The tank game's matrix steps, made with the platform's calls.</summary>
    private static void TankMatrix(PhysicsWorld p)
    {
        // Order matters, as a later call overrides an earlier one. Layers 13 and 14 are first cut
        // off from layers 0 to 14, themselves included, and then 13 with 12 and 14 with 14 are
        // allowed again. Layers from 15 up are not touched, which is why 10 still meets 20.
        p.IgnoreLayerCollision(9, 9);
        p.IgnoreLayerCollision(9, 11);
        for (int i = 0; i <= 14; i++) p.IgnoreLayerCollision(10, i);
        p.IgnoreLayerCollision(12, 12);
        p.IgnoreLayerCollision(12, 9);
        for (int i = 0; i <= 14; i++) p.IgnoreLayerCollision(13, i);
        p.IgnoreLayerCollision(13, 12, false);
        for (int i = 0; i <= 14; i++) p.IgnoreLayerCollision(14, i);
        p.IgnoreLayerCollision(14, 14, false);
    }

    [Theory]
    [InlineData(14, 14, true)]
    [InlineData(14, 13, false)]
    [InlineData(14, 0, false)]
    [InlineData(13, 12, true)]
    [InlineData(13, 11, false)]
    [InlineData(13, 13, false)]
    [InlineData(10, 10, false)]
    [InlineData(10, 0, false)]
    [InlineData(9, 9, false)]
    [InlineData(9, 11, false)]
    [InlineData(12, 12, false)]
    [InlineData(12, 11, true)]
    [InlineData(10, 20, true)]
    [InlineData(20, 20, true)]
    public void Ignoring_layer_pairs_never_touch_and_never_trigger(int ballLayer, int otherLayer, bool meet)
    {
        using var s = new PhysicsScene();
        TankMatrix(s.Physics);
        s.Ground(layer: otherLayer);
        var ball = s.Ball(new Vector3(0f, 1f, 0f), layer: ballLayer);
        var zone = s.Object("Zone", new Vector3(10f, 0f, 0f), layer: otherLayer).AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(4f, 4f, 4f);
        var recorder = zone.GameObject.AddComponent<PhysicsRecorder>();
        // The falling ball stays at x = 0, outside the zone that spans x = 8 to 12, so a
        // "trigger-enter Ball" entry can only come from this visitor.
        var visitor = s.Ball(new Vector3(10f, 10f, 0f), layer: ballLayer);
        visitor.UseGravity = false;
        visitor.Velocity = new Vector3(0f, -10f, 0f);
        s.Steps(60);
        Assert.Equal(meet, ball.Position.Y > 0f);
        Assert.Equal(meet, recorder.Journal.Contains("trigger-enter Ball"));
    }

    /// <summary>
    /// Bit n of the mask selects layer n. For example -21509 has every bit set except 2, 10, 12 and
    /// 14, since 4 + 1024 + 4096 + 16384 = 21508 and ~21508 = -21509. Layer 31 is the sign bit, set
    /// in negative masks and clear in 2048.
    /// </summary>
    [Theory]
    [InlineData(-21509, new[] { 2, 10, 12, 14 })]
    [InlineData(-22021, new[] { 2, 9, 10, 12, 14 })]
    [InlineData(-19461, new[] { 2, 10, 11, 14 })]
    [InlineData(2048, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 13, 14, 15, 31 })]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, new[] { 2 })]
    public void Ray_masks_select_their_layers(int mask, int[] excluded)
    {
        using var s = new PhysicsScene();
        var layers = Enumerable.Range(0, 16).Append(31).ToArray();
        foreach (int layer in layers)
        {
            // Plates 1 m wide stand 3 m apart, so each ray can meet only its own plate.
            s.Object("Plate" + layer, new Vector3(layer * 3f, 0f, 0f), layer: layer).AddComponent<BoxCollider>();
        }
        foreach (int layer in layers)
        {
            bool hit = s.Physics.Raycast(new Vector3(layer * 3f, 5f, 0f), -Vector3.UnitY, out var h, layerMask: mask);
            Assert.True(hit != excluded.Contains(layer), $"layer {layer}");
            if (hit) Assert.Equal(layer, h.GameObject.Layer);
        }
    }

    [Fact]
    public void A_layer_changed_at_run_time_lets_go_of_what_the_new_layer_ignores()
    {
        using var s = new PhysicsScene();
        TankMatrix(s.Physics);
        s.Ground();
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        s.Steps(20);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        // The ball already rests on the ground, so the change has to end an existing contact and
        // not just prevent new ones.
        ball.GameObject.Layer = 14;
        s.Steps(30);
        Assert.True(ball.Position.Y < 0f);
    }

    [Fact]
    public void A_matrix_changed_while_bodies_touch_takes_effect_at_once()
    {
        using var s = new PhysicsScene();
        s.Ground(layer: 3);
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f), layer: 4);
        s.Steps(20);
        s.Physics.IgnoreLayerCollision(3, 4);
        s.Steps(30);
        Assert.True(ball.Position.Y < 0f);
        // The pair is asked for in reverse order, as the matrix must be symmetric.
        Assert.True(s.Physics.GetIgnoreLayerCollision(4, 3));
    }
}
