using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Collects vertices and triangles for a mesh made in code. Faces are given with the side they face,
/// so callers never think about winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private bool hasColors;

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color ?? Color.White);
        hasColors |= color.HasValue;
        return positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, turned so that its front faces along <paramref name="facing"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, facing) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A triangle whose front is the side where cross(b − a, c − a) points.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>
    /// A flat convex polygon given by its corners in any order, facing <paramref name="outward"/>;
    /// texture coordinates are the corners' positions projected on the face, times uvScale.
    /// </summary>
    public void AddConvexFace(IReadOnlyList<Vector3> corners, Vector3 outward, float uvScale = 1f, Color? color = null)
    {
        var centre = Vector3.Zero;
        foreach (var p in corners) centre += p;
        centre /= corners.Count;
        var n = Vector3.Normalize(outward);
        var u = Vector3.Normalize(MathF.Abs(n.Y) > 0.9f ? Maths.ProjectOnPlane(Vector3.UnitX, n) : Vector3.Cross(Vector3.UnitY, n));
        var v = Vector3.Cross(n, u);
        var order = corners.OrderBy(p => MathF.Atan2(Vector3.Dot(p - centre, v), Vector3.Dot(p - centre, u))).ToArray();
        int first = VertexCount;
        foreach (var p in order) AddVertex(p, n, new Vector2(Vector3.Dot(p, u), -Vector3.Dot(p, v)) * uvScale, color);
        for (int i = 1; i + 1 < order.Length; i++) AddTriangle(first, first + i, first + i + 1, n);
    }

    public Mesh ToMesh(string name) =>
        new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), hasColors ? colors.ToArray() : null);
}
