using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// A terrain surface: a regular grid of heights in metres, sample (x, z) at local position
/// (x × CellSize.X, height, z × CellSize.Y). Each grid cell is two triangles.
/// </summary>
public sealed class HeightField
{
    public HeightField(int columns, int rows, Vector2 cellSize, float[] heights)
    {
        if (columns < 2 || rows < 2) throw new ArgumentException($"A height field needs at least 2 × 2 samples, not {columns} × {rows}.");
        if (heights.Length != columns * rows)
            throw new ArgumentException($"A {columns} × {rows} height field needs {columns * rows} heights, not {heights.Length}.");
        if (!(cellSize.X > 0f) || !(cellSize.Y > 0f)) throw new ArgumentException($"Cell size {cellSize} must be positive.");
        Columns = columns;
        Rows = rows;
        CellSize = cellSize;
        Heights = heights;
    }

    /// <summary>Samples along x.</summary>
    public int Columns { get; }

    /// <summary>Samples along z.</summary>
    public int Rows { get; }

    /// <summary>Spacing of the samples along x and z, metres.</summary>
    public Vector2 CellSize { get; }

    /// <summary>Heights row by row: sample (x, z) is at index z × Columns + x.</summary>
    public float[] Heights { get; }

    public int TriangleCount => (Columns - 1) * (Rows - 1) * 2;

    public float HeightAt(int x, int z) => Heights[z * Columns + x];

    /// <summary>The surface height under a local (x, z) position, following the two triangles of its cell; clamped at the edges.</summary>
    // The navigation bake samples every ground cell at scene load, before tiered compilation would optimise this.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public float SampleHeight(float x, float z)
    {
        float gx = Math.Clamp(x / CellSize.X, 0f, Columns - 1);
        float gz = Math.Clamp(z / CellSize.Y, 0f, Rows - 1);
        int ix = Math.Min((int)gx, Columns - 2);
        int iz = Math.Min((int)gz, Rows - 2);
        float fx = gx - ix, fz = gz - iz;
        float h00 = HeightAt(ix, iz), h10 = HeightAt(ix + 1, iz), h01 = HeightAt(ix, iz + 1), h11 = HeightAt(ix + 1, iz + 1);
        // The cell is split along its diagonal from (x+1, z) to (x, z+1).
        return fx + fz <= 1f
            ? h00 + (h10 - h00) * fx + (h01 - h00) * fz
            : h11 + (h01 - h11) * (1f - fx) + (h10 - h11) * (1f - fz);
    }

    /// <summary>Vertices and clockwise-from-above triangle indices of the surface, in the terrain's local frame.</summary>
    public MeshData ToMesh()
    {
        var vertices = new Vector3[Columns * Rows];
        for (int z = 0; z < Rows; z++)
        {
            for (int x = 0; x < Columns; x++) vertices[z * Columns + x] = new Vector3(x * CellSize.X, HeightAt(x, z), z * CellSize.Y);
        }
        var indices = new int[TriangleCount * 3];
        int i = 0;
        for (int z = 0; z < Rows - 1; z++)
        {
            for (int x = 0; x < Columns - 1; x++)
            {
                int a = z * Columns + x, b = a + Columns, c = a + 1, d = b + 1;
                indices[i++] = a; indices[i++] = b; indices[i++] = c;
                indices[i++] = c; indices[i++] = b; indices[i++] = d;
            }
        }
        return new MeshData(vertices, indices);
    }
}
