/*
 * Checks the generated meshes by their geometry, so the tests survive a change in vertex order.
 * Make builds one sample of each shape by name, and the two theories run over those names: first
 * each triangle is compared with its own normals, then the enclosed volume is compared with a
 * formula. The facts at the end pin down size limits, the height field's grid layout and the array
 * checks of Mesh itself.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class MeshShapesTests
{
    public static TheoryData<string> Shapes => new() { "box", "bevelbox", "cylinder", "sphere", "plane", "belt", "heightfield" };

    /// <summary>
    /// The last arm catches every other name, so a shape added to Shapes without its own arm here
    /// would be tested as a height field.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshShapes.Box(new Vector3(2f, 1f, 3f)),
        "bevelbox" => MeshShapes.BevelBox(new Vector3(4f, 3f, 6f), 0.4f),
        "cylinder" => MeshShapes.Cylinder(0.5f, 2f, 12),
        "sphere" => MeshShapes.Sphere(1.5f, 16, 10),
        "plane" => MeshShapes.Plane(10f, 6f, 4),
        "belt" => MeshShapes.Belt(Polygon(16, clockwise: true), 0.5f, 0.1f, 0.3f),
        _ => MeshShapes.HeightField(MeshShapes.RollingHeights(17, 9, 2f, 3f, 10f, 5), 17, 9, 2f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_normals_point_and_normals_are_unit(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // A triangle with almost no area has a cross product near zero, whose direction says
            // nothing about facing.
            if (face.LengthSquared() < 1e-12f) continue;
            // The three corner normals are summed because corners of a smooth shape differ; only
            // the sign of the dot product matters, so the sum needs no normalising.
            var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape}: triangle {t / 3} faces against its normals");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("bevelbox")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("belt")]
    public void Closed_shapes_face_outwards(string shape)
    {
        var m = Make(shape);
        // For a closed surface facing outwards, the signed volume (divergence theorem) is positive.
        float volume = 0f;
        // Each triangle and the origin span a tetrahedron of signed volume a·(b×c)/6. Wrong
        // winding turns the sum negative, and a hole or a doubled face moves it off the expected
        // value.
        for (int t = 0; t < m.Triangles.Length; t += 3)
            volume += Vector3.Dot(m.Vertices[m.Triangles[t]], Vector3.Cross(m.Vertices[m.Triangles[t + 1]], m.Vertices[m.Triangles[t + 2]])) / 6f;
        // Must equal the bevel that Make passes for "bevelbox". With 4 × 3 × 6 = 72 and edge
        // lengths adding up to 13, the formula gives 72 − 3.392 − 0.427 ≈ 68.18.
        const float b = 0.4f;
        (float expected, float tolerance) = shape switch
        {
            "box" => (6f, 1e-3f),
            // The chamfers cut b²/2 along every edge and leave b³/6 of each corner cube.
            "bevelbox" => (72f - 2f * b * b * (13f - 6f * b) - 8f * (5f / 6f) * b * b * b, 1e-2f),
            "cylinder" => (0.5f * 12f * 0.25f * MathF.Sin(MathF.Tau / 12f) * 2f, 1e-3f),
            // A ring between the 16-gons of radius 1 and 0.9, half a unit wide.
            "belt" => (0.5f * 8f * MathF.Sin(MathF.Tau / 16f) * (1f - 0.81f), 1e-3f),
            _ => (4f / 3f * MathF.PI * 1.5f * 1.5f * 1.5f, 0.8f),
        };
        // Flat-sided shapes are compared with their exact polygon volume: the 12-sided cylinder
        // gives 0.75 × 2 = 1.5. The sphere is compared with the ideal 14.14, so it gets the wide
        // tolerance of 0.8 for its facets.
        Assert.Equal(expected, volume, tolerance);
    }

    /// <summary>A regular polygon of radius 1 in the y-z plane, as (z, y).</summary>
    internal static Vector2[] Polygon(int corners, bool clockwise) =>
        Enumerable.Range(0, corners).Select(i => (clockwise ? -1f : 1f) * i * MathF.Tau / corners).Select(a => new Vector2(MathF.Cos(a), MathF.Sin(a))).ToArray();

    [Fact]
    public void A_bevel_larger_than_the_box_is_limited_and_the_bounds_hold_the_size()
    {
        // The bevel of 5 is far beyond half the shortest side, 0.5. Extents are half sizes, so
        // (0.5, 1, 1.5) means the full box is kept.
        var m = MeshShapes.BevelBox(new Vector3(1f, 2f, 3f), 5f);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), m.Bounds.Extents);
        // Normalising a zero-length vector yields NaN in every component, so X alone reveals a
        // collapsed face.
        Assert.All(m.Normals, n => Assert.False(float.IsNaN(n.X)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShapes.BevelBox(new Vector3(1f, 0f, 1f), 0.1f));
    }

    [Fact]
    public void A_height_field_puts_each_height_at_its_grid_point_and_leans_its_normals_down_the_slope()
    {
        // A ramp rising along +x by one unit per cell.
        var heights = new float[3 * 2];
        // Heights are stored row by row, index z × columns + x, giving 0, 1, 2, 0, 1, 2.
        for (int z = 0; z < 2; z++)
            for (int x = 0; x < 3; x++) heights[z * 3 + x] = x;
        var m = MeshShapes.HeightField(heights, 3, 2, 1f);
        // Index 5 is row 1, column 2: x = 2, height 2, z = 1.
        Assert.Equal(new Vector3(2f, 2f, 1f), m.Vertices[5]);
        // Vertex 4 lies in the middle column, with a neighbour on either side. A slope of 1 gives
        // the normal (−1, 1, 0)/√2, hence Y ≈ 0.7071.
        var n = m.Normals[4];
        Assert.True(n.X < 0f && n.Y > 0f && MathF.Abs(n.Z) < 1e-6f, $"normal {n}");
        Assert.Equal(MathF.Sqrt(0.5f), n.Y, 4);
        Assert.Throws<ArgumentException>(() => MeshShapes.HeightField(new float[5], 3, 2, 1f));
    }

    [Fact]
    public void A_mesh_rejects_arrays_that_do_not_match()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var uv = new Vector2[3];
        // Three vertices allow indices 0 to 2, so 3 is out of range. The next two cases have too
        // few UVs and an index count that is no multiple of three.
        Assert.Throws<ArgumentException>(() => new Mesh("m", v, n, uv, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("m", v, n, new Vector2[2], new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("m", v, n, uv, new[] { 0, 1 }));
        var ok = new Mesh("m", v, n, uv, new[] { 0, 1, 2 });
        int version = ok.Version;
        ok.RecalculateNormals();
        Assert.True(ok.Version > version);
    }
}
