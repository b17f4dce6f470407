using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tankbattle.Platform;

/// <summary>The six planes of a camera's view volume, normals pointing inwards. A value type, so testing views every frame allocates nothing.</summary>
public readonly struct Frustum
{
    [InlineArray(6)]
    private struct Planes
    {
        private Plane first;
    }

    private readonly Planes planes;

    private Frustum(Planes planes) => this.planes = planes;

    /// <summary>Corners in the order near (bottom-left, bottom-right, top-left, top-right), then far in the same order.</summary>
    public static Frustum FromCorners(ReadOnlySpan<Vector3> c)
    {
        var centre = Vector3.Zero;
        foreach (var p in c) centre += p;
        centre /= c.Length;
        Plane Make(Vector3 a, Vector3 b, Vector3 d)
        {
            var p = Plane.Normalize(Plane.CreateFromVertices(a, b, d));
            return Plane.DotCoordinate(p, centre) < 0f ? new Plane(-p.Normal, -p.D) : p;
        }
        var planes = new Planes();
        planes[0] = Make(c[0], c[1], c[2]); // near
        planes[1] = Make(c[4], c[5], c[6]); // far
        planes[2] = Make(c[0], c[2], c[4]); // left
        planes[3] = Make(c[1], c[3], c[5]); // right
        planes[4] = Make(c[0], c[1], c[4]); // bottom
        planes[5] = Make(c[2], c[3], c[6]); // top
        return new Frustum(planes);
    }

    /// <summary>False only when the box lies wholly outside one plane (so a box near a corner may pass).</summary>
    public bool Intersects(Bounds b)
    {
        foreach (var p in planes)
        {
            var n = p.Normal;
            var far = b.Center + new Vector3(n.X >= 0f ? b.Extents.X : -b.Extents.X, n.Y >= 0f ? b.Extents.Y : -b.Extents.Y, n.Z >= 0f ? b.Extents.Z : -b.Extents.Z);
            if (Plane.DotCoordinate(p, far) < 0f) return false;
        }
        return true;
    }

    public bool Contains(Vector3 point)
    {
        foreach (var p in planes)
        {
            if (Plane.DotCoordinate(p, point) < 0f) return false;
        }
        return true;
    }
}
