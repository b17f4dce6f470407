using System.Numerics;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// Sorts the renderers inside a view volume into groups drawn with one instanced call each. The
/// camera pass groups by mesh and look (colour, texture and its placing, lighting); the shadow pass
/// by mesh alone, since a depth map sees neither colour nor texture. A stretched shape (a box,
/// cylinder or sphere of any size) is drawn as its shared unit mesh with the stretch put into the
/// instance matrix: always in the shadow pass, and in the camera pass when its texture coordinates
/// do not change with size. Transparent renderers are listed apart for drawing back to front.
/// Instance matrices are ready for the library: mirrored and transposed.
/// </summary>
public sealed class DrawBatcher
{
    // Slot is −1 when instancing, else the renderer's own index so that nothing is shared.
    private readonly record struct MaterialKey(Color Color, Texture? Texture, Vector2 Scale, Vector2 Offset, bool Unlit, int Slot);

    /// <summary>Copies of one mesh drawn in one call.</summary>
    public sealed class Group
    {
        public required Mesh Mesh;
        public required Material Material;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public long LastUsed;

        public void Add(Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    private readonly bool shadows;
    private readonly Dictionary<(Mesh, MaterialKey), Group> groups = new();
    private readonly List<Group> active = new();
    private readonly List<(MeshRenderer Renderer, float Distance)> transparent = new();
    private readonly List<(Mesh, MaterialKey)> expired = new();
    private readonly Stack<Group> spare = new();
    private long frame;

    /// <param name="shadows">True for the shadow pass: only shadow casters, grouped by mesh alone.</param>
    public DrawBatcher(bool shadows) => this.shadows = shadows;

    /// <summary>Draw repeated meshes with one call per group; off gives each renderer a group of its own.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>The groups of the last <see cref="Collect"/>, in the order first met.</summary>
    public IReadOnlyList<Group> Groups => active;

    /// <summary>The transparent renderers of the last <see cref="Collect"/> with their squared distance from the eye (camera pass only).</summary>
    public List<(MeshRenderer Renderer, float Distance)> Transparent => transparent;

    /// <summary>Opaque renderers placed in the groups by the last <see cref="Collect"/>.</summary>
    public int MeshesGrouped { get; private set; }

    /// <summary>Groups the drawable renderers of <paramref name="world"/> that lie inside <paramref name="volume"/> on the layers of <paramref name="cullingMask"/>.</summary>
    public void Collect(RenderWorld world, Frustum volume, int cullingMask, Vector3 eye)
    {
        foreach (var g in active) g.Count = 0;
        active.Clear();
        transparent.Clear();
        MeshesGrouped = 0;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            if (!r.IsActiveAndEnabled || mesh == null || mesh.VertexCount == 0 || !world.Drawn(r)) continue;
            if ((cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var m = r.Material;
            if (shadows && (!r.CastShadows || m.Transparent || m.Unlit)) continue;
            if (!volume.Intersects(r.WorldBounds)) continue;
            if (m.Transparent)
            {
                transparent.Add((r, Vector3.DistanceSquared(eye, r.Transform.Position)));
                continue;
            }
            int slot = Instancing ? -1 : i;
            var key = shadows ? new MaterialKey(default, null, default, default, false, slot) : new MaterialKey(m.Color, m.Texture, m.TextureScale, m.TextureOffset, m.Unlit, slot);
            var world4 = r.Transform.WorldMatrix;
            if (mesh.Unit is UnitShape unit && (shadows || unit.UvsMatch))
            {
                mesh = unit.Mesh;
                world4 = unit.Matrix * world4;
            }
            if (!groups.TryGetValue((mesh, key), out var g))
            {
                if (spare.TryPop(out g)) (g.Mesh, g.Count) = (mesh, 0);
                else g = new Group { Mesh = mesh, Material = m };
                groups[(mesh, key)] = g;
            }
            if (g.Count == 0) active.Add(g);
            g.Material = m;
            g.LastUsed = frame;
            g.Add(GlProjection.ToLibrary(RightHandedMirror.Model(world4)));
            MeshesGrouped++;
        }
    }

    /// <summary>Groups kept for the next frames: those drawn in the last one.</summary>
    public int GroupsKept => groups.Count;

    /// <summary>
    /// Ends a frame: the groups it did not draw are put aside for reuse. A scrolled texture or a
    /// changing colour makes a new group every frame, and this way neither piles up nor allocates.
    /// </summary>
    public void EndFrame()
    {
        foreach (var (key, g) in groups)
        {
            if (g.LastUsed != frame) expired.Add(key);
        }
        foreach (var key in expired)
        {
            spare.Push(groups[key]);
            groups.Remove(key);
        }
        expired.Clear();
        frame++;
    }
}
