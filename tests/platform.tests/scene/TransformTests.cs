/*
 * Checks that a node's world pose and its pose version stay right when the node or something above
 * it changes. The constructor builds a fresh tree in a headless engine for each test case: top
 * holds middle and sibling, middle holds leaf, and elsewhere is a root of its own. The theory
 * compares versions read before and after one named change, while the other test compares world
 * positions with ones worked out by hand.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

/// <summary>World poses recomputed after changes above a node, and the pose version the physics watches for moves.</summary>
public class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform top, middle, leaf, sibling, elsewhere;

    public TransformTests()
    {
        var e = host.Engine;
        top = e.CreateObject("Top").Transform;
        middle = e.CreateObject("Middle", top).Transform;
        leaf = e.CreateObject("Leaf", middle).Transform;
        sibling = e.CreateObject("Sibling", top).Transform;
        elsewhere = e.CreateObject("Elsewhere").Transform;
    }

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Changes => new() { "top moves", "top turns", "top grows", "middle moves", "leaf moves", "middle moves twice", "leaf joins an untouched tree" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_or_at_a_node_grows_its_version_and_no_other_change_does(string change)
    {
        middle.LocalPosition = new Vector3(1f, 0f, 0f);
        // Reading the leaf brings its world pose up to date, so the versions noted next belong to
        // a settled tree.
        _ = leaf.Position;
        long leafBefore = leaf.PoseVersion, siblingBefore = sibling.PoseVersion, topBefore = top.PoseVersion;
        // A change elsewhere, made first, gives out a newer stamp than anything the tree holds.
        elsewhere.Position = new Vector3(9f, 9f, 9f);
        switch (change)
        {
            case "top moves": top.Position = new Vector3(0f, 5f, 0f); break;
            case "top turns": top.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); break;
            case "top grows": top.LocalScale = new Vector3(2f); break;
            case "middle moves": middle.LocalPosition = new Vector3(2f, 0f, 0f); break;
            case "leaf moves": leaf.LocalPosition = new Vector3(0f, 1f, 0f); break;
            case "middle moves twice":
                middle.LocalPosition = new Vector3(2f, 0f, 0f);
                // The version is read between the two moves, so the second move has to raise it
                // again on its own.
                long between = leaf.PoseVersion;
                middle.LocalPosition = new Vector3(3f, 0f, 0f);
                Assert.True(leaf.PoseVersion > between);
                break;
            // The leaf is asked to keep its place in the world, yet its version must still grow.
            case "leaf joins an untouched tree": leaf.SetParent(elsewhere, worldPositionStays: true); break;
        }
        Assert.True(leaf.PoseVersion > leafBefore, "the leaf's version grows");
        // Sibling and top are touched only by changes to top; in the other cases both comparisons
        // must come out false.
        bool atTop = change.StartsWith("top", StringComparison.Ordinal);
        Assert.Equal(atTop, sibling.PoseVersion > siblingBefore);
        Assert.Equal(atTop, top.PoseVersion > topBefore);
        // Not growing could also mean shrinking, so this rules out a version that goes back.
        Assert.True(sibling.PoseVersion >= siblingBefore && top.PoseVersion >= topBefore);
    }

    [Fact]
    public void World_poses_follow_every_change_above_however_often_and_in_whatever_order_they_are_read()
    {
        middle.LocalPosition = new Vector3(1f, 0f, 0f);
        leaf.LocalPosition = new Vector3(0f, 0f, 1f);
        Assert.Equal(new Vector3(1f, 0f, 1f), leaf.Position);
        // Two moves above a dirty node before any read, then a turn of the top after the middle was read.
        top.Position = new Vector3(10f, 0f, 0f);
        middle.LocalPosition = new Vector3(2f, 0f, 0f);
        Assert.Equal(new Vector3(12f, 0f, 0f), middle.Position);
        top.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The leaf lies at (2, 0, 0) + (0, 0, 1) = (2, 0, 1) from top; that offset is turned
        // first, then top's position is added.
        var expected = new Vector3(10f, 0f, 0f) + Vector3.Transform(new Vector3(2f, 0f, 1f), top.Rotation);
        Assert.True(Vector3.Distance(expected, leaf.Position) < 1e-4f, $"{leaf.Position} ≠ {expected}");
        top.LocalScale = new Vector3(2f);
        // Scale applies before the turn and doubles the offset to (4, 0, 2), while top's own
        // position stays at (10, 0, 0).
        expected = new Vector3(10f, 0f, 0f) + Vector3.Transform(new Vector3(4f, 0f, 2f), top.Rotation);
        Assert.True(Vector3.Distance(expected, leaf.Position) < 1e-4f, $"{leaf.Position} ≠ {expected}");
    }
}
