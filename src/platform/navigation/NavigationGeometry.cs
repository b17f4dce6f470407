/*
 * Gathers the static shapes of a scene into three world-space lists and answers ground queries
 * from them. Collect filters the engine's colliders and hands each one to Add, which turns it into
 * a terrain, a solid or triangles by its type. Bounds and TerrainHeight scan those lists anew on
 * each call, so the lists must be filled first. TerrainHeight looks at terrains only; solids and
 * triangles are left for the caller to read.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tankbattle.Platform;

/// <summary>
/// The static world a navigation bake reads: terrain height fields, and the solids and triangles of
/// the static colliders (those with no rigid body, enabled, not triggers), in world space.
/// </summary>
internal sealed class NavigationGeometry
{
    /// <summary>
    /// Min and Max are a ground rectangle: their Y holds world z, not height. Inverse is kept so
    /// that TerrainHeight need not invert the matrix on each query.
    /// </summary>
    public readonly record struct Terrain(HeightField Heights, Matrix4x4 World, Matrix4x4 Inverse, Vector2 Min, Vector2 Max);

    public readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C);

    public List<Terrain> Terrains { get; } = new();

    public List<NavigationSolid> Solids { get; } = new();

    public List<Triangle> Triangles { get; } = new();

    /// <summary>The ground area to cover: the terrains, or without any terrain every static shape.</summary>
    public (Vector2 Min, Vector2 Max)? Bounds
    {
        get
        {
            // Starting inside out lets the first shape replace both corners; if nothing is added,
            // min stays above max and the result is null.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var t in Terrains) (min, max) = (Vector2.Min(min, t.Min), Vector2.Max(max, t.Max));
            if (Terrains.Count == 0)
            {
                foreach (var s in Solids) (min, max) = (Vector2.Min(min, s.Min), Vector2.Max(max, s.Max));
                foreach (var t in Triangles)
                {
                    foreach (var p in new[] { t.A, t.B, t.C }) (min, max) = (Vector2.Min(min, new Vector2(p.X, p.Z)), Vector2.Max(max, new Vector2(p.X, p.Z)));
                }
            }
            return min.X <= max.X && min.Y <= max.Y ? (min, max) : null;
        }
    }

    /// <summary>Everything static in the engine's active objects.</summary>
    public static NavigationGeometry Collect(Engine engine)
    {
        var g = new NavigationGeometry();
        foreach (var c in engine.FindObjectsOfType<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger) continue;
            // An AlwaysStatic collider is taken even when it has a rigid body.
            if (!c.AlwaysStatic && c.AttachedRigidbody != null) continue;
            g.Add(c);
        }
        return g;
    }

    private void Add(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        // The right-hand rotation applies first: the shape's own turn, then the object's.
        var rotation = t.Rotation * c.ShapeRotation;
        var center = t.TransformPoint(c.ShapeCenter);
        switch (c)
        {
            case TerrainCollider { Heights: { } heights }:
                AddTerrain(heights, t.WorldMatrix);
                break;
            case BoxCollider box:
                // The solid takes half extents, so a box 4 m wide passes 2.
                Solids.Add(NavigationSolid.Box(center, rotation, box.WorldSize(scale) / 2f));
                break;
            case SphereCollider sphere:
                Solids.Add(NavigationSolid.Sphere(center, sphere.WorldRadius(scale)));
                break;
            case CapsuleCollider capsule:
                {
                    var (radius, length) = capsule.WorldExtents(scale);
                    var axis = Vector3.Transform(Vector3.UnitY, rotation) * (length / 2f);
                    Solids.Add(NavigationSolid.Capsule(center - axis, center + axis, radius));
                    break;
                }
            case MeshCollider { Mesh: { } mesh }:
                {
                    var world = t.WorldMatrix;
                    // Stops before an incomplete last triangle: 7 indices give two triangles and
                    // the seventh is ignored.
                    for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
                    {
                        Triangles.Add(new Triangle(Vector3.Transform(mesh.Vertices[mesh.Indices[i]], world),
                            Vector3.Transform(mesh.Vertices[mesh.Indices[i + 1]], world), Vector3.Transform(mesh.Vertices[mesh.Indices[i + 2]], world)));
                    }
                    break;
                }
        }
    }

    public void AddTerrain(HeightField heights, Matrix4x4 world)
    {
        // A matrix without an inverse, such as one with a zero scale, cannot map queries back to
        // the height field, so that terrain is left out.
        if (!Matrix4x4.Invert(world, out var inverse)) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Samples sit on cell corners, so 5 columns of 2 m cells span 8 m.
        float sx = (heights.Columns - 1) * heights.CellSize.X, sz = (heights.Rows - 1) * heights.CellSize.Y;
        // Under rotation any of the four corners may be the outermost.
        foreach (var (x, z) in new[] { (0f, 0f), (sx, 0f), (0f, sz), (sx, sz) })
        {
            var p = Vector3.Transform(new Vector3(x, 0f, z), world);
            (min, max) = (Vector2.Min(min, new Vector2(p.X, p.Z)), Vector2.Max(max, new Vector2(p.X, p.Z)));
        }
        Terrains.Add(new Terrain(heights, world, inverse, min, max));
    }

    /// <summary>The highest terrain surface at a ground position, with the cosine of its slope there; false off every terrain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TerrainHeight(float x, float z, out float height, out float slopeCos)
    {
        // These values stand when no terrain covers the point.
        height = float.NegativeInfinity;
        slopeCos = 1f;
        bool any = false;
        foreach (var t in Terrains)
        {
            var local = Vector3.Transform(new Vector3(x, 0f, z), t.Inverse);
            var hf = t.Heights;
            float sx = (hf.Columns - 1) * hf.CellSize.X, sz = (hf.Rows - 1) * hf.CellSize.Y;
            if (local.X < 0f || local.Z < 0f || local.X > sx || local.Z > sz) continue;
            // The surface's gradient from two nearby samples, carried into world space.
            float e = 0.05f * MathF.Min(hf.CellSize.X, hf.CellSize.Y);
            // Near the far edges the gradient's base moves inward so its second sample stays on
            // the field: with sx = 8 and e = 0.1, x = 8 samples 7.9 and 8.
            float lx = MathF.Min(local.X, sx - e), lz = MathF.Min(local.Z, sz - e);
            float h0 = hf.SampleHeight(lx, lz);
            var p = Vector3.Transform(new Vector3(local.X, hf.SampleHeight(local.X, local.Z), local.Z), t.World);
            var px = Vector3.TransformNormal(new Vector3(e, hf.SampleHeight(lx + e, lz) - h0, 0f), t.World);
            var pz = Vector3.TransformNormal(new Vector3(0f, hf.SampleHeight(lx, lz + e) - h0, e), t.World);
            // In this order the normal of level ground points up. A rise of e over e gives (-e²,
            // e², 0), a cosine of about 0.707, or 45 degrees.
            var normal = Vector3.Cross(pz, px);
            float n = normal.Length();
            if (p.Y <= height) continue;
            height = p.Y;
            // Abs keeps the cosine positive when a mirrored matrix flips the normal; a vanishing
            // normal counts as level.
            slopeCos = n > 1e-9f ? MathF.Abs(normal.Y) / n : 1f;
            any = true;
        }
        return any;
    }
}
