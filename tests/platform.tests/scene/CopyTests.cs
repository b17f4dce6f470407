/*
 * Checks what Engine.Instantiate carries into a copy of an object tree and what it leaves behind.
 * Each test builds its objects in a fresh HeadlessHost, copies them, then compares the copy with
 * its source. Holder supplies the data: public fields and a property that must be copied,
 * references that must either follow the copy or stay put, and private counters that must restart.
 * Frames advance only through host.Step, so the first test can look at the copy both before and
 * after its first frame.
 */
using System.Numerics;
using Tankbattle.Platform;
using Xunit;

namespace Tankbattle.Platform.Tests;

public class CopyTests
{
    /// <summary>A component with designer values of each kind a copy must carry, and state it must not.</summary>
    public sealed class Holder : Component
    {
        /// <summary>
        /// The defaults here differ from the values the test writes, so a copy that was merely
        /// constructed anew would fail the comparison.
        /// </summary>
        public float Speed = 1f;
        public string Label = "";
        public Transform? Target;
        public Holder? Partner;
        public GameObject? Thing;
        public Transform[] Targets = Array.Empty<Transform>();

        public int Size { get; set; }

        /// <summary>
        /// Counts of calls received, plus one remembered value. They are private state, so a copy
        /// begins at zero and then counts only its own calls.
        /// </summary>
        private int awakes, starts, hidden;

        public int Awakened => awakes;

        public int Started => starts;

        public int Hidden => hidden;

        protected internal override void Awake() => awakes++;

        protected internal override void Start() => starts++;

        public void Remember(int value) => hidden = value;
    }

    [Fact]
    public void A_copy_carries_the_tree_its_designer_values_and_points_its_inner_references_at_itself()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var outside = e.CreateObject("Outside");
        var root = e.CreateObject("Root");
        root.Tag = "Finish";
        root.Layer = 9;
        root.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        root.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var child = e.CreateObject("Child", root.Transform);
        var off = e.CreateObject("Off", child.Transform);
        off.SetActive(false);
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.1f, 0.2f);
        box.Enabled = false;
        var a = root.AddComponent<Holder>();
        var b = child.AddComponent<Holder>();
        a.Speed = 4f;
        a.Label = "front";
        a.Size = 7;
        a.Target = child.Transform;
        a.Partner = b;
        // This object lies outside the copied tree, so the copy must keep pointing at the same
        // instance.
        a.Thing = outside;
        // One element inside the tree and one outside: the copied array must redirect the first
        // and keep the second.
        a.Targets = new[] { child.Transform, outside.Transform };
        a.Remember(5);
        b.Enabled = false;
        // Runs the first frame of the source, so its Started is 1 before copying. A copy that took
        // over private state would then show 1 instead of 0.
        host.Step();

        var copy = e.Instantiate(root);

        Assert.NotSame(root, copy);
        Assert.Equal(("Root", "Finish", 9), (copy.Name, copy.Tag, copy.Layer));
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(root.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(root.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.Equal(root.Transform.LocalScale, copy.Transform.LocalScale);
        var copiedChild = copy.Transform.Find("Child")!;
        Assert.False(copiedChild.Find("Off")!.GameObject.ActiveSelf);
        var copiedBox = copiedChild.GameObject.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(0.4f, 0.1f, 0.2f), false), (copiedBox.Size, copiedBox.Enabled));

        var ca = copy.GetComponent<Holder>()!;
        var cb = copiedChild.GameObject.GetComponent<Holder>()!;
        Assert.Equal((4f, "front", 7), (ca.Speed, ca.Label, ca.Size));
        Assert.Same(copiedChild, ca.Target);
        Assert.Same(cb, ca.Partner);
        Assert.Same(outside, ca.Thing);
        Assert.Equal(new[] { copiedChild, outside.Transform }, ca.Targets);
        // The array itself must be a new one, or changing an element through one holder would
        // change the other.
        Assert.NotSame(a.Targets, ca.Targets);
        Assert.False(cb.Enabled);
        // Private state starts afresh; the creation calls have run, the first frame has not.
        Assert.Equal((0, 1, 0), (ca.Hidden, ca.Awakened, ca.Started));
        host.Step();
        // The copy of b was copied as disabled, so the frame starts ca but not cb.
        Assert.Equal((1, 0), (ca.Started, cb.Started));
        Assert.Equal(1, a.Started);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_copy_made_under_a_parent_keeps_its_local_pose_there()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var holder = e.CreateObject("Holder");
        holder.Transform.Position = new Vector3(10f, 0f, 0f);
        var piece = e.CreateObject("Piece", holder.Transform);
        piece.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var copy = e.Instantiate(piece, holder.Transform);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        // The local pose (0, 1, 0) is kept under a parent at (10, 0, 0), which gives (10, 1, 0) in
        // the world.
        Assert.Equal(new Vector3(10f, 1f, 0f), copy.Transform.Position);
        // The source piece and its copy are now siblings.
        Assert.Equal(2, holder.Transform.Children.Count);
    }
}
