using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// A convex solid in world space as the navigation bake sees it: for a vertical line through a
/// ground position, the height range the solid fills and how steep its top is there.
/// </summary>
internal readonly struct NavigationSolid
{
    private enum Kind
    {
        Box,
        Sphere,
        Capsule,
        Cylinder,
    }

    private readonly Kind kind;
    private readonly Vector3 center;
    private readonly Vector3 axisX, axisY, axisZ;
    private readonly Vector3 half;
    private readonly Vector3 end;
    private readonly float radius;

    private NavigationSolid(Kind kind, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half, Vector3 end, float radius, Vector2 min, Vector2 max)
    {
        this.kind = kind;
        this.center = center;
        this.axisX = axisX;
        this.axisY = axisY;
        this.axisZ = axisZ;
        this.half = half;
        this.end = end;
        this.radius = radius;
        Min = min;
        Max = max;
    }

    /// <summary>Lower corner of the ground footprint (x, z).</summary>
    public Vector2 Min { get; }

    /// <summary>Upper corner of the ground footprint (x, z).</summary>
    public Vector2 Max { get; }

    /// <summary>A box of these half extents, turned by rotation, centred at center.</summary>
    public static NavigationSolid Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        var reach = Vector3.Abs(x) * halfExtents.X + Vector3.Abs(y) * halfExtents.Y + Vector3.Abs(z) * halfExtents.Z;
        return new NavigationSolid(Kind.Box, center, x, y, z, halfExtents, default, 0f,
            new Vector2(center.X - reach.X, center.Z - reach.Z), new Vector2(center.X + reach.X, center.Z + reach.Z));
    }

    public static NavigationSolid Sphere(Vector3 center, float radius) =>
        new(Kind.Sphere, center, default, default, default, default, default, radius,
            new Vector2(center.X - radius, center.Z - radius), new Vector2(center.X + radius, center.Z + radius));

    /// <summary>Every point within radius of the segment from a to b.</summary>
    public static NavigationSolid Capsule(Vector3 a, Vector3 b, float radius) =>
        new(Kind.Capsule, a, default, default, default, default, b, radius,
            new Vector2(MathF.Min(a.X, b.X) - radius, MathF.Min(a.Z, b.Z) - radius), new Vector2(MathF.Max(a.X, b.X) + radius, MathF.Max(a.Z, b.Z) + radius));

    /// <summary>An upright cylinder: radius across, height from bottom to top, centred at center.</summary>
    public static NavigationSolid Cylinder(Vector3 center, float radius, float height) =>
        new(Kind.Cylinder, center, default, default, default, new Vector3(0f, height / 2f, 0f), default, radius,
            new Vector2(center.X - radius, center.Z - radius), new Vector2(center.X + radius, center.Z + radius));

    /// <summary>
    /// The heights where the vertical line at (x, z) is inside the solid; false when it misses.
    /// topSlopeCos is the cosine of the slope of the solid's surface at the top of that range.
    /// </summary>
    public bool Span(float x, float z, out float bottom, out float top, out float topSlopeCos)
    {
        switch (kind)
        {
            case Kind.Box:
                return BoxSpan(x, z, out bottom, out top, out topSlopeCos);
            case Kind.Sphere:
                {
                    float dx = x - center.X, dz = z - center.Z, d2 = radius * radius - dx * dx - dz * dz;
                    if (d2 < 0f) return Miss(out bottom, out top, out topSlopeCos);
                    float h = MathF.Sqrt(d2);
                    (bottom, top, topSlopeCos) = (center.Y - h, center.Y + h, h / radius);
                    return true;
                }
            case Kind.Cylinder:
                {
                    float dx = x - center.X, dz = z - center.Z;
                    if (dx * dx + dz * dz > radius * radius) return Miss(out bottom, out top, out topSlopeCos);
                    (bottom, top, topSlopeCos) = (center.Y - half.Y, center.Y + half.Y, 1f);
                    return true;
                }
            default:
                return CapsuleSpan(x, z, out bottom, out top, out topSlopeCos);
        }
    }

    private static bool Miss(out float bottom, out float top, out float topSlopeCos)
    {
        (bottom, top, topSlopeCos) = (0f, 0f, 0f);
        return false;
    }

    /// <summary>Slabs of the box along the line (x, t, z): the exit face is the top.</summary>
    private bool BoxSpan(float x, float z, out float bottom, out float top, out float topSlopeCos)
    {
        var o = new Vector3(x, 0f, z) - center;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity, exitCos = 1f;
        if (!Slab(Vector3.Dot(o, axisX), axisX.Y, half.X, ref tMin, ref tMax, ref exitCos)
            || !Slab(Vector3.Dot(o, axisY), axisY.Y, half.Y, ref tMin, ref tMax, ref exitCos)
            || !Slab(Vector3.Dot(o, axisZ), axisZ.Y, half.Z, ref tMin, ref tMax, ref exitCos)
            || tMin > tMax)
            return Miss(out bottom, out top, out topSlopeCos);
        (bottom, top, topSlopeCos) = (tMin, tMax, exitCos);
        return true;
    }

    private static bool Slab(float offset, float rise, float extent, ref float tMin, ref float tMax, ref float exitCos)
    {
        if (MathF.Abs(rise) < 1e-6f) return MathF.Abs(offset) <= extent;
        float t1 = (-extent - offset) / rise, t2 = (extent - offset) / rise;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        if (t2 < tMax)
        {
            tMax = t2;
            exitCos = MathF.Abs(rise);
        }
        return true;
    }

    /// <summary>The distance to the capsule's axis is convex along the line: find its lowest point, then both crossings.</summary>
    private bool CapsuleSpan(float x, float z, out float bottom, out float top, out float topSlopeCos)
    {
        var a = center;
        var ab = end - a;
        float len2 = ab.LengthSquared();
        // Closest approach of the vertical line and the axis segment, searched over the segment.
        float best = float.MaxValue, bestY = a.Y;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 40 && len2 > 1e-12f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (Horizontal(a + ab * m1, x, z) < Horizontal(a + ab * m2, x, z)) hi = m2;
            else lo = m1;
        }
        var p = a + ab * ((lo + hi) / 2f);
        best = Horizontal(p, x, z);
        bestY = p.Y;
        if (best > radius * radius) return Miss(out bottom, out top, out topSlopeCos);
        float reach = MathF.Sqrt(len2) + 2f * radius;
        bottom = Crossing(bestY, bestY - reach, x, z);
        top = Crossing(bestY, bestY + reach, x, z);
        var normal = new Vector3(x, top, z) - ClosestOnSegment(new Vector3(x, top, z));
        float n = normal.Length();
        topSlopeCos = n > 1e-6f ? MathF.Max(0f, normal.Y / n) : 1f;
        return true;
    }

    private static float Horizontal(Vector3 p, float x, float z) => (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);

    private Vector3 ClosestOnSegment(Vector3 p)
    {
        var ab = end - center;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - center, ab) / len2, 0f, 1f) : 0f;
        return center + ab * t;
    }

    /// <summary>Bisects between a height inside the capsule and one outside it.</summary>
    private float Crossing(float inside, float outside, float x, float z)
    {
        for (int i = 0; i < 32; i++)
        {
            float mid = (inside + outside) / 2f;
            var p = new Vector3(x, mid, z);
            if (Vector3.DistanceSquared(p, ClosestOnSegment(p)) <= radius * radius) inside = mid;
            else outside = mid;
        }
        return inside;
    }
}
