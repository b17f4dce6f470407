/*
 * Checks how DrawBatcher sorts the renderers of a scene into groups that can be drawn together,
 * for the shadow pass and for the camera's pass. Place puts renderers into a headless host, and
 * Collect runs a fresh batcher over them with a volume wide enough for nearly all. The tests then
 * read Groups and Transparent. The last test keeps one batcher over many frames, calling Collect
 * and then EndFrame in each, to see that nothing builds up.
 */
using System.Numerics;
using Tankbattle.Platform.Raylib;

namespace Tankbattle.Platform.Tests;

public class DrawBatcherTests
{
    private static readonly Material Olive = new() { Color = new Color(0.4f, 0.45f, 0.2f) };

    /// <summary>
    /// A cube reaching 1000 m each way. The bits of i choose the corner, the lowest for x, the next
    /// for y and the highest for z: corner 5 is (1000, -1000, 1000).
    /// </summary>
    private static Frustum Everywhere()
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) c[i] = new Vector3((i & 1) == 0 ? -1000f : 1000f, (i & 2) == 0 ? -1000f : 1000f, i < 4 ? -1000f : 1000f);
        return Frustum.FromCorners(c);
    }

    private static MeshRenderer Place(HeadlessHost host, Mesh mesh, Material material, Vector3 at)
    {
        var go = host.Engine.CreateObject("Part");
        go.Transform.Position = at;
        // The yaw depends on x, so parts standing side by side are turned differently and a mix-up
        // of their transforms shows.
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * at.X, 0.2f, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    private static DrawBatcher Collect(HeadlessHost host, bool shadows, bool instancing = true)
    {
        var batch = new DrawBatcher(shadows) { Instancing = instancing };
        // A mask of -1 has all its bits set, so no layer is left out.
        batch.Collect(host.Engine.Rendering, Everywhere(), -1, Vector3.Zero);
        return batch;
    }

    /// <summary>Where an instance puts a point of the mesh its group draws, in the game's world.</summary>
    private static Vector3 Placed(Matrix4x4 instance, Vector3 local) => Vector3.Transform(local, Matrix4x4.Transpose(instance) * RightHandedMirror.Flip);

    [Fact]
    public void The_shadow_pass_draws_one_mesh_in_every_look_as_one_group()
    {
        using var host = new HeadlessHost();
        var mesh = MeshShapes.BevelBox(new Vector3(2f, 1f, 3f), 0.2f);
        Place(host, mesh, Olive, new Vector3(0f, 0f, 5f));
        Place(host, mesh, new Material { Color = Color.White, Texture = ProceduralTextures.Find("camo") }, new Vector3(4f, 0f, 5f));
        Place(host, mesh, new Material { Color = Olive.Color, TextureOffset = new Vector2(0.25f, 0f) }, new Vector3(8f, 0f, 5f));

        var shadow = Collect(host, shadows: true);
        var g = Assert.Single(shadow.Groups);
        Assert.Same(mesh, g.Mesh);
        Assert.Equal(3, g.Count);
        // The three materials differ in colour, texture or texture offset. That splits them in the
        // camera's pass but not in the shadow pass, where they formed one group.
        Assert.Equal(3, Collect(host, shadows: false).Groups.Count);
    }

    [Fact]
    public void Stretched_shapes_share_their_unit_mesh_where_nothing_drawn_changes()
    {
        using var host = new HeadlessHost();
        var boxes = new[] { new Vector3(1f, 2f, 3f), new Vector3(0.2f, 0.2f, 4f), new Vector3(5f, 1f, 1f) }
            .Select((s, i) => Place(host, MeshShapes.Box(s), Olive, new Vector3(3f * i, 1f, 2f))).ToList();
        // These differ only in radius; height and number of sides are the same.
        var wheels = new[] { 0.3f, 0.45f, 0.6f }.Select((radius, i) => Place(host, MeshShapes.Cylinder(radius, 0.2f, 16), Olive, new Vector3(3f * i, 0f, -4f))).ToList();

        var shadow = Collect(host, shadows: true);
        Assert.Equal(2, shadow.Groups.Count);
        // Relies on groups, and the instances within them, coming in the order the parts were
        // placed.
        foreach (var (group, parts) in new[] { (shadow.Groups[0], boxes), (shadow.Groups[1], wheels) })
        {
            Assert.Equal(parts.Count, group.Count);
            for (int k = 0; k < parts.Count; k++)
            {
                var real = parts[k].Mesh!;
                for (int v = 0; v < real.VertexCount; v++)
                {
                    // Where the part's own mesh puts the vertex. The group draws another mesh with
                    // a stretched instance matrix, so this also needs both meshes to list their
                    // vertices in the same order.
                    var want = Vector3.Transform(real.Vertices[v], parts[k].Transform.WorldMatrix);
                    var got = Placed(group.Transforms[k], group.Mesh.Vertices[v]);
                    Assert.True(Vector3.Distance(want, got) < 1e-3f, $"part {k} vertex {v}: drawn at {got}, belongs at {want}");
                }
            }
        }

        // A box's texture follows its size, so in the camera's pass each size keeps its own mesh; the wheels need not.
        var camera = Collect(host, shadows: false);
        // Three box sizes with a group each, and one group for all the wheels.
        Assert.Equal(4, camera.Groups.Count);
        Assert.All(boxes, b => Assert.Contains(camera.Groups, g => g.Mesh == b.Mesh));
        Assert.Equal(3, camera.Groups.Single(g => g.Mesh == wheels[0].Mesh!.Unit!.Value.Mesh).Count);
    }

    [Fact]
    public void Only_opaque_lit_casters_reach_the_shadow_pass()
    {
        using var host = new HeadlessHost();
        var mesh = MeshShapes.Sphere(1f, 8, 4);
        Place(host, mesh, Olive, Vector3.Zero);
        Place(host, mesh, Olive, new Vector3(2f, 0f, 0f)).CastShadows = false;
        var glass = Place(host, mesh, new Material { Color = new Color(1f, 1f, 1f, 0.5f), Transparent = true }, new Vector3(4f, 0f, 0f));
        Place(host, mesh, new Material { Unlit = true }, new Vector3(6f, 0f, 0f));
        Place(host, mesh, Olive, new Vector3(8f, 0f, 0f)).Enabled = false;
        // Beyond the 1000 m volume, so it is culled in both passes.
        Place(host, mesh, Olive, new Vector3(5000f, 0f, 0f));

        var shadow = Collect(host, shadows: true);
        // Only the first sphere is left: the others are barred from casting, transparent, unlit,
        // disabled or out of range.
        Assert.Equal(1, Assert.Single(shadow.Groups).Count);
        Assert.Empty(shadow.Transparent);

        var camera = Collect(host, shadows: false);
        // The first sphere, the one that casts no shadow and the unlit one. The first two share a
        // look, which makes two groups; the glass is listed apart.
        Assert.Equal(3, camera.MeshesGrouped);
        Assert.Equal(2, camera.Groups.Count);
        Assert.Same(glass, Assert.Single(camera.Transparent).Renderer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_instancing_every_renderer_is_a_group_of_its_own(bool shadows)
    {
        using var host = new HeadlessHost();
        var mesh = MeshShapes.Cylinder(0.5f, 1f, 12);
        // Same mesh and same material, so only the Instancing switch can keep these four apart.
        for (int i = 0; i < 4; i++) Place(host, mesh, Olive, new Vector3(i, 0f, 0f));
        var batch = Collect(host, shadows, instancing: false);
        Assert.Equal(4, batch.Groups.Count);
        Assert.All(batch.Groups, g => Assert.Equal(1, g.Count));
    }

    [Fact]
    public void A_texture_scrolled_every_frame_neither_piles_up_groups_nor_allocates()
    {
        using var host = new HeadlessHost();
        var belt = Place(host, MeshShapes.Box(new Vector3(0.5f, 0.1f, 4f)), new Material { Texture = ProceduralTextures.Find("track") }, Vector3.Zero);
        var wheel = Place(host, MeshShapes.Cylinder(0.3f, 0.2f, 12), Olive, new Vector3(2f, 0f, 0f));
        var batch = new DrawBatcher(shadows: false);
        var volume = Everywhere();
        void Frame(int i)
        {
            // Each frame gives the belt an offset not used before, so a batcher that kept a group
            // for each look would grow by one every time.
            belt.Material.TextureOffset = new Vector2(0.01f * i, 0f);
            batch.Collect(host.Engine.Rendering, volume, -1, Vector3.Zero);
            batch.EndFrame();
        }
        // Warm-up frames, so that buffers have grown and code is compiled before measuring starts.
        for (int i = 0; i < 10; i++) Frame(i);
        // Three windows of 130 frames: a cost per frame shows in each, while the runtime's own
        // one-off work on this thread (compiling a hot loop anew, under a busy machine) shows in one.
        var windows = new List<long>();
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The windows cover frames 10 to 139, 140 to 269 and 270 to 399, so the offset goes on
            // changing from one window to the next.
            for (int i = 10 + 130 * w; i < 140 + 130 * w; i++) Frame(i);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // The smallest window counts: one clean window shows that a frame itself allocates
        // nothing.
        Assert.Equal(0, windows.Min());
        Assert.Equal(2, batch.GroupsKept);
        Assert.Equal(new[] { 1, 1 }, batch.Groups.Select(g => g.Count));
        // The group must carry the offset of the last frame, 3.99, and not one from an earlier
        // frame.
        Assert.Equal(belt.Material.TextureOffset, batch.Groups.Single(g => g.Mesh == belt.Mesh).Material.TextureOffset);
    }
}
