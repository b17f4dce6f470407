using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tankbattle.Platform;

/// <summary>
/// A baked walkability grid over the ground: per cell the floor height an agent stands on, whether
/// it may stand there (slope, clearance, kept the agent's radius from every edge and wall), the
/// steps to its eight neighbours, and which connected region it belongs to. Carving obstacles cut
/// cells out while they stand; only the cells around them are worked out again.
/// </summary>
public sealed partial class NavigationGrid
{
    // Cell flags.
    internal const byte Ground = 1;
    internal const byte Carved = 2;
    internal const byte Walkable = 4;

    // Neighbour steps: four straight ones, then four diagonals.
    internal static readonly int[] StepX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] StepZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    private readonly float[] floor;
    private readonly byte[] flags;
    private readonly byte[] links;
    private readonly int[] region;
    private readonly int[] fillStack;
    // Cells within the agent's radius of a cell it cannot stand on, and of a cell on a ledge (whose edge is half a cell out).
    private readonly (int X, int Z)[] disk;
    private readonly (int X, int Z)[] ledgeDisk;
    private readonly float climbStraight;
    private readonly float climbDiagonal;

    private NavigationGrid(NavigationBakeSettings settings, Vector2 origin, int width, int depth)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
        int n = width * depth;
        floor = new float[n];
        flags = new byte[n];
        links = new byte[n];
        region = new int[n];
        fillStack = new int[n];
        float c = settings.CellSize;
        float slope = MathF.Tan(settings.MaxSlope * MathF.PI / 180f);
        climbStraight = settings.StepHeight + slope * c;
        climbDiagonal = settings.StepHeight + slope * c * MathF.Sqrt(2f);
        int reach = (int)MathF.Ceiling(settings.AgentRadius / c);
        float r = settings.AgentRadius, ledge = MathF.Max(0f, r - c / 2f);
        var d = new List<(int, int)>();
        var l = new List<(int, int)>();
        for (int z = -reach; z <= reach; z++)
        {
            for (int x = -reach; x <= reach; x++)
            {
                float d2 = (x * x + z * z) * c * c;
                if (d2 <= r * r) d.Add((x, z));
                if (d2 < ledge * ledge) l.Add((x, z));
            }
        }
        disk = d.ToArray();
        ledgeDisk = l.ToArray();
        ErosionReach = reach;
        Pathfinder = new NavigationPathfinder(this);
    }

    public NavigationBakeSettings Settings { get; }

    /// <summary>World (x, z) of the grid's lower corner.</summary>
    public Vector2 Origin { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public float CellSize => Settings.CellSize;

    /// <summary>Connected walkable regions, numbered from 1.</summary>
    public int RegionCount { get; private set; }

    /// <summary>Walkable cells now (after carving).</summary>
    public int WalkableCells { get; private set; }

    /// <summary>Bytes the grid and its search buffers hold.</summary>
    public long MemoryBytes => (long)Width * Depth * (sizeof(float) + 2 + 2 * sizeof(int)) + Pathfinder.MemoryBytes;

    internal NavigationPathfinder Pathfinder { get; }

    /// <summary>Cells an edge or wall reaches into walkable ground (the agent's radius in cells).</summary>
    internal int ErosionReach { get; }

    internal int Index(int x, int z) => z * Width + x;

    internal bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    internal bool IsWalkable(int index) => (flags[index] & Walkable) != 0;

    internal bool IsCarved(int index) => (flags[index] & Carved) != 0;

    internal byte Links(int index) => links[index];

    internal int Region(int index) => region[index];

    internal float Floor(int index) => floor[index];

    /// <summary>The cell under a world position (may lie outside the grid).</summary>
    public (int X, int Z) CellOf(Vector3 position) =>
        ((int)MathF.Floor((position.X - Origin.X) / CellSize), (int)MathF.Floor((position.Z - Origin.Y) / CellSize));

    /// <summary>World centre of a cell on its floor.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, InGrid(x, z) ? floor[Index(x, z)] : 0f, Origin.Y + (z + 0.5f) * CellSize);

    /// <summary>True when an agent may stand at this ground position.</summary>
    public bool IsWalkable(Vector3 position)
    {
        var (x, z) = CellOf(position);
        return InGrid(x, z) && IsWalkable(Index(x, z));
    }

    /// <summary>Bakes the ground an agent can use from the static world.</summary>
    internal static NavigationGrid Bake(NavigationGeometry geometry, NavigationBakeSettings settings)
    {
        settings = settings.Sanitised();
        var bounds = geometry.Bounds ?? (Vector2.Zero, Vector2.Zero);
        float c = settings.CellSize;
        float sizeX = bounds.Max.X - bounds.Min.X, sizeZ = bounds.Max.Y - bounds.Min.Y;
        // A world too large for the cells asked for is baked with the finest cells that fit.
        if ((double)sizeX * sizeZ / ((double)c * c) > MaximumCells)
        {
            c = (float)Math.Sqrt((double)sizeX * sizeZ / MaximumCells) * 1.01f;
            settings = settings with { CellSize = c };
        }
        int width = Math.Max(1, (int)MathF.Ceiling(sizeX / c));
        int depth = Math.Max(1, (int)MathF.Ceiling(sizeZ / c));
        if ((long)width * depth > MaximumCells)
            throw new InvalidOperationException($"A {width} × {depth} navigation grid is more than {MaximumCells} cells.");
        var grid = new NavigationGrid(settings, bounds.Min, width, depth);
        grid.Rasterise(geometry);
        grid.Rebuild(0, 0, width - 1, depth - 1);
        grid.Relabel();
        return grid;
    }

    /// <summary>The most cells a grid may have (about 100 MB with its search buffers).</summary>
    public const int MaximumCells = 4_000_000;

    /// <summary>Marks where an agent could stand before erosion, from the terrains and the static shapes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rasterise(NavigationGeometry geometry)
    {
        var spans = new SpanColumns(Width * Depth);
        foreach (var solid in geometry.Solids)
        {
            var (x0, z0, x1, z1) = CellRange(solid.Min, solid.Max);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var p = CellCenter(x, z);
                    if (solid.Span(p.X, p.Z, out float bottom, out float top, out float cos)) spans.Add(Index(x, z), bottom, top, cos);
                }
            }
        }
        foreach (var t in geometry.Triangles) RasteriseTriangle(t, spans);
        float minCos = MathF.Cos(Settings.MaxSlope * MathF.PI / 180f) - 1e-5f;
        var column = new Span[8];
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = Index(x, z);
                var p = CellCenter(x, z);
                int count = 0;
                if (geometry.TerrainHeight(p.X, p.Z, out float h, out float cos)) column[count++] = new Span(float.NegativeInfinity, h, cos);
                spans.CopyTo(i, ref column, ref count);
                floor[i] = float.NaN;
                if (count == 0) continue;
                if (ChooseFloor(column, count, minCos, out float f))
                {
                    floor[i] = f;
                    flags[i] = Ground;
                }
            }
        }
    }

    /// <summary>Heights a solid fills over a cell, and the cosine of its slope at the top.</summary>
    private readonly record struct Span(float Bottom, float Top, float Cos);

    /// <summary>
    /// The lowest solid top with room for the agent above it is where the agent stands; too steep
    /// there, and the cell is not walkable at all.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ChooseFloor(Span[] column, int count, float minCos, out float height)
    {
        for (int k = 1; k < count; k++)
        {
            var item = column[k];
            int m = k - 1;
            for (; m >= 0 && column[m].Bottom > item.Bottom; m--) column[m + 1] = column[m];
            column[m + 1] = item;
        }
        height = 0f;
        int i = 0;
        while (i < count)
        {
            float top = column[i].Top, cos = column[i].Cos;
            int j = i + 1;
            // Solids that touch or overlap make one solid; its top is the highest of theirs.
            while (j < count && column[j].Bottom <= top + 1e-3f)
            {
                if (column[j].Top > top) (top, cos) = (column[j].Top, column[j].Cos);
                j++;
            }
            float above = j < count ? column[j].Bottom : float.PositiveInfinity;
            if (above - top >= Settings.AgentHeight)
            {
                height = top;
                return cos >= minCos;
            }
            i = j;
        }
        return false;
    }

    private void RasteriseTriangle(NavigationGeometry.Triangle t, SpanColumns spans)
    {
        var normal = Vector3.Cross(t.B - t.A, t.C - t.A);
        float n = normal.Length();
        if (n < 1e-9f) return;
        normal /= n;
        var min = Vector2.Min(new Vector2(t.A.X, t.A.Z), Vector2.Min(new Vector2(t.B.X, t.B.Z), new Vector2(t.C.X, t.C.Z)));
        var max = Vector2.Max(new Vector2(t.A.X, t.A.Z), Vector2.Max(new Vector2(t.B.X, t.B.Z), new Vector2(t.C.X, t.C.Z)));
        var (x0, z0, x1, z1) = CellRange(min, max);
        float minY = MathF.Min(t.A.Y, MathF.Min(t.B.Y, t.C.Y)), maxY = MathF.Max(t.A.Y, MathF.Max(t.B.Y, t.C.Y));
        // A surface facing down is never stood on; one facing up is as steep as its normal says.
        float cos = normal.Y;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = CellCenter(x, z);
                if (MathF.Abs(normal.Y) <= 1e-6f)
                {
                    // An upright triangle is a thin wall over the cells around it.
                    spans.Add(Index(x, z), minY, maxY, 0f);
                    continue;
                }
                if (!InsideXZ(t, p.X, p.Z)) continue;
                float y = t.A.Y - (normal.X * (p.X - t.A.X) + normal.Z * (p.Z - t.A.Z)) / normal.Y;
                spans.Add(Index(x, z), y, y, cos);
            }
        }
    }

    private static bool InsideXZ(NavigationGeometry.Triangle t, float x, float z)
    {
        static float Edge(Vector3 a, Vector3 b, float x, float z) => (b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X);
        float e0 = Edge(t.A, t.B, x, z), e1 = Edge(t.B, t.C, x, z), e2 = Edge(t.C, t.A, x, z);
        return (e0 >= 0f && e1 >= 0f && e2 >= 0f) || (e0 <= 0f && e1 <= 0f && e2 <= 0f);
    }

    /// <summary>The cells whose centres may lie within a ground rectangle, clipped to the grid.</summary>
    internal (int X0, int Z0, int X1, int Z1) CellRange(Vector2 min, Vector2 max)
    {
        int x0 = (int)MathF.Floor((min.X - Origin.X) / CellSize - 0.5f), z0 = (int)MathF.Floor((min.Y - Origin.Y) / CellSize - 0.5f);
        int x1 = (int)MathF.Ceiling((max.X - Origin.X) / CellSize - 0.5f), z1 = (int)MathF.Ceiling((max.Y - Origin.Y) / CellSize - 0.5f);
        return (Math.Max(0, x0), Math.Max(0, z0), Math.Min(Width - 1, x1), Math.Min(Depth - 1, z1));
    }

    private bool Raw(int x, int z) => InGrid(x, z) && (flags[Index(x, z)] & (Ground | Carved)) == Ground;

    private bool Step(int i, int j, float climb) => MathF.Abs(floor[i] - floor[j]) <= climb;

    /// <summary>
    /// What an agent keeps its radius from: ground it cannot stand on next to ground it can
    /// (<see cref="Blocked"/>), or ground at the edge of the grid or of a drop or rise too high to
    /// step (<see cref="Ledge"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Border(int x, int z)
    {
        int i = Index(x, z);
        bool raw = Raw(x, z);
        for (int d = 0; d < 8; d++)
        {
            int nx = x + StepX[d], nz = z + StepZ[d];
            if (!InGrid(nx, nz))
            {
                if (raw) return Ledge;
                continue;
            }
            bool neighbour = Raw(nx, nz);
            if (!raw && neighbour) return Blocked;
            if (raw && neighbour && !Step(i, Index(nx, nz), d < 4 ? climbStraight : climbDiagonal)) return Ledge;
        }
        return 0;
    }

    private const int Blocked = 1;
    private const int Ledge = 2;

    /// <summary>Works out walkability, neighbour steps and carving again for a rectangle of cells (inclusive).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Rebuild(int x0, int z0, int x1, int z1)
    {
        x0 = Math.Max(0, x0);
        z0 = Math.Max(0, z0);
        x1 = Math.Min(Width - 1, x1);
        z1 = Math.Min(Depth - 1, z1);
        if (x0 > x1 || z0 > z1) return;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = Index(x, z);
                bool was = (flags[i] & Walkable) != 0;
                bool now = Raw(x, z);
                flags[i] = (byte)((flags[i] & ~Walkable) | (now ? Walkable : 0));
                if (was != now) WalkableCells += now ? 1 : -1;
            }
        }
        int r = ErosionReach;
        for (int z = Math.Max(0, z0 - r - 1); z <= Math.Min(Depth - 1, z1 + r + 1); z++)
        {
            for (int x = Math.Max(0, x0 - r - 1); x <= Math.Min(Width - 1, x1 + r + 1); x++)
            {
                int border = Border(x, z);
                if (border == 0) continue;
                foreach (var (dx, dz) in border == Blocked ? disk : ledgeDisk)
                {
                    int ex = x + dx, ez = z + dz;
                    if (ex < x0 || ez < z0 || ex > x1 || ez > z1) continue;
                    int e = Index(ex, ez);
                    if ((flags[e] & Walkable) == 0) continue;
                    flags[e] &= unchecked((byte)~Walkable);
                    WalkableCells--;
                }
            }
        }
        for (int z = Math.Max(0, z0 - 1); z <= Math.Min(Depth - 1, z1 + 1); z++)
        {
            for (int x = Math.Max(0, x0 - 1); x <= Math.Min(Width - 1, x1 + 1); x++) links[Index(x, z)] = ComputeLinks(x, z);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private byte ComputeLinks(int x, int z)
    {
        int i = Index(x, z);
        if ((flags[i] & Walkable) == 0) return 0;
        int mask = 0;
        for (int d = 0; d < 4; d++)
        {
            int nx = x + StepX[d], nz = z + StepZ[d];
            if (!InGrid(nx, nz)) continue;
            int j = Index(nx, nz);
            if ((flags[j] & Walkable) != 0 && Step(i, j, climbStraight)) mask |= 1 << d;
        }
        for (int d = 4; d < 8; d++)
        {
            // A diagonal step needs both straight steps beside it, so no corner is cut.
            int a = d == 4 || d == 7 ? 0 : 2, b = d == 4 || d == 5 ? 1 : 3;
            if ((mask & (1 << a)) == 0 || (mask & (1 << b)) == 0) continue;
            int nx = x + StepX[d], nz = z + StepZ[d];
            int j = Index(nx, nz);
            if ((flags[j] & Walkable) == 0 || !Step(i, j, climbDiagonal)) continue;
            if (!Step(Index(x + StepX[a], z + StepZ[a]), j, climbStraight) || !Step(Index(x + StepX[b], z + StepZ[b]), j, climbStraight)) continue;
            mask |= 1 << d;
        }
        return (byte)mask;
    }

    /// <summary>Numbers the connected walkable regions again (flood fill over the neighbour steps).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Relabel()
    {
        Array.Clear(region);
        int count = 0;
        for (int start = 0; start < region.Length; start++)
        {
            if (region[start] != 0 || (flags[start] & Walkable) == 0) continue;
            int label = ++count;
            int top = 0;
            fillStack[top++] = start;
            region[start] = label;
            while (top > 0)
            {
                int i = fillStack[--top];
                int m = links[i];
                // A diagonal step needs both straight steps beside it, so the straight ones alone join the same cells.
                if ((m & 1) != 0 && region[i + 1] == 0) fillStack[top++] = Mark(i + 1, label);
                if ((m & 2) != 0 && region[i + Width] == 0) fillStack[top++] = Mark(i + Width, label);
                if ((m & 4) != 0 && region[i - 1] == 0) fillStack[top++] = Mark(i - 1, label);
                if ((m & 8) != 0 && region[i - Width] == 0) fillStack[top++] = Mark(i - Width, label);
            }
        }
        RegionCount = count;
    }

    private int Mark(int cell, int label)
    {
        region[cell] = label;
        return cell;
    }

    /// <summary>Sets the carved flag of the cells in a rectangle from the solids given (their heights over each cell's floor count).</summary>
    internal void Carve(int x0, int z0, int x1, int z1, List<NavigationSolid> solids)
    {
        x0 = Math.Max(0, x0);
        z0 = Math.Max(0, z0);
        x1 = Math.Min(Width - 1, x1);
        z1 = Math.Min(Depth - 1, z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++) flags[Index(x, z)] &= unchecked((byte)~Carved);
        }
        foreach (var solid in solids)
        {
            var (sx0, sz0, sx1, sz1) = CellRange(solid.Min, solid.Max);
            for (int z = Math.Max(z0, sz0); z <= Math.Min(z1, sz1); z++)
            {
                for (int x = Math.Max(x0, sx0); x <= Math.Min(x1, sx1); x++)
                {
                    int i = Index(x, z);
                    if ((flags[i] & Ground) == 0) continue;
                    var p = CellCenter(x, z);
                    if (!solid.Span(p.X, p.Z, out float bottom, out float top, out _)) continue;
                    // Only what stands where the agent would be cuts the floor.
                    if (top >= floor[i] - Settings.StepHeight && bottom <= floor[i] + Settings.AgentHeight) flags[i] |= Carved;
                }
            }
        }
    }

    /// <summary>Heights that solids fill above each cell, gathered before the floor is chosen.</summary>
    private sealed class SpanColumns
    {
        private readonly int[] head;
        private readonly List<(Span Span, int Next)> spans = new();

        public SpanColumns(int cells)
        {
            head = new int[cells];
            Array.Fill(head, -1);
        }

        public void Add(int cell, float bottom, float top, float cos)
        {
            spans.Add((new Span(bottom, top, cos), head[cell]));
            head[cell] = spans.Count - 1;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void CopyTo(int cell, ref Span[] column, ref int count)
        {
            for (int s = head[cell]; s >= 0; s = spans[s].Next)
            {
                if (count == column.Length) Array.Resize(ref column, count * 2);
                column[count++] = spans[s].Span;
            }
        }
    }
}
