using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tankbattle.Platform;

/// <summary>
/// A mesh: with Convex, the convex hull of its vertices (may move with a rigid body); without, its
/// triangles as a static surface. A non-convex mesh under a rigid body is used as its convex hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private MeshData? mesh;
    private bool convex;

    [Designer("The mesh the collider's shape is made from.")]
    public MeshData? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            ShapeChanged();
        }
    }

    [Designer("Use the mesh's convex hull, so the collider can move with a body.")]
    public bool Convex
    {
        get => convex;
        set => SetShape(ref convex, value);
    }

    internal override bool TrianglesWhenStatic => !convex;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        if (mesh == null || mesh.Vertices.Length == 0) return null;
        if (!convex && !warned)
        {
            warned = true;
            Log.Warning($"MeshCollider on '{GameObject.Path}' is not convex but belongs to a rigid body; its convex hull is used.");
        }
        var points = new Jitter2.LinearMath.JVector[mesh.Vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = (mesh.Vertices[i] * scale).ToJ();
        return new LinkedPointCloudShape(this, points);
    }

    internal override MeshData? SurfaceMesh(Vector3 scale)
    {
        if (mesh == null || mesh.Indices.Length < 3) return null;
        if (scale == Vector3.One) return mesh;
        var vertices = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = mesh.Vertices[i] * scale;
        return new MeshData(vertices, mesh.Indices);
    }
}
