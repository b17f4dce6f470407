using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tankbattle.Platform;

/// <summary>
/// The contact of a sphere with one triangle of a static surface, found in closed form. Wheels and
/// shells are spheres rolling and flying over terrain triangles, the bulk of every step's contact
/// tests; the general convex search the engine runs for any pair costs many times more for the same
/// answer. Results follow the engine's own convention: points in world space, the normal from the
/// triangle toward the sphere, penetration ≥ 0.
/// </summary>
internal static class SphereTriangleContact
{
    /// <summary>The sphere's centre and radius in world space, when the shape is a sphere (placed or not).</summary>
    public static bool TryGetSphere(RigidBodyShape shape, out JVector center, out float radius)
    {
        var body = shape.RigidBody;
        switch (shape)
        {
            case SphereShape sphere:
                center = body.Position;
                radius = sphere.Radius;
                return true;
            case TransformedShape { OriginalShape: SphereShape inner } placed:
                center = body.Position + JVector.Transform(placed.Translation, body.Orientation);
                radius = inner.Radius;
                return true;
            default:
                center = JVector.Zero;
                radius = 0f;
                return false;
        }
    }

    /// <summary>False when the sphere does not reach the triangle.</summary>
    public static bool Find(TriangleShape triangle, in JVector center, float radius,
        out JVector pointOnTriangle, out JVector pointOnSphere, out JVector normal, out float penetration)
    {
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var closest = ClosestPoint(center, a, b, c);
        var offset = center - closest;
        float distanceSquared = offset.LengthSquared();
        pointOnTriangle = closest;
        if (distanceSquared > radius * radius)
        {
            pointOnSphere = normal = JVector.Zero;
            penetration = 0f;
            return false;
        }
        float distance = MathF.Sqrt(distanceSquared);
        if (distance > 1e-6f)
        {
            normal = offset * (1f / distance);
        }
        else
        {
            // The centre lies on the triangle: push out along its face.
            normal = JVector.Normalize(JVector.Cross(b - a, c - a));
        }
        penetration = radius - distance;
        pointOnSphere = center - normal * radius;
        return true;
    }

    /// <summary>The point of triangle abc closest to p, by the triangle's Voronoi regions.</summary>
    private static JVector ClosestPoint(in JVector p, in JVector a, in JVector b, in JVector c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = JVector.Dot(ab, ap);
        float d2 = JVector.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = JVector.Dot(ab, bp);
        float d4 = JVector.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = JVector.Dot(ab, cp);
        float d6 = JVector.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }
}
