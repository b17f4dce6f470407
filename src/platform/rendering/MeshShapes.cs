using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>Meshes built in code: boxes (plain and bevelled), cylinders, spheres, planes and height fields.</summary>
public static class MeshShapes
{
    private static readonly Dictionary<(string Shape, int Segments, int Rings), Mesh> Units = new();

    /// <summary>
    /// The one unit mesh of a shape, shared by every engine: what a stretched shape is drawn as when
    /// only its positions matter, or its texture coordinates do not change with size.
    /// </summary>
    private static Mesh UnitOf(string shape, int segments, int rings, Func<Mesh> build)
    {
        lock (Units)
        {
            if (!Units.TryGetValue((shape, segments, rings), out var unit))
            {
                unit = build();
                Units[(shape, segments, rings)] = unit;
            }
            return unit;
        }
    }

    /// <summary>A box centred on the origin with flat faces (its texture coordinates follow its size).</summary>
    public static Mesh Box(Vector3 size, float uvScale = 1f)
    {
        var mesh = BevelBox(size, 0f, uvScale);
        mesh.StretchedFrom(new UnitShape(UnitOf("box", 0, 0, () => BevelBox(Vector3.One, 0f)), size, UvsMatch: false));
        return mesh;
    }

    /// <summary>
    /// A box centred on the origin whose edges are cut off by a flat chamfer of width <paramref name="bevel"/>
    /// (clamped to just under half the smallest side), so edges catch the light.
    /// </summary>
    public static Mesh BevelBox(Vector3 size, float bevel, float uvScale = 1f)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(size), $"A box needs a positive size, not {size}.");
        var h = size * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        var mb = new MeshBuilder();
        // A corner of sign s has one vertex on each of its three faces; with b = 0 they coincide.
        Vector3 OnFace(int axis, Vector3 s) => axis switch
        {
            0 => new Vector3(s.X * h.X, s.Y * (h.Y - b), s.Z * (h.Z - b)),
            1 => new Vector3(s.X * (h.X - b), s.Y * h.Y, s.Z * (h.Z - b)),
            _ => new Vector3(s.X * (h.X - b), s.Y * (h.Y - b), s.Z * h.Z),
        };
        var signs = new List<Vector3>();
        for (int i = 0; i < 8; i++) signs.Add(new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
        for (int axis = 0; axis < 3; axis++)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                var corners = signs.Where(s => Component(s, axis) == side).Select(s => OnFace(axis, s)).ToList();
                mb.AddConvexFace(corners, Unit(axis) * side, uvScale);
            }
        }
        if (b <= 0f) return mb.ToMesh("box");
        // Edge strips between two faces, and one triangle at each corner.
        for (int a1 = 0; a1 < 3; a1++)
        {
            for (int a2 = a1 + 1; a2 < 3; a2++)
            {
                foreach (float s1 in new[] { -1f, 1f })
                {
                    foreach (float s2 in new[] { -1f, 1f })
                    {
                        var ends = signs.Where(s => Component(s, a1) == s1 && Component(s, a2) == s2).ToList();
                        var strip = ends.SelectMany(s => new[] { OnFace(a1, s), OnFace(a2, s) }).ToList();
                        mb.AddConvexFace(strip, Unit(a1) * s1 + Unit(a2) * s2, uvScale);
                    }
                }
            }
        }
        foreach (var s in signs) mb.AddConvexFace(new[] { OnFace(0, s), OnFace(1, s), OnFace(2, s) }, s, uvScale);
        return mb.ToMesh("bevelbox");
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 Unit(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>A closed cylinder along y, centred on the origin, with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        if (!(radius > 0f) || !(height > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), "A cylinder needs a positive radius and height.");
        segments = Math.Clamp(segments, 3, ContentLimits.MaxSegments);
        var mesh = BuildCylinder(radius, height, segments);
        mesh.StretchedFrom(new UnitShape(UnitOf("cylinder", segments, 0, () => BuildCylinder(1f, 1f, segments)), new Vector3(radius, height, radius), UvsMatch: true));
        return mesh;
    }

    private static Mesh BuildCylinder(float radius, float height, int segments)
    {
        var mb = new MeshBuilder();
        float hy = height * 0.5f;
        var bottom = new int[segments + 1];
        var top = new int[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            var n = Around(i, segments);
            float u = (float)i / segments;
            bottom[i] = mb.AddVertex(n * radius - Vector3.UnitY * hy, n, new Vector2(u, 1f));
            top[i] = mb.AddVertex(n * radius + Vector3.UnitY * hy, n, new Vector2(u, 0f));
        }
        for (int i = 0; i < segments; i++)
        {
            var outward = Around(i, segments) + Around(i + 1, segments);
            mb.AddTriangle(bottom[i], top[i], top[i + 1], outward);
            mb.AddTriangle(bottom[i], top[i + 1], bottom[i + 1], outward);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            var ring = new List<Vector3>();
            for (int i = 0; i < segments; i++) ring.Add(Around(i, segments) * radius + Vector3.UnitY * (side * hy));
            mb.AddConvexFace(ring, Vector3.UnitY * side, 0.5f / radius);
        }
        return mb.ToMesh("cylinder");
    }

    /// <summary>Vertices in each cross-section of a <see cref="Belt"/>: two on the outer face, two on the inner, two on each edge.</summary>
    public const int BeltRingVertices = 8;

    /// <summary>
    /// A closed belt of rectangular section running round a loop in the y-z plane: <paramref name="loop"/>
    /// holds the outer surface's points as (z, y), in order round the loop (either way). The belt is
    /// <paramref name="width"/> across x and <paramref name="thickness"/> deep, inward from the loop.
    /// Cross-section i is made of vertices i × <see cref="BeltRingVertices"/> onward; the first is
    /// repeated at the end so the texture's u, one unit per <paramref name="uvLength"/> metres of loop,
    /// runs on across the seam.
    /// </summary>
    public static Mesh Belt(IReadOnlyList<Vector2> loop, float width, float thickness, float uvLength)
    {
        int n = loop.Count;
        if (n < 3) throw new ArgumentException($"A belt needs at least 3 points round its loop, not {n}.", nameof(loop));
        if (!(width > 0f) || !(thickness > 0f) || !(uvLength > 0f))
            throw new ArgumentOutOfRangeException(nameof(width), "A belt needs a positive width, thickness and texture length.");
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % n];
            if (Vector2.DistanceSquared(a, b) < 1e-10f) throw new ArgumentException($"Points {i} and {(i + 1) % n} of the belt's loop coincide.", nameof(loop));
            area += a.X * b.Y - b.X * a.Y;
        }
        // Outward is to the right of the direction of travel on a loop that turns left (positive area), else to the left.
        float turn = area > 0f ? 1f : -1f;
        Vector2 Outward(int i)
        {
            var d = Vector2.Normalize(loop[(i + 1) % n] - loop[i]);
            return new Vector2(d.Y, -d.X) * turn;
        }
        var mb = new MeshBuilder();
        float hx = width * 0.5f, s = 0f, edgeV = thickness / width;
        for (int k = 0; k <= n; k++)
        {
            int i = k % n;
            if (k > 0) s += Vector2.Distance(loop[k - 1], loop[i]);
            var sum = Outward((i + n - 1) % n) + Outward(i);
            var o2 = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : Outward(i);
            var normal = new Vector3(0f, o2.Y, o2.X);
            var outer = new Vector3(0f, loop[i].Y, loop[i].X);
            var inner = outer - normal * thickness;
            float u = s / uvLength;
            mb.AddVertex(outer - Vector3.UnitX * hx, normal, new Vector2(u, 0f));
            mb.AddVertex(outer + Vector3.UnitX * hx, normal, new Vector2(u, 1f));
            mb.AddVertex(inner - Vector3.UnitX * hx, -normal, new Vector2(u, 0f));
            mb.AddVertex(inner + Vector3.UnitX * hx, -normal, new Vector2(u, 1f));
            mb.AddVertex(outer - Vector3.UnitX * hx, -Vector3.UnitX, new Vector2(u, 0f));
            mb.AddVertex(inner - Vector3.UnitX * hx, -Vector3.UnitX, new Vector2(u, edgeV));
            mb.AddVertex(outer + Vector3.UnitX * hx, Vector3.UnitX, new Vector2(u, 0f));
            mb.AddVertex(inner + Vector3.UnitX * hx, Vector3.UnitX, new Vector2(u, edgeV));
        }
        for (int k = 0; k < n; k++)
        {
            int a = k * BeltRingVertices, b = a + BeltRingVertices;
            var o2 = Outward(k);
            var normal = new Vector3(0f, o2.Y, o2.X);
            Face(0, 1, normal);
            Face(2, 3, -normal);
            Face(4, 5, -Vector3.UnitX);
            Face(6, 7, Vector3.UnitX);

            void Face(int p, int q, Vector3 facing)
            {
                mb.AddTriangle(a + p, a + q, b + q, facing);
                mb.AddTriangle(a + p, b + q, b + p, facing);
            }
        }
        return mb.ToMesh("belt");
    }

    private static Vector3 Around(int i, int segments)
    {
        float a = i * MathF.Tau / segments;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>A sphere centred on the origin made of rings of latitude.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), "A sphere needs a positive radius.");
        segments = Math.Clamp(segments, 3, ContentLimits.MaxSegments);
        rings = Math.Clamp(rings, 2, ContentLimits.MaxSegments);
        var mesh = BuildSphere(radius, segments, rings);
        mesh.StretchedFrom(new UnitShape(UnitOf("sphere", segments, rings, () => BuildSphere(1f, segments, rings)), new Vector3(radius), UvsMatch: true));
        return mesh;
    }

    private static Mesh BuildSphere(float radius, int segments, int rings)
    {
        var mb = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = r * MathF.PI / rings;
            for (int i = 0; i <= segments; i++)
            {
                var around = Around(i, segments);
                var n = new Vector3(around.X * MathF.Sin(polar), MathF.Cos(polar), around.Z * MathF.Sin(polar));
                mb.AddVertex(n * radius, n, new Vector2((float)i / segments, (float)r / rings));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = r * stride + i, b = a + 1, c = a + stride, d = c + 1;
                var outward = SpherePoint(r + 0.5f, i + 0.5f, rings, segments);
                if (r > 0) mb.AddTriangle(a, b, d, outward);
                if (r < rings - 1) mb.AddTriangle(a, d, c, outward);
            }
        }
        return mb.ToMesh("sphere");
    }

    private static Vector3 SpherePoint(float ring, float segment, int rings, int segments)
    {
        float polar = ring * MathF.PI / rings;
        float a = segment * MathF.Tau / segments;
        return new Vector3(MathF.Sin(a) * MathF.Sin(polar), MathF.Cos(polar), MathF.Cos(a) * MathF.Sin(polar));
    }

    /// <summary>A flat plane in x–z centred on the origin, facing up, cut into a grid.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, float uvScale = 1f)
    {
        if (!(width > 0f) || !(depth > 0f)) throw new ArgumentOutOfRangeException(nameof(width), "A plane needs a positive width and depth.");
        int n = Math.Clamp(subdivisions, 1, ContentLimits.MaxSubdivisions);
        var heights = new float[(n + 1) * (n + 1)];
        var mesh = HeightField(heights, n + 1, n + 1, 1f, uvScale / n);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3((v[i].X / n - 0.5f) * width, 0f, (v[i].Z / n - 0.5f) * depth);
        mesh.MarkChanged();
        mesh.Name = "plane";
        return mesh;
    }

    /// <summary>
    /// A terrain surface from a grid of heights (row by row along z, <paramref name="columns"/> per row
    /// along x). Its corner is at the origin and it spans (columns − 1) × cellSize by (rows − 1) × cellSize.
    /// Texture coordinates repeat every 1 / uvPerCell cells.
    /// </summary>
    public static Mesh HeightField(float[] heights, int columns, int rows, float cellSize, float uvPerCell = 0.25f)
    {
        if (columns < 2 || rows < 2) throw new ArgumentOutOfRangeException(nameof(columns), "A height field needs at least 2 × 2 points.");
        if (columns > ContentLimits.MaxGridSide || rows > ContentLimits.MaxGridSide)
            throw new ArgumentOutOfRangeException(nameof(columns), $"A height field has at most {ContentLimits.MaxGridSide} points along a side, not {columns} × {rows}.");
        if (heights.Length != columns * rows) throw new ArgumentException($"{heights.Length} heights for {columns} × {rows} points.", nameof(heights));
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        var vertices = new Vector3[heights.Length];
        var normals = new Vector3[heights.Length];
        var uvs = new Vector2[heights.Length];
        float H(int x, int z) => heights[Math.Clamp(z, 0, rows - 1) * columns + Math.Clamp(x, 0, columns - 1)];
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                int i = z * columns + x;
                vertices[i] = new Vector3(x * cellSize, heights[i], z * cellSize);
                // Central differences; at the border the one-sided difference over a single cell.
                float dx = (H(x + 1, z) - H(x - 1, z)) / ((Math.Min(x + 1, columns - 1) - Math.Max(x - 1, 0)) * cellSize);
                float dz = (H(x, z + 1) - H(x, z - 1)) / ((Math.Min(z + 1, rows - 1) - Math.Max(z - 1, 0)) * cellSize);
                normals[i] = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                uvs[i] = new Vector2(x * uvPerCell, z * uvPerCell);
            }
        }
        var tris = new int[(columns - 1) * (rows - 1) * 6];
        int t = 0;
        for (int z = 0; z < rows - 1; z++)
        {
            for (int x = 0; x < columns - 1; x++)
            {
                int a = z * columns + x, b = a + 1, c = a + columns, d = c + 1;
                // Seen from above (+y) with x right and z forward, a → c → d runs clockwise.
                tris[t++] = a; tris[t++] = c; tris[t++] = d;
                tris[t++] = a; tris[t++] = d; tris[t++] = b;
            }
        }
        return new Mesh("heightfield", vertices, normals, uvs, tris);
    }

    /// <summary>Colours each vertex between a flat and a steep colour by how far its normal leans from up.</summary>
    public static void ShadeBySlope(Mesh mesh, Color flat, Color steep)
    {
        var colors = new Color[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            float lean = 1f - Math.Clamp(mesh.Normals[i].Y, 0f, 1f);
            colors[i] = Color.Lerp(flat, steep, lean * 4f);
        }
        mesh.SetData(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Triangles, colors);
    }

    /// <summary>Rolling hills: a few octaves of smooth value noise, reproducible from a seed.</summary>
    public static float[] RollingHeights(int columns, int rows, float cellSize, float amplitude, float featureSize, ulong seed)
    {
        if (columns < 1 || rows < 1 || columns > ContentLimits.MaxGridSide || rows > ContentLimits.MaxGridSide)
            throw new ArgumentOutOfRangeException(nameof(columns), $"Rolling heights take 1 to {ContentLimits.MaxGridSide} points along a side, not {columns} × {rows}.");
        var heights = new float[columns * rows];
        var lattice = new RandomSource(seed);
        const int grid = 64;
        var values = new float[grid * grid];
        for (int i = 0; i < values.Length; i++) values[i] = lattice.Value;
        float Noise(float x, float z)
        {
            int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
            float fx = x - x0, fz = z - z0;
            fx = fx * fx * (3f - 2f * fx);
            fz = fz * fz * (3f - 2f * fz);
            float V(int ix, int iz) => values[(((iz % grid) + grid) % grid) * grid + (((ix % grid) + grid) % grid)];
            float top = V(x0, z0) + (V(x0 + 1, z0) - V(x0, z0)) * fx;
            float bottom = V(x0, z0 + 1) + (V(x0 + 1, z0 + 1) - V(x0, z0 + 1)) * fx;
            return top + (bottom - top) * fz;
        }
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                float px = x * cellSize / featureSize, pz = z * cellSize / featureSize;
                float h = Noise(px, pz) + 0.5f * Noise(px * 2.03f + 17f, pz * 2.03f + 5f) + 0.25f * Noise(px * 4.1f + 3f, pz * 4.1f + 29f);
                heights[z * columns + x] = (h / 1.75f - 0.5f) * 2f * amplitude;
            }
        }
        return heights;
    }
}
