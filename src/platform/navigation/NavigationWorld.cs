using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// The engine's navigation: the baked surfaces (one per agent size), the carving obstacles that cut
/// them, and the queries agents and game code make. Baking and carving happen when they are due:
/// at scene load, or before the next query or agent update after something changed.
/// </summary>
public sealed class NavigationWorld
{
    private const int KeptChanges = 32;

    private readonly Engine engine;
    private readonly List<NavigationSurface> surfaces = new();
    private readonly List<NavigationSurface> waiting = new();
    private readonly List<NavigationObstacle> obstacles = new();
    private readonly List<NavigationObstacle> moved = new();
    private readonly List<NavigationAgent> agents = new();
    private readonly List<(Vector2 Min, Vector2 Max)> pending = new();
    private readonly List<NavigationSolid> solids = new();
    private readonly (int Version, Vector2 Min, Vector2 Max)[] changes = new (int, Vector2, Vector2)[KeptChanges];
    private int changeCount;

    internal NavigationWorld(Engine engine) => this.engine = engine;

    /// <summary>Counts every change of the walkable area (a bake or a carve); paths planned before may need planning again.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<NavigationSurface> Surfaces => surfaces;

    /// <summary>Surfaces waiting for their bake.</summary>
    internal int Waiting => waiting.Count;

    /// <summary>The enabled agents, for the debug view.</summary>
    public IReadOnlyList<NavigationAgent> Agents => agents;

    internal void Add(NavigationAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Remove(NavigationAgent agent) => agents.Remove(agent);

    internal void Add(NavigationSurface surface)
    {
        if (!surfaces.Contains(surface)) surfaces.Add(surface);
        if (!waiting.Contains(surface)) waiting.Add(surface);
    }

    internal void Remove(NavigationSurface surface)
    {
        surfaces.Remove(surface);
        waiting.Remove(surface);
        Version++;
        changeCount = 0;
    }

    /// <summary>A baked surface must be baked again (its settings or the static world changed).</summary>
    internal void Rebake(NavigationSurface surface)
    {
        if (surfaces.Contains(surface) && !waiting.Contains(surface)) waiting.Add(surface);
    }

    /// <summary>An obstacle came, moved or changed its shape; it is cut again at the next update.</summary>
    internal void Add(NavigationObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle);
        if (!moved.Contains(obstacle)) moved.Add(obstacle);
    }

    internal void Remove(NavigationObstacle obstacle)
    {
        obstacles.Remove(obstacle);
        moved.Remove(obstacle);
    }

    /// <summary>The walkable area within a ground rectangle must be worked out again.</summary>
    internal void Invalidate(Vector2 min, Vector2 max) => pending.Add((min, max));

    /// <summary>Bakes the surfaces that wait for it; the scene load calls this once its objects are built.</summary>
    public void BakeWaiting()
    {
        NavigationGeometry? geometry = null;
        while (!BakeNext(ref geometry))
        {
        }
    }

    /// <summary>
    /// Bakes one waiting surface, so a scene load can spread its surfaces over frames; the static
    /// world is read once into <paramref name="geometry"/> for all of them. True when none waits any more.
    /// </summary>
    internal bool BakeNext(ref NavigationGeometry? geometry)
    {
        foreach (var o in moved) o.Apply(this);
        moved.Clear();
        while (waiting.Count > 0 && !waiting[0].IsAlive) waiting.RemoveAt(0);
        if (waiting.Count == 0) return true;
        geometry ??= NavigationGeometry.Collect(engine);
        var surface = waiting[0];
        waiting.RemoveAt(0);
        surface.BakeFrom(geometry);
        if (surface.Grid is { } grid) CarveAll(grid);
        Version++;
        changeCount = 0;
        return waiting.Count == 0;
    }

    /// <summary>Brings every surface up to date: waiting bakes first, then the cuts of obstacles that came, moved or went.</summary>
    public void Update()
    {
        BakeWaiting();
        if (pending.Count == 0) return;
        foreach (var surface in surfaces)
        {
            if (surface.Grid is not { } grid) continue;
            foreach (var (min, max) in pending) Carve(grid, min, max);
            grid.Relabel();
        }
        var all = pending[0];
        foreach (var (min, max) in pending) all = (Vector2.Min(all.Min, min), Vector2.Max(all.Max, max));
        pending.Clear();
        Version++;
        changes[changeCount % KeptChanges] = (Version, all.Min, all.Max);
        changeCount++;
    }

