using System.Numerics;

namespace Tankbattle.Platform;

public sealed partial class NavigationGrid
{
    /// <summary>
    /// The walkable point nearest a position, within maxDistance; when region is not 0, only points
    /// of that region count. Ground within the agent's height of the position comes first, so a
    /// point beside a building (or inside a rock) finds the ground, not the roof.
    /// </summary>
    internal bool Nearest(Vector3 position, float maxDistance, int wantedRegion, out int cell, out Vector3 point)
    {
        if (float.IsFinite(position.Y) && Nearest(position, maxDistance, wantedRegion, Settings.AgentHeight, out cell, out point)) return true;
        return Nearest(position, maxDistance, wantedRegion, float.PositiveInfinity, out cell, out point);
    }

    private bool Nearest(Vector3 position, float maxDistance, int wantedRegion, float maxRise, out int cell, out Vector3 point)
    {
        cell = -1;
        point = position;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z) || Width * Depth == 0) return false;
        float gx = (position.X - Origin.X) / CellSize, gz = (position.Z - Origin.Y) / CellSize;
        int cx = (int)Math.Clamp(MathF.Floor(gx), 0, Width - 1), cz = (int)Math.Clamp(MathF.Floor(gz), 0, Depth - 1);
        float best = float.PositiveInfinity;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        int maxRing = Math.Max(Width, Depth);
        for (int k = 0; k <= maxRing; k++)
        {
            // Every cell of ring k is at least (k - 1) cells from the position (or its nearest point of the grid).
            float ringNear = (k - 1) * CellSize;
            if (ringNear > best || ringNear > limit) break;
            for (int z = cz - k; z <= cz + k; z++)
            {
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = z == cz - k || z == cz + k;
                for (int x = cx - k; x <= cx + k; x += edgeRow || k == 0 ? 1 : 2 * k)
                {
                    if (x < 0 || x >= Width) continue;
                    int i = Index(x, z);
                    if ((flags[i] & Walkable) == 0 || (wantedRegion != 0 && region[i] != wantedRegion)) continue;
                    if (MathF.Abs(floor[i] - position.Y) > maxRise) continue;
                    var inside = PointInCell(x, z, position);
                    float d = Vector2.Distance(new Vector2(inside.X, inside.Z), new Vector2(position.X, position.Z));
                    if (d >= best) continue;
                    best = d;
                    cell = i;
                    point = inside;
                }
            }
        }
        return cell >= 0 && best <= limit;
    }

    /// <summary>The point of a cell nearest a position (kept a hair inside the cell when the position is outside it), on the cell's floor.</summary>
    private Vector3 PointInCell(int x, int z, Vector3 position)
    {
        float x0 = Origin.X + x * CellSize, z0 = Origin.Y + z * CellSize;
        return new Vector3(Inside(position.X, x0), floor[Index(x, z)], Inside(position.Z, z0));
    }

    private float Inside(float v, float lo)
    {
        float hi = lo + CellSize;
        if (v >= lo && v < hi) return v;
        float margin = CellSize * 0.01f;
        return Math.Clamp(v, lo + margin, hi - margin);
    }

    /// <summary>The walkable point nearest a position within maxDistance metres; false when there is none.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 nearest) => Nearest(position, maxDistance, 0, out _, out nearest);

    /// <summary>The floor under a walkable position, or the position's own height elsewhere.</summary>
    public float FloorHeight(Vector3 position)
    {
        var (x, z) = CellOf(position);
        return InGrid(x, z) && (flags[Index(x, z)] & Ground) != 0 ? floor[Index(x, z)] : position.Y;
    }

    /// <summary>
    /// True when an agent can go straight from a to b: every cell the line crosses is walkable and
    /// each crossing is a step the grid allows (a line through a cell corner needs the diagonal step).
    /// </summary>
    public bool IsClearLine(Vector3 a, Vector3 b)
    {
        float gx0 = (a.X - Origin.X) / CellSize, gz0 = (a.Z - Origin.Y) / CellSize;
        float gx1 = (b.X - Origin.X) / CellSize, gz1 = (b.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(gx0), z = (int)MathF.Floor(gz0);
        int ex = (int)MathF.Floor(gx1), ez = (int)MathF.Floor(gz1);
        if (!InGrid(x, z) || !InGrid(ex, ez) || (flags[Index(x, z)] & Walkable) == 0) return false;
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int sx = Math.Sign(ex - x), sz = Math.Sign(ez - z);
        float tDeltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0f ? (sx > 0 ? x + 1 - gx0 : gx0 - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0f ? (sz > 0 ? z + 1 - gz0 : gz0 - z) * tDeltaZ : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int dirDiagonal = sx > 0 ? (sz > 0 ? 4 : 7) : (sz > 0 ? 5 : 6);
        const float Tie = 1e-5f;
        while (x != ex || z != ez)
        {
            int m = links[Index(x, z)];
            bool moveX = x != ex, moveZ = z != ez;
            if (moveX && moveZ && MathF.Abs(tMaxX - tMaxZ) <= Tie)
            {
                if ((m & (1 << dirDiagonal)) == 0) return false;
                x += sx;
                z += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (moveX && (!moveZ || tMaxX < tMaxZ))
            {
                if ((m & (1 << dirX)) == 0) return false;
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                if ((m & (1 << dirZ)) == 0) return false;
                z += sz;
                tMaxZ += tDeltaZ;
            }
        }
        return true;
    }

    /// <summary>
    /// Fills path with the corners of a smoothed path from start to end. A start off the walkable
    /// ground begins at the walkable point nearest it; an end that cannot be reached gives a partial
    /// path to the reachable point nearest it. Allocates nothing once the path's buffer is big enough.
    /// </summary>
    public NavigationPathStatus CalculatePath(Vector3 start, Vector3 end, NavigationPath path) => Pathfinder.Find(start, end, path);

    /// <summary>Cells the last path search took off its open list (how hard it worked).</summary>
    public int LastSearchedCells => Pathfinder.LastExpanded;
}
