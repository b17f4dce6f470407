/*
 * Checks belt meshes built from a closed loop of points, the reading of such belts from JSON
 * content, and the rewriting of a mesh's vertices in place. A loop's points are laid in the z-y
 * plane and the belt's width runs along x. The belt is a row of vertex rings, one for each point
 * and one more that closes it.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform.Tests;

public class BeltTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_belt_lies_inward_from_its_loop_either_way_round_and_its_texture_runs_on_across_the_seam(bool clockwise)
    {
        var loop = MeshShapesTests.Polygon(8, clockwise);
        var m = MeshShapes.Belt(loop, 0.4f, 0.1f, 0.25f);
        Assert.Equal((loop.Length + 1) * MeshShapes.BeltRingVertices, m.VertexCount);
        // The length of one edge of an octagon whose corners lie on a circle of radius 1.
        float side = 2f * MathF.Sin(MathF.PI / 8f);
        // The last ring sits on the first point again but carries the texture coordinate of the
        // full way round. Sharing ring 0 instead would run the whole texture backwards over the
        // last edge.
        for (int ring = 0; ring <= loop.Length; ring++)
        {
            var p = loop[ring % loop.Length];
            for (int k = 0; k < MeshShapes.BeltRingVertices; k++)
            {
                var v = m.Vertices[ring * MeshShapes.BeltRingVertices + k];
                Assert.Equal(0.2f, MathF.Abs(v.X), 5);
                float r = new Vector2(v.Z, v.Y).Length();
                // Radius 1 is the outer face on the loop, 0.9 the inner face one thickness further
                // in. A belt laid outward for one winding would show up at 1.1.
                Assert.True(MathF.Abs(r - 1f) < 1e-4f || MathF.Abs(r - 0.9f) < 1e-4f, $"vertex {k} of ring {ring} at radius {r}");
                // The texture repeats once every 0.25 m, so u is the distance run along the loop
                // divided by 0.25.
                Assert.Equal(ring * side / 0.25f, m.Uvs[ring * MeshShapes.BeltRingVertices + k].X, 3);
            }
            var outer = m.Vertices[ring * MeshShapes.BeltRingVertices];
            Assert.Equal(p, new Vector2(outer.Z, outer.Y));
            // The outer face's normal points away from the loop's middle.
            Assert.True(Vector3.Dot(m.Normals[ring * MeshShapes.BeltRingVertices], outer) > 0.9f);
        }
    }

    [Fact]
    public void A_loop_of_too_few_or_coinciding_points_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MeshShapes.Belt(new[] { Vector2.Zero, Vector2.UnitX }, 0.4f, 0.1f, 1f));
        Assert.Throws<ArgumentException>(() => MeshShapes.Belt(new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitX, Vector2.UnitY }, 0.4f, 0.1f, 1f));
        // The pentagon itself is a valid loop, so the thickness of 0 is what gets refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShapes.Belt(MeshShapesTests.Polygon(5, false), 0.4f, 0f, 1f));
    }

    [Theory]
    [InlineData("""{"shape": "belt", "loop": [[0, 0], [1, 0], [1, 1], [0, 1]], "width": 0.5, "thickness": 0.05, "uvLength": 0.2}""", null)]
    [InlineData("""{"shape": "belt", "loop": [[0, 0], [1, 0]]}""", "at least 3 points")]
    [InlineData("""{"shape": "belt", "loop": [[0, 0], [1, 0], [1, 0], [0, 1]]}""", "\"loop\"[2] is the same point")]
    [InlineData("""{"shape": "belt", "loop": [[0, 0], [1, 0], [0, 1], [0, 0]]}""", "ends on its first point")]
    [InlineData("""{"shape": "belt", "loop": [[0, 0], [1, 0, 2], [0, 1]]}""", "\"loop\"[1] must be a point")]
    [InlineData("""{"shape": "belt", "loop": [[0, 0], [1, 0], [0, 1]], "thickness": 0}""", "\"thickness\" must be")]
    [InlineData("""{"shape": "belt", "loop": [[0, 0], [1, 0], [0, 1]], "teeth": 3}""", "'teeth' is not a setting")]
    public void Content_describes_a_belt_by_its_loop_and_a_bad_one_is_a_clear_message(string json, string? message)
    {
        var o = (JsonObject)JsonNode.Parse(json)!;
        if (message == null)
        {
            // Four points give five rings, counting the one that closes the loop.
            Assert.Equal(5 * MeshShapes.BeltRingVertices, RenderingContent.BuildMesh(o).VertexCount);
            return;
        }
        var e = Assert.Throws<FormatException>(() => RenderingContent.BuildMesh(o));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Moving_a_mesh_s_vertices_keeps_its_arrays_and_version_and_allocates_nothing()
    {
        var m = MeshShapes.Box(Vector3.One);
        var vertices = m.Vertices;
        int version = m.Version, moved = m.VertexVersion;
        var raised = m.Vertices.Select(v => v + Vector3.UnitY).ToArray();
        // A first call outside the measured span, so that one-time work does not count as the
        // method's own allocation.
        m.SetVertices(raised);
        long before = GC.GetAllocatedBytesForCurrentThread();
        m.SetVertices(raised);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The values are copied into the array the mesh already has, so a reference taken earlier
        // sees the new positions.
        Assert.Same(vertices, m.Vertices);
        Assert.Equal(raised, m.Vertices);
        Assert.Equal(version, m.Version);
        // Both calls count, even though the second wrote the same values, while Version stays put.
        Assert.Equal(moved + 2, m.VertexVersion);
        Assert.Equal(new Vector3(0f, 1f, 0f), m.Bounds.Center);
        Assert.Throws<ArgumentException>(() => m.SetVertices(new Vector3[3]));
        var copy = m.Clone("copy");
        copy.SetVertices(new Vector3[copy.VertexCount]);
        // The clone has arrays of its own: flattening it to zero leaves the source as it was.
        Assert.Equal(raised, m.Vertices);
    }
}