    private void CarveAll(NavigationGrid grid)
    {
        if (obstacles.Count == 0) return;
        foreach (var o in obstacles)
        {
            if (o.Cuts(out var solid)) Carve(grid, solid.Min, solid.Max);
        }
        grid.Relabel();
    }

    /// <summary>Cuts the obstacles standing over a ground rectangle, then works out walkability around it again.</summary>
    private void Carve(NavigationGrid grid, Vector2 min, Vector2 max)
    {
        solids.Clear();
        foreach (var o in obstacles)
        {
            if (o.Cuts(out var solid)) solids.Add(solid);
        }
        var (x0, z0, x1, z1) = grid.CellRange(min, max);
        if (x0 > x1 || z0 > z1) return;
        grid.Carve(x0, z0, x1, z1, solids);
        int r = grid.ErosionReach + 1;
        grid.Rebuild(x0 - r, z0 - r, x1 + r, z1 + r);
    }

    /// <summary>
    /// True when a change of the walkable area after version since touches the path through these
    /// corners (or when the changes are too old to tell).
    /// </summary>
    internal bool Touches(int since, ReadOnlySpan<Vector3> corners)
    {
        if (since == Version) return false;
        int kept = Math.Min(changeCount, KeptChanges);
        int oldest = kept == 0 ? Version + 1 : changes[(changeCount - kept) % KeptChanges].Version;
        if (since + 1 < oldest) return true;
        for (int k = 0; k < kept; k++)
        {
            var (version, min, max) = changes[(changeCount - kept + k) % KeptChanges];
            if (version <= since) continue;
            for (int i = 1; i < corners.Length; i++)
            {
                if (SegmentTouches(corners[i - 1], corners[i], min, max)) return true;
            }
        }
        return false;
    }

    private static bool SegmentTouches(Vector3 a, Vector3 b, Vector2 min, Vector2 max)
    {
        // Slabs on x and z: the part of the segment inside the rectangle.
        float t0 = 0f, t1 = 1f;
        return Clip(a.X, b.X - a.X, min.X, max.X, ref t0, ref t1) && Clip(a.Z, b.Z - a.Z, min.Y, max.Y, ref t0, ref t1);
    }

    private static bool Clip(float start, float delta, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-9f) return start >= lo && start <= hi;
        float a = (lo - start) / delta, b = (hi - start) / delta;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>
    /// The surface for an agent of this radius: the one baked for the smallest radius that still
    /// covers it, else the one baked for the largest radius; null when nothing is baked.
    /// </summary>
    public NavigationSurface? SurfaceFor(float agentRadius)
    {
        Update();
        NavigationSurface? fit = null, largest = null;
        foreach (var s in surfaces)
        {
            if (s.Grid is not { } grid || !s.IsActiveAndEnabled) continue;
            float r = grid.Settings.AgentRadius;
            if (r + 1e-4f >= agentRadius && (fit == null || r < fit.Grid!.Settings.AgentRadius)) fit = s;
            if (largest == null || r > largest.Grid!.Settings.AgentRadius) largest = s;
        }
        return fit ?? largest;
    }

    /// <summary>A smoothed path for an agent of this radius; see <see cref="NavigationGrid.CalculatePath"/>.</summary>
    public NavigationPathStatus CalculatePath(Vector3 start, Vector3 end, NavigationPath path, float agentRadius = 0f)
    {
        var grid = SurfaceFor(agentRadius)?.Grid;
        if (grid != null) return grid.CalculatePath(start, end, path);
        path.Clear();
        return NavigationPathStatus.Invalid;
    }

    /// <summary>The walkable point nearest a position within maxDistance metres, for an agent of this radius.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 nearest, float agentRadius = 0f)
    {
        var grid = SurfaceFor(agentRadius)?.Grid;
        nearest = position;
        return grid != null && grid.SamplePosition(position, maxDistance, out nearest);
    }
}
