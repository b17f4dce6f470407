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

    [DesignerRange(-ContentLimits.WorldBound, ContentLimits.WorldBound)]
    public float[] Heights = new float[4];

    public float Uv_Per_Cell = 0.25f;
    public Color Flat_Color = Color.White;
    public Color Steep_Color = Color.White;

    protected override void Awake()
    {
        if (Columns < 2 || Rows < 2 || Heights.Length != Columns * Rows || !(Cell_Size > 0f))
        {
            Log.Error($"'TerrainSurface' on {GameObject.Path} needs {Math.Max(2, Columns)} × {Math.Max(2, Rows)} heights and a positive cell size.");
            return;
        }
        var collider = GetComponent<TerrainCollider>();
        if (collider != null) collider.Heights = new HeightField(Columns, Rows, new Vector2(Cell_Size, Cell_Size), Heights);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            var mesh = MeshShapes.HeightField(Heights, Columns, Rows, Cell_Size, Uv_Per_Cell);
            MeshShapes.ShadeBySlope(mesh, Flat_Color, Steep_Color);
            renderer.Mesh = mesh;
        }
    }
}
