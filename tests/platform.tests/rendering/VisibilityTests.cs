/*
 * Checks which renderers count as visible, who is told about it, and how cameras are ranked.
 * Visibility is settled during Step, so the tests move or disable something, step the host and
 * then read IsVisible or the calls a Watcher has logged. Scene builds the simple case of one
 * camera and one box, while Part adds single boxes for hierarchies and crowds. The camera stays at
 * the origin looking along +z, so a negative z puts a box behind it.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class VisibilityTests
{
    /// <summary>
    /// Logs the callbacks in order, so a repeated or missing call shows up as a different list. Its
    /// presence also makes the engine keep track of the renderer.
    /// </summary>
    private sealed class Watcher : Component
    {
        public List<string> Calls { get; } = new();

        protected internal override void OnBecameVisible() => Calls.Add("visible");

        protected internal override void OnBecameInvisible() => Calls.Add("invisible");
    }

    /// <summary>
    /// The box has sides of 1 and so reaches 0.5 from the given point; the far plane is at 100. The
    /// caller must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera, MeshRenderer Renderer, Watcher Watcher) Scene(Vector3 at)
    {
        var host = new HeadlessHost();
        var eye = host.Engine.CreateObject("Eye");
        var cam = eye.AddComponent<Camera>();
        cam.FarClipPlane = 100f;
        var box = host.Engine.CreateObject("Box");
        box.Transform.Position = at;
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = MeshShapes.Box(Vector3.One);
        var w = box.AddComponent<Watcher>();
        return (host, cam, r, w);
    }

    /// <summary>
    /// Visibility goes by the box's extent, not its centre: at z = 100.4 the near face is at 99.9,
    /// just inside the far plane, and at x = 6.6 the inner side is at 6.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(0f, 0f, 150f, false)] // beyond the far plane
    [InlineData(0f, 0f, 100.4f, true)] // reaches back across the far plane
    [InlineData(40f, 0f, 10f, false)] // far outside the side planes
    [InlineData(6.6f, 0f, 10f, true)] // pokes in at the edge of a 16:9 view
    public void A_renderer_is_visible_while_a_camera_view_holds_any_of_it(float x, float y, float z, bool expected)
    {
        var (host, _, r, _) = Scene(new Vector3(x, y, z));
        using (host)
        {
            host.Step();
            Assert.Equal(expected, r.IsVisible);
        }
    }

    [Fact]
    public void Its_object_hears_each_change_once_and_disabling_hides_it()
    {
        var (host, cam, r, w) = Scene(new Vector3(0f, 0f, 10f));
        using (host)
        {
            // Three steps in view must still give a single call, since only changes are reported.
            host.Step(3);
            Assert.Equal(new[] { "visible" }, w.Calls);
            r.Transform.Position = new Vector3(0f, 0f, -10f);
            host.Step(2);
            Assert.Equal(new[] { "visible", "invisible" }, w.Calls);
            r.Transform.Position = new Vector3(0f, 0f, 10f);
            host.Step();
            // With its only camera off, nothing sees the box, which counts as becoming invisible
            // just like moving out of view.
            cam.Enabled = false;
            host.Step();
            Assert.False(r.IsVisible);
            cam.Enabled = true;
            host.Step();
            r.Enabled = false;
            host.Step();
            // Three pairs: one ended by the move, one by the disabled camera and one by the
            // disabled renderer.
            Assert.Equal(new[] { "visible", "invisible", "visible", "invisible", "visible", "invisible" }, w.Calls);
        }
    }

    [Fact]
    public void A_camera_that_does_not_draw_the_layer_does_not_see_it()
    {
        var (host, cam, r, _) = Scene(new Vector3(0f, 0f, 10f));
        using (host)
        {
            r.GameObject.Layer = 9;
            // Sets every bit except 9, so this camera draws all layers but the box's.
            cam.CullingMask = ~(1 << 9);
            host.Step();
            Assert.False(r.IsVisible);
            var second = host.Engine.CreateObject("Second").AddComponent<Camera>();
            // The second camera covers only a corner of the screen, yet one camera that draws the
            // layer is enough.
            second.Rect = new RectangleF(0.7f, 0.7f, 0.3f, 0.3f);
            host.Step();
            Assert.True(r.IsVisible);
        }
    }

    private static MeshRenderer Part(HeadlessHost host, string name, Vector3 at, Transform? parent = null)
    {
        var go = host.Engine.CreateObject(name, parent);
        // Position is set after parenting and is a world position, so the place given holds
        // whatever the parent's own.
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshShapes.Box(Vector3.One);
        return r;
    }

    [Fact]
    public void An_object_without_a_renderer_hears_its_child_parts_together_while_any_is_seen()
    {
        using var host = new HeadlessHost();
        host.Engine.CreateObject("Eye").AddComponent<Camera>().FarClipPlane = 100f;
        var hull = host.Engine.CreateObject("Hull");
        var w = hull.AddComponent<Watcher>();
        var front = Part(host, "Front", new Vector3(0f, 0f, 10f), hull.Transform);
        var back = Part(host, "Back", new Vector3(0f, 0f, 12f), hull.Transform);
        // A grandchild belongs to its own parent, and a child that listens hears only itself.
        var turret = host.Engine.CreateObject("Turret", hull.Transform);
        // Gun and Own start behind the camera, so the hull's first call can come only from Front
        // or Back.
        Part(host, "Gun", new Vector3(0f, 0f, -10f), turret.Transform);
        var own = Part(host, "Own", new Vector3(0f, 0f, -10f), hull.Transform);
        var ownWatcher = own.GameObject.AddComponent<Watcher>();
        host.Step(2);
        Assert.Equal(new[] { "visible" }, w.Calls);
        // Front leaves but Back is still in view, so the hull hears nothing until Back is disabled
        // too.
        front.Transform.Position = new Vector3(0f, 0f, -10f);
        host.Step();
        Assert.Equal(new[] { "visible" }, w.Calls);
        back.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "visible", "invisible" }, w.Calls);
        // Both excluded parts come into view while the hull's own stay hidden. The hull's list
        // must not change, and only Own's watcher gets a call.
        own.Transform.Position = new Vector3(0f, 0f, 10f);
        turret.Transform.GetChild(0).Position = new Vector3(0f, 0f, 10f);
        host.Step();
        Assert.Equal(new[] { "visible", "invisible" }, w.Calls);
        Assert.Equal(new[] { "visible" }, ownWatcher.Calls);

        // Losing its last seen part is being seen no more.
        back.Enabled = true;
        host.Step();
        Assert.Equal("visible", w.Calls[^1]);
        // Front has been behind the camera since its move, so Back is the part whose loss counts;
        // the hull hears of it in the following step.
        host.Engine.DestroyImmediate(front.GameObject);
        host.Engine.DestroyImmediate(back.GameObject);
        host.Step();
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible" }, w.Calls);
    }

    [Fact]
    public void Only_renderers_someone_listens_to_or_asks_about_are_worked_out_each_frame()
    {
        using var host = new HeadlessHost();
        var eye = host.Engine.CreateObject("Eye");
        eye.AddComponent<Camera>().FarClipPlane = 100f;
        var rendering = host.Engine.Rendering;
        // None of these five has a listener, so they should cost nothing until someone asks.
        var quiet = Enumerable.Range(0, 5).Select(i => Part(host, "Quiet" + i, new Vector3(i, 0f, 10f))).ToList();
        var heard = Part(host, "Heard", new Vector3(0f, 0f, 10f));
        heard.GameObject.AddComponent<Watcher>();
        host.Step();
        Assert.Equal(1, rendering.RenderersWatched);

        // Asking starts the watch, with the answer of this moment.
        Assert.True(quiet[0].IsVisible);
        host.Step();
        Assert.Equal(2, rendering.RenderersWatched);
        // Half a turn about y puts all the boxes behind the camera.
        eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.Step();
        Assert.False(quiet[0].IsVisible);
        // First question about this one: the answer is worked out on the spot, already for the
        // turned camera, and it joins Heard and the first quiet box as the third one watched.
        Assert.False(quiet[1].IsVisible);
        host.Step();
        Assert.Equal(3, rendering.RenderersWatched);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_for_it_and_cameras_draw_by_depth()
    {
        using var host = new HeadlessHost();
        Camera Make(string name, float depth, string tag)
        {
            var go = host.Engine.CreateObject(name);
            go.Tag = tag;
            var c = go.AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        var gun = Make("Gun", 5f, Camera.MainCameraTag);
        var overview = Make("Overview", -1f, GameObject.Untagged);
        var main = Make("Main", 0f, Camera.MainCameraTag);
        // Gun and Main both carry the tag. Disabling Gun hands the role to Main at once, without a
        // step.
        Assert.Same(gun, host.Engine.Rendering.MainCamera);
        gun.Enabled = false;
        Assert.Same(main, host.Engine.Rendering.MainCamera);
        gun.Enabled = true;
        var order = new List<Camera>();
        // Fills the caller's list in ascending depth, −1, 0, 5, so a camera of greater depth draws
        // over the earlier ones. Gun had to be enabled again to be included.
        host.Engine.Rendering.GetDrawingCameras(order);
        Assert.Equal(new[] { overview, main, gun }, order);
    }
}
