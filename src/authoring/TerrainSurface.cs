/*
 * Awake checks the grid, then builds a HeightField for the TerrainCollider and a mesh for the
 * MeshRenderer from the same samples. A missing collider or renderer is skipped. Slope shading
 * fills the mesh's vertex colours first, because PaintOver blends the road colour into them.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>
/// Turns the heights the terrain generator wrote into the ground's collider and drawn surface, so
/// the two always match.
/// </summary>
public sealed class TerrainSurface : Component
{
    [DesignerRange(2, ContentLimits.MaxGridSide)]
    public int Columns = 2;

    [DesignerRange(2, ContentLimits.MaxGridSide)]
    public int Rows = 2;

    [DesignerRange(ContentLimits.MinSize, ContentLimits.MaxSize)]
    public float Cell_Size = 1f;

    /// <summary>
    /// Row by row along z, Columns samples per row; the four defaults fit the default 2 × 2 grid.
    /// </summary>
    [DesignerRange(-ContentLimits.WorldBound, ContentLimits.WorldBound)]
    public float[] Heights = new float[4];

    /// <summary>How much of the paint colour each height sample takes (roads); empty for none.</summary>
    [DesignerRange(0f, 1f)]
    public float[] Paint = Array.Empty<float>();

    public Color Paint_Color = Color.White;

    public float Uv_Per_Cell = 0.25f;
    public Color Flat_Color = Color.White;
    public Color Steep_Color = Color.White;

    protected override void Awake()
    {
        // Writing the test as !(Cell_Size > 0f) also rejects NaN, which Cell_Size <= 0f would let
        // through.
        if (Columns < 2 || Rows < 2 || Heights.Length != Columns * Rows || !(Cell_Size > 0f) || (Paint.Length != 0 && Paint.Length != Heights.Length))
        {
            Log.Error($"'TerrainSurface' on {GameObject.Path} needs {Math.Max(2, Columns)} × {Math.Max(2, Rows)} heights (and as many paint weights, or none) and a positive cell size.");
            return;
        }
        var collider = GetComponent<TerrainCollider>();
        if (collider != null) collider.Heights = new HeightField(Columns, Rows, new Vector2(Cell_Size, Cell_Size), Heights);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            var mesh = MeshShapes.HeightField(Heights, Columns, Rows, Cell_Size, Uv_Per_Cell);
            MeshShapes.ShadeBySlope(mesh, Flat_Color, Steep_Color);
            if (Paint.Length > 0) PaintOver(mesh);
            renderer.Mesh = mesh;
        }
    }

    private void PaintOver(Mesh mesh)
    {
        var colors = mesh.Colors!;
        // Vertex i takes weight i, so this relies on vertices following the order of Heights.
        // Weight 0 keeps the slope colour, 0.25 moves it a quarter of the way to Paint_Color.
        for (int i = 0; i < colors.Length && i < Paint.Length; i++) colors[i] = Color.Lerp(colors[i], Paint_Color, Paint[i]);
        mesh.SetData(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Triangles, colors);
    }
}
