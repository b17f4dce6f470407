using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Triangle geometry in the game's frame: positions, normals, texture coordinates, optional vertex
/// colours and triangle indices. A triangle's front face is the side where cross(b − a, c − a)
/// points. Backends upload a mesh once and again whenever <see cref="Version"/> changes; when only
/// <see cref="VertexVersion"/> changes they rewrite the positions in the buffer they already have.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles, Color[]? colors = null)
    {
        Name = name;
        SetData(vertices, normals, uvs, triangles, colors);
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    public Vector2[] Uvs { get; private set; } = Array.Empty<Vector2>();

    /// <summary>Per-vertex colours multiplied with the material, or null for white.</summary>
    public Color[]? Colors { get; private set; }

    public int[] Triangles { get; private set; } = Array.Empty<int>();

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Grows by one on every change of the data.</summary>
    public int Version { get; private set; }

    /// <summary>Grows by one each time <see cref="SetVertices"/> moves the positions and nothing else.</summary>
    public int VertexVersion { get; private set; }

    public Bounds Bounds { get; private set; }

    private UnitShape unit;
    private int unitVersion = -1;
    private int unitVertexVersion;

    /// <summary>
    /// The shared unit mesh this one is a stretched copy of, while its data is as built; null once
    /// anything changed it, or for a mesh that is no stretched shape.
    /// </summary>
    public UnitShape? Unit => unitVersion == Version && unitVertexVersion == VertexVersion ? unit : null;

    /// <summary>Records that this mesh is <paramref name="shape"/>'s unit mesh stretched by its scale, as it stands now.</summary>
    internal void StretchedFrom(UnitShape shape)
    {
        unit = shape;
        unitVersion = Version;
        unitVertexVersion = VertexVersion;
    }

    /// <summary>Replaces the geometry; every array is checked against the vertex count.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles, Color[]? colors = null)
    {
        int n = vertices.Length;
        if (normals.Length != n) throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {n} vertices.", nameof(normals));
        if (uvs.Length != n) throw new ArgumentException($"Mesh '{Name}': {uvs.Length} texture coordinates for {n} vertices.", nameof(uvs));
        if (colors != null && colors.Length != n) throw new ArgumentException($"Mesh '{Name}': {colors.Length} colours for {n} vertices.", nameof(colors));
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {triangles.Length} indices is not a whole number of triangles.", nameof(triangles));
        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)n) throw new ArgumentException($"Mesh '{Name}': index {i} is outside the {n} vertices.", nameof(triangles));
        }
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Triangles = triangles;
        Colors = colors;
        RecalculateBounds();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => RecalculateBounds();

    /// <summary>
    /// Moves every vertex to the given position, copying into the mesh's own array: the same
    /// triangles, normals and texture coordinates, nothing allocated, and the GPU copy is updated in place.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != Vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {positions.Length} positions for {Vertices.Length} vertices.", nameof(positions));
        positions.CopyTo(Vertices);
        VertexVersion++;
        Bounds = BoundsOf(Vertices);
    }

    /// <summary>A copy with arrays of its own, for a user that changes them (a deforming belt).</summary>
    public Mesh Clone(string name) =>
        new(name, (Vector3[])Vertices.Clone(), (Vector3[])Normals.Clone(), (Vector2[])Uvs.Clone(), (int[])Triangles.Clone(), (Color[]?)Colors?.Clone());

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var sum = new Vector3[Vertices.Length];
        for (int t = 0; t < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            sum[a] += n;
            sum[b] += n;
            sum[c] += n;
        }
        for (int i = 0; i < sum.Length; i++) sum[i] = Maths.NormalizedOrZero(sum[i]);
        Normals = sum;
        RecalculateBounds();
    }

    private void RecalculateBounds()
    {
        Version++;
        Bounds = BoundsOf(Vertices);
    }

    private static Bounds BoundsOf(Vector3[] vertices)
    {
        if (vertices.Length == 0) return default;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
