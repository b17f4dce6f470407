using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>A coloured line segment of the navigation debug view, world space.</summary>
public readonly record struct NavigationDebugLine(Vector3 Start, Vector3 End, Color Color);

/// <summary>
/// What the navigation looks like, for a renderer to draw on demand: the walkable ground near a
/// point as a hatch of lines on its floor (green) with its edges (white), the outlines of what
/// carving obstacles cut (orange), and every agent's path (yellow) to its destination (magenta cross).
/// </summary>
public sealed class NavigationDebugView
{
    public static readonly Color WalkableColor = new(0.25f, 0.85f, 0.35f);
    public static readonly Color EdgeColor = new(0.95f, 0.95f, 0.95f);
    public static readonly Color CarvedColor = new(1f, 0.55f, 0.1f);
    public static readonly Color PathColor = new(1f, 0.9f, 0.15f);
    public static readonly Color DestinationColor = new(1f, 0.2f, 0.9f);

    /// <summary>Lines float this far over the floor so the ground does not hide them, metres.</summary>
    private const float Lift = 0.15f;

    public List<NavigationDebugLine> Lines { get; } = new();

    /// <summary>Spacing of the hatch lines over walkable ground, metres.</summary>
    public float HatchSpacing { get; set; } = 2f;

    /// <summary>Fills the view with the walkable ground within radius of center, and every agent's path.</summary>
    public void Capture(NavigationWorld world, Vector3 center, float radius)
    {
        Lines.Clear();
        world.Update();
        foreach (var surface in world.Surfaces)
        {
            if (surface.Grid is { } grid && surface.IsActiveAndEnabled) Ground(grid, center, radius);
        }
        foreach (var agent in world.Agents)
        {
            if (!agent.IsActiveAndEnabled) continue;
            var corners = agent.Corners;
            for (int i = 1; i < corners.Length; i++) Add(corners[i - 1], corners[i], PathColor);
            if (!agent.HasPath) continue;
            var end = corners[^1];
            Add(end + new Vector3(-0.6f, 0f, -0.6f), end + new Vector3(0.6f, 0f, 0.6f), DestinationColor);
            Add(end + new Vector3(-0.6f, 0f, 0.6f), end + new Vector3(0.6f, 0f, -0.6f), DestinationColor);
        }
    }

    private void Add(Vector3 a, Vector3 b, Color color) => Lines.Add(new NavigationDebugLine(a + new Vector3(0f, Lift, 0f), b + new Vector3(0f, Lift, 0f), color));

    private void Ground(NavigationGrid grid, Vector3 center, float radius)
    {
        var (x0, z0, x1, z1) = grid.CellRange(new Vector2(center.X - radius, center.Z - radius), new Vector2(center.X + radius, center.Z + radius));
        int stride = Math.Max(1, (int)MathF.Round(HatchSpacing / grid.CellSize));
        float c = grid.CellSize;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = grid.Index(x, z);
                var p = grid.CellCenter(x, z);
                if (grid.IsCarved(i))
                {
                    // The outline of what an obstacle cuts.
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = x + NavigationGrid.StepX[d], nz = z + NavigationGrid.StepZ[d];
                        if (!grid.InGrid(nx, nz) || !grid.IsCarved(grid.Index(nx, nz))) Side(p, d, c, CarvedColor);
                    }
                    continue;
                }
                if (!grid.IsWalkable(i)) continue;
                int links = grid.Links(i);
                // An edge on each side the agent cannot step across.
                for (int d = 0; d < 4; d++)
                {
                    if ((links & (1 << d)) == 0) Side(p, d, c, EdgeColor);
                }
                // Runs along x on every stride-th row, along z on every stride-th column, from their first cell in view.
                if (z % stride == 0 && (x == x0 || (links & 4) == 0)) Run(grid, i, 0, x1 - x);
                if (x % stride == 0 && (z == z0 || (links & 8) == 0)) Run(grid, i, 1, z1 - z);
            }
        }
    }

    /// <summary>The side of a cell toward one of the four straight neighbours.</summary>
    private void Side(Vector3 centre, int d, float cell, Color color)
    {
        var mid = centre + new Vector3(NavigationGrid.StepX[d], 0f, NavigationGrid.StepZ[d]) * (cell / 2f);
        var along = new Vector3(NavigationGrid.StepZ[d], 0f, NavigationGrid.StepX[d]) * (cell / 2f);
        Add(mid - along, mid + along, color);
    }

    /// <summary>Lines over a run of cells joined along +x (axis 0) or +z (axis 1), broken where the floor bends.</summary>
    private void Run(NavigationGrid grid, int first, int axis, int most)
    {
        int bit = axis == 0 ? 1 : 2;
        int step = axis == 0 ? 1 : grid.Width;
        int i = first, from = first, previous = first;
        for (int n = 0; n < most && (grid.Links(i) & bit) != 0; n++)
        {
            int j = i + step;
            if (i != from && MathF.Abs(grid.Floor(j) - 2f * grid.Floor(i) + grid.Floor(previous)) > 0.02f)
            {
                Add(Centre(grid, from), Centre(grid, i), WalkableColor);
                from = i;
            }
            previous = i;
            i = j;
        }
        if (i != from) Add(Centre(grid, from), Centre(grid, i), WalkableColor);
    }

    private static Vector3 Centre(NavigationGrid grid, int i) => grid.CellCenter(i % grid.Width, i / grid.Width);
}
