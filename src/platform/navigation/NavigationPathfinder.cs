using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// A* over a grid's cells (eight neighbours, octile distance) with buffers kept between searches,
/// then string pulling: the corners kept are the ones a straight line cannot skip.
/// </summary>
internal sealed class NavigationPathfinder
{
    private const float Diagonal = 1.41421356f;
    // Weighting the estimate keeps a detour from flooding the field; string pulling takes the few extra metres back.
    private const float EstimateWeight = 1.1f;

    private readonly NavigationGrid grid;
    private readonly float[] cost;
    private readonly float[] score;
    private readonly int[] parent;
    private readonly int[] visit;
    private readonly int[] heapPos;
    private readonly int[] heap;
    private readonly int[] cells;
    private int heapCount;
    private int searchId;

    public NavigationPathfinder(NavigationGrid grid)
    {
        this.grid = grid;
        int n = grid.Width * grid.Depth;
        cost = new float[n];
        score = new float[n];
        parent = new int[n];
        visit = new int[n];
        heapPos = new int[n];
        heap = new int[n];
        cells = new int[n];
    }

    public long MemoryBytes => (long)cost.Length * (2 * sizeof(float) + 5 * sizeof(int));

    /// <summary>Cells taken off the open list by the last search (how hard it worked).</summary>
    public int LastExpanded { get; private set; }

    public NavigationPathStatus Find(Vector3 start, Vector3 end, NavigationPath path)
    {
        path.Clear();
        LastExpanded = 0;
        if (!grid.Nearest(start, float.PositiveInfinity, 0, out int from, out var startPoint)) return path.Status = NavigationPathStatus.Invalid;
        int wanted = grid.Region(from);
        var status = NavigationPathStatus.Complete;
        if (!grid.Nearest(end, float.PositiveInfinity, 0, out int to, out var endPoint) || grid.Region(to) != wanted)
        {
            grid.Nearest(end, float.PositiveInfinity, wanted, out to, out endPoint);
            status = NavigationPathStatus.Partial;
        }
        path.Add(startPoint);
        if (from != to && !grid.IsClearLine(startPoint, endPoint))
        {
            int count = Search(from, to);
            Smooth(startPoint, endPoint, count, path);
        }
        path.Add(endPoint);
        return path.Status = status;
    }

    /// <summary>A* from one cell to another of the same region; the cells of the way, start first, fill <see cref="cells"/>.</summary>
    private int Search(int from, int to)
    {
        // Two marks per search, seen (open) and done (closed), so no buffer is cleared between searches.
        if (++searchId >= int.MaxValue / 2 - 1)
        {
            Array.Clear(visit);
            searchId = 1;
        }
        int openMark = searchId * 2, closedMark = searchId * 2 + 1;
        int w = grid.Width;
        int tx = to % w, tz = to / w;
        heapCount = 0;
        cost[from] = 0f;
        parent[from] = -1;
        score[from] = Estimate(from % w, from / w, tx, tz);
        visit[from] = openMark;
        Push(from);
        int reached = from;
        float nearest = float.MaxValue;
        while (heapCount > 0)
        {
            int i = Pop();
            visit[i] = closedMark;
            LastExpanded++;
            if (i == to)
            {
                reached = i;
                break;
            }
            int x = i % w, z = i / w;
            float h = Estimate(x, z, tx, tz);
            if (h < nearest)
            {
                nearest = h;
                reached = i;
            }
            int m = grid.Links(i);
            for (int d = 0; d < 8; d++)
            {
                if ((m & (1 << d)) == 0) continue;
                int nx = x + NavigationGrid.StepX[d], nz = z + NavigationGrid.StepZ[d];
                int j = nz * w + nx;
                if (visit[j] == closedMark) continue;
                float g = cost[i] + (d < 4 ? 1f : Diagonal);
                if (visit[j] == openMark)
                {
                    if (g >= cost[j]) continue;
                    cost[j] = g;
                    parent[j] = i;
                    score[j] = g + Estimate(nx, nz, tx, tz);
                    Up(heapPos[j]);
                }
                else
                {
                    visit[j] = openMark;
                    cost[j] = g;
                    parent[j] = i;
                    score[j] = g + Estimate(nx, nz, tx, tz);
                    Push(j);
                }
            }
        }
        int count = 0;
        for (int c = reached; c >= 0; c = parent[c]) cells[count++] = c;
        Array.Reverse(cells, 0, count);
        return count;
    }

    private static float Estimate(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Diagonal) * EstimateWeight;
    }

    /// <summary>
    /// String pulling along the searched cells: from each corner, the furthest cell of the way still
    /// in straight sight becomes the next corner (found by galloping ahead, then halving back), until
    /// the end is in sight. Corners that a straight line can skip are dropped afterwards.
    /// </summary>
    private void Smooth(Vector3 startPoint, Vector3 endPoint, int count, NavigationPath path)
    {
        int w = grid.Width;
        var anchor = startPoint;
        bool onCentre = false;
        int at = 0, first = path.Count, last = count - 1;
        while (at < last && !grid.IsClearLine(anchor, endPoint))
        {
            int seen = at, blocked = -1;
            for (int step = 1; at + step <= last; step *= 2)
            {
                if (!grid.IsClearLine(anchor, Centre(cells[at + step], w)))
                {
                    blocked = at + step;
                    break;
                }
                seen = at + step;
            }
            if (blocked < 0 && seen < last)
            {
                if (grid.IsClearLine(anchor, Centre(cells[last], w))) seen = last;
                else blocked = last;
            }
            while (blocked - seen > 1)
            {
                int mid = (seen + blocked) >> 1;
                if (grid.IsClearLine(anchor, Centre(cells[mid], w))) seen = mid;
                else blocked = mid;
            }
            // A start off its cell's centre may see nothing ahead: go by the centre, which sees the next cell.
            if (seen == at && onCentre) seen = at + 1;
            anchor = Centre(cells[seen], w);
            at = seen;
            onCentre = true;
            path.Add(anchor);
        }
        // A corner whose neighbours see each other is not needed.
        for (int i = first; i < path.Count; i++)
        {
            var before = path[i - 1];
            var after = i + 1 < path.Count ? path[i + 1] : endPoint;
            if (!grid.IsClearLine(before, after)) continue;
            path.RemoveAt(i);
            i--;
        }
    }

    private Vector3 Centre(int cell, int w) => grid.CellCenter(cell % w, cell / w);

    private void Push(int i)
    {
        heap[heapCount] = i;
        heapPos[i] = heapCount;
        Up(heapCount++);
    }

    private int Pop()
    {
        int top = heap[0];
        int last = heap[--heapCount];
        if (heapCount > 0)
        {
            heap[0] = last;
            heapPos[last] = 0;
            Down(0);
        }
        return top;
    }

    /// <summary>Lower score first; on a tie the cell further from the start (nearer the goal).</summary>
    private bool Before(int a, int b) => score[a] < score[b] || (score[a] == score[b] && cost[a] > cost[b]);

    private void Up(int at)
    {
        int item = heap[at];
        while (at > 0)
        {
            int up = (at - 1) >> 1;
            if (!Before(item, heap[up])) break;
            heap[at] = heap[up];
            heapPos[heap[at]] = at;
            at = up;
        }
        heap[at] = item;
        heapPos[item] = at;
    }

    private void Down(int at)
    {
        int item = heap[at];
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], item)) break;
            heap[at] = heap[child];
            heapPos[heap[at]] = at;
            at = child;
        }
        heap[at] = item;
        heapPos[item] = at;
    }
}
