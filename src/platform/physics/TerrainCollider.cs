/*
 * Gives the collider its surface as triangles built from the height field, since it has no
 * primitive shape to offer.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tankbattle.Platform;

/// <summary>A terrain surface from a height field in the object's local frame (scale applies); always static.</summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? heights;

    [Designer("The height field the collider's shape is made from.")]
    public HeightField? Heights
    {
        get => heights;
        // Assigning the same field again still reports a shape change.
        set
        {
            heights = value;
            ShapeChanged();
        }
    }

    internal override bool AlwaysStatic => true;

    internal override bool TrianglesWhenStatic => true;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => null;

    internal override MeshData? SurfaceMesh(Vector3 scale)
    {
        if (heights == null) return null;
        var mesh = heights.ToMesh();
        if (scale != Vector3.One)
        {
            // Scales in place, so ToMesh must hand out fresh vertices on each call, or the scale
            // would compound.
            for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] *= scale;
        }
        return mesh;
    }
}
