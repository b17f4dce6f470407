/*
 * Compares meshes built at various sizes with the shared unit mesh that their Unit refers to,
 * vertex by vertex after applying the stretch. It also covers when a mesh has no Unit: for shapes
 * that stretching cannot produce, and after the vertices have been changed.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

/// <summary>A stretched shape must be its unit mesh through the stretch, or instanced drawing puts it in the wrong place.</summary>
public class UnitShapeTests
{
    /// <summary>
    /// Unused sizes are 0: a cylinder reads only radius and height, a sphere only its radius.
    /// </summary>
    public static TheoryData<string, float, float, float> Stretched => new()
    {
        { "box", 2f, 0.3f, 5f },
        { "box", 0.05f, 0.05f, 0.05f },
        { "cylinder", 0.35f, 2.5f, 0f },
        { "cylinder", 3f, 0.1f, 0f },
        { "sphere", 0.2f, 0f, 0f },
        { "sphere", 7f, 0f, 0f },
    };

    private static Mesh Make(string shape, float a, float b, float c) => shape switch
    {
        "box" => MeshShapes.Box(new Vector3(a, b, c), 0.7f),
        "cylinder" => MeshShapes.Cylinder(a, b, 10),
        _ => MeshShapes.Sphere(a, 12, 7),
    };

    [Theory]
    [MemberData(nameof(Stretched))]
    public void Every_size_is_the_shared_unit_mesh_stretched(string shape, float a, float b, float c)
    {
        var mesh = Make(shape, a, b, c);
        var unit = Assert.IsType<UnitShape>(mesh.Unit);
        // A mesh of quite another size must refer to the very same unit instance, or the two could
        // not be drawn together.
        Assert.Same(unit.Mesh, Make(shape, 1.5f, 2.5f, 3.5f).Unit?.Mesh);
        Assert.Equal(unit.Mesh.Triangles, mesh.Triangles);
        // Normals need the inverse of the stretch: doubling x halves a normal's x part before it
        // is normalised again.
        var normalMatrix = Matrix4x4.Transpose(Matrix4x4.CreateScale(Vector3.One / unit.Scale));
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = Vector3.Transform(unit.Mesh.Vertices[i], unit.Matrix);
            // The tolerance grows with distance from the origin, as float rounding does.
            Assert.True(Vector3.Distance(mesh.Vertices[i], p) < 1e-4f * (1f + mesh.Vertices[i].Length()), $"{shape} vertex {i}: {mesh.Vertices[i]} but the stretched unit gives {p}");
            var n = Vector3.Normalize(Vector3.TransformNormal(unit.Mesh.Normals[i], normalMatrix));
            Assert.True(Vector3.Distance(mesh.Normals[i], n) < 1e-4f, $"{shape} normal {i}: {mesh.Normals[i]} but the stretched unit gives {n}");
            // Texture coordinates are compared only where the shape claims they match; the box
            // makes no such claim.
            if (unit.UvsMatch) Assert.True(Vector2.Distance(mesh.Uvs[i], unit.Mesh.Uvs[i]) < 1e-4f, $"{shape} uv {i}: {mesh.Uvs[i]} against {unit.Mesh.Uvs[i]}");
        }
    }

    [Fact]
    public void Only_the_box_textures_by_size_and_other_shapes_claim_no_unit()
    {
        Assert.False(MeshShapes.Box(new Vector3(2f, 1f, 1f)).Unit!.Value.UvsMatch);
        Assert.NotEqual(MeshShapes.Box(new Vector3(2f, 1f, 1f)).Uvs, MeshShapes.Box(Vector3.One).Uvs);
        Assert.Null(MeshShapes.BevelBox(new Vector3(2f, 1f, 1f), 0.2f).Unit);
        Assert.Null(MeshShapes.Plane(3f, 3f).Unit);
    }

    [Fact]
    public void A_mesh_changed_after_it_was_built_is_no_longer_its_unit_stretched()
    {
        var moved = MeshShapes.Cylinder(0.5f, 1f, 8);
        var v = (Vector3[])moved.Vertices.Clone();
        v[0] += Vector3.UnitY;
        moved.SetVertices(v);
        Assert.Null(moved.Unit);

        var edited = MeshShapes.Box(new Vector3(1f, 2f, 3f));
        // Writing into the array bypasses SetVertices, so MarkChanged is what tells the mesh that
        // it no longer fits its unit.
        edited.Vertices[0] = Vector3.Zero;
        edited.MarkChanged();
        Assert.Null(edited.Unit);
    }
}
