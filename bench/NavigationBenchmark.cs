/*
 * Loads one scene headless and takes three measurements from it in turn: repeated bakes of its
 * surface, timed path queries on the resulting grid, and an agent's re-route round a new obstacle.
 * Run holds the host throughout and hands it to Reroute last, because that step adds an agent and
 * an obstacle to the world the earlier figures come from. Pairs picks the query end points from
 * the baked grid, so it has to follow the bakes. Timings are reduced by Median, which keeps one
 * slow pass from distorting a figure.
 */
using System.Diagnostics;
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>
/// Navigation on the exercise ground, with the scene's own surface (sized for tanks): the bake's time and memory, path
/// queries between points at least 300 m apart (median, worst, managed bytes per query), and how
/// long an agent takes to re-route after an obstacle is dropped across its way.
/// </summary>
public sealed class NavigationBenchmark : IBenchmark
{
    /// <summary>
    /// Also the number of carve and re-plan passes in Reroute; being odd, it gives the median a
    /// true middle value.
    /// </summary>
    private const int Bakes = 7;
    private const int Queries = 300;
    private const float MinimumSpan = 300f;
    private const int ExerciseScene = 13;

    public string Name => "Navigation";

    public void Run(TextWriter output)
    {
        using var host = GameHost.Create();
        var engine = host.Engine;
        engine.Content.LoadInputSettings();
        engine.Scenes.LoadScene(ExerciseScene);
        engine.Scenes.FinishPendingLoads();
        var surface = engine.FindObjectOfType<NavigationSurface>()
            ?? throw new InvalidOperationException($"Scene {ExerciseScene} has no navigation surface to measure.");
        // Read before the loop bakes again, so the figure belongs to the bake made during loading.
        double atLoad = surface.BakeMilliseconds;

        var bakeTimes = new double[Bakes];
        long bakeBytes = 0;
        for (int i = 0; i < Bakes; i++)
        {
            // Counts this thread's allocations only, and each pass overwrites the last, so the
            // report shows the final bake.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            surface.Bake();
            bakeTimes[i] = clock.Elapsed.TotalMilliseconds;
            bakeBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var grid = surface.Grid!;
        output.WriteLine($"bake: {grid.Width} × {grid.Depth} cells of {grid.CellSize} m, {grid.WalkableCells} walkable in {grid.RegionCount} regions; " +
                         $"at scene load {atLoad:F1} ms, again {Median(bakeTimes):F1} ms (median of {Bakes}), grid {grid.MemoryBytes / 1048576.0:F1} MB, {bakeBytes / 1048576.0:F1} MB allocated per bake");

        var pairs = Pairs(grid);
        var path = new NavigationPath();
        // An untimed pass over the same pairs with the same path object, so first-call compilation
        // stays out of the timings.
        foreach (var (a, b) in pairs) grid.CalculatePath(a, b, path);
        var times = new double[pairs.Count];
        long expanded = 0;
        int mostExpanded = 0;
        (Vector3, Vector3) hardest = default;
        float length = 0f;
        int partial = 0, bent = 0;
        // The pairs, the path and the times array exist by now, so their allocation is not charged
        // to the queries.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < pairs.Count; i++)
        {
            // A raw timestamp is used because a Stopwatch object per query would add to the
            // managed bytes being counted.
            long start = Stopwatch.GetTimestamp();
            var status = grid.CalculatePath(pairs[i].A, pairs[i].B, path);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            expanded += grid.LastSearchedCells;
            if (grid.LastSearchedCells > mostExpanded) (mostExpanded, hardest) = (grid.LastSearchedCells, pairs[i]);
            length += path.Length;
            if (status != NavigationPathStatus.Complete) partial++;
            // Two points are a straight run from start to end; a third means the path turns on the
            // way.
            if (path.Count > 2) bent++;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Ascending order puts the worst time last, but from here times no longer line up with
        // pairs.
        Array.Sort(times);
        output.WriteLine($"path queries: {pairs.Count} between points {MinimumSpan:F0} m or more apart (mean path {length / pairs.Count:F0} m, " +
                         $"{expanded / pairs.Count} cells searched, at most {mostExpanded}; {bent} bend round something, {partial} not complete): median {Median(times):F3} ms, worst {times[^1]:F3} ms, " +
                         $"{bytes / (double)pairs.Count:F0} managed bytes per query");

        if (Environment.GetEnvironmentVariable("NAV_HARDEST") == "1") output.WriteLine($"hardest: {hardest}");
        Reroute(host, output);
    }

    /// <summary>An agent on its way across the ground; a wall-sized obstacle lands on its path.</summary>
    private static void Reroute(HeadlessHost host, TextWriter output)
    {
        var engine = host.Engine;
        var agentObject = engine.CreateObject("Agent");
        agentObject.Transform.Position = new Vector3(-40f, 0f, -100f);
        var agent = agentObject.AddComponent<NavigationAgent>();
        agent.Radius = 2f;
        agent.Speed = 8f;
        agent.SetDestination(new Vector3(-40f, 0f, 120f));
        host.Step(10);
        // The destination differs from the start only in z, so 25 m further along z lies on the
        // agent's way.
        var ahead = agent.NextPosition + new Vector3(0f, 0f, 25f);
        var before = agent.SteeringTarget;
        var blocker = engine.CreateObject("Blocker");
        blocker.Transform.Position = ahead;
        var obstacle = blocker.AddComponent<NavigationObstacle>();
        obstacle.Size = new Vector3(30f, 4f, 3f);
        engine.Navigation.Update();
        host.Step(1);
        bool rerouted = agent.SteeringTarget != before && agent.HasPath && agent.PathStatus == NavigationPathStatus.Complete;
        // The same cut made and taken back again, timed: the carve with its regions, and the new path.
        var carves = new double[Bakes];
        var plans = new double[Bakes];
        var path = new NavigationPath();
        for (int i = 0; i < Bakes; i++)
        {
            // Taking the obstacle out and updating happens before the clock starts, so only
            // putting it back is timed.
            obstacle.Enabled = false;
            engine.Navigation.Update();
            obstacle.Enabled = true;
            var clock = Stopwatch.StartNew();
            engine.Navigation.Update();
            carves[i] = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            engine.Navigation.CalculatePath(agent.NextPosition, agent.Destination, path, agent.Radius);
            plans[i] = clock.Elapsed.TotalMilliseconds;
        }
        output.WriteLine($"re-route after a 30 m carve across the way: carve and regions {Median(carves):F2} ms, new path {Median(plans):F3} ms " +
                         $"(medians of {Bakes}; {(rerouted ? "the agent took the new way" : "THE AGENT DID NOT RE-ROUTE")})");
    }

    /// <summary>Walkable points at least 300 m apart, from a fixed seed.</summary>
    private static List<(Vector3 A, Vector3 B)> Pairs(NavigationGrid grid)
    {
        var random = new Random(7);
        var list = new List<(Vector3, Vector3)>();
        float sx = grid.Width * grid.CellSize, sz = grid.Depth * grid.CellSize;
        // Draws over the whole grid until a point is walkable, so the grid must have walkable
        // cells; Origin.Y is the world z of the grid's corner.
        Vector3 Any()
        {
            while (true)
            {
                var p = new Vector3(grid.Origin.X + (float)random.NextDouble() * sx, 0f, grid.Origin.Y + (float)random.NextDouble() * sz);
                if (grid.IsWalkable(p)) return p;
            }
        }
        while (list.Count < Queries)
        {
            var a = Any();
            var b = Any();
            if (Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) >= MinimumSpan) list.Add((a, b));
        }
        return list;
    }

    private static double Median(double[] values)
    {
        // Sorts a copy, leaving the caller's order alone; an even count takes the upper middle, so
        // 300 values give index 150.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
