/*
 * Ties engine shapes to the colliders they were made for, so code handed a shape by the engine can
 * get back to the component through one interface. The sphere, box, capsule, point cloud and
 * transformed shapes only add that reference to the engine's behaviour. The triangle shape also
 * replaces the local ray test with a one-sided one that tolerates tiny misses at the edges.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tankbattle.Platform;

/// <summary>A physics-engine shape that knows the collider it was made for.</summary>
internal interface ILinkedShape
{
    Collider Collider { get; }
}

internal sealed class LinkedSphereShape(Collider collider, float radius) : SphereShape(radius), ILinkedShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class LinkedBoxShape(Collider collider, JVector size) : BoxShape(size), ILinkedShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class LinkedCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), ILinkedShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class LinkedPointCloudShape(Collider collider, IEnumerable<JVector> vertices) : PointCloudShape(vertices), ILinkedShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A collider's primitive moved and turned within its body's frame.</summary>
internal sealed class LinkedTransformedShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), ILinkedShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>One triangle of a static surface. Rays hit its edges too, so a ray along a shared edge meets the surface.</summary>
internal sealed class LinkedTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), ILinkedShape
{
    private const float EdgeTolerance = 1e-5f;

    public Collider Collider { get; } = collider;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // Set first so that every early return reports a miss with zeroed outputs.
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var triangle = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        var a = vertices[triangle.IndexA];
        var e1 = vertices[triangle.IndexB] - a;
        var e2 = vertices[triangle.IndexC] - a;
        var n = triangle.Normal;
        // Only the front face is hit.
        if (JVector.Dot(direction, n) >= 0f) return false;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        // A ray almost in the triangle's plane, or a triangle with almost no area, would make the
        // division below blow up.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        // u is the weight of corner B and v that of corner C; the tolerance is a fraction of the
        // edges, not metres.
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        // Bounding the sum covers the edge opposite A: u = 0.5 with v = 0.500005 still hits, v =
        // 0.50002 misses.
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        // Measured in lengths of direction, so a surface 6 m away along a direction of length 2
        // gives 3.
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        normal = n;
        lambda = t;
        return true;
    }
}
