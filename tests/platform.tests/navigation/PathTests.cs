/*
 * Checks path queries made straight on a baked grid, with no agent involved. Each test lays out
 * terrain and boxes, bakes once and has CalculatePath fill a NavigationPath that the caller owns
 * and may use again. The status tells whether the end was reached, and the corners are then
 * checked for place and count, mostly with NavigationScene.Drivable, which needs a clear line
 * along each leg.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class PathTests
{
    [Fact]
    public void An_open_line_is_one_leg_and_a_wall_is_rounded_at_its_end_on_a_near_shortest_way()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 60f);
        // A wall from x = -15 to beyond the field's right edge: the way round is at its left end.
        s.Box(7.5f, 0f, 45f, 1f);
        var grid = s.Bake(radius: 1f);
        var path = new NavigationPath();

        Assert.Equal(NavigationPathStatus.Complete, grid.CalculatePath(new Vector3(-20f, 0f, -10f), new Vector3(20f, 0f, -10f), path));
        Assert.Equal(2, path.Count);

        var start = new Vector3(10f, 0f, -10f);
        var end = new Vector3(10f, 0f, 10f);
        // The same path object is filled again; the checks below on its first and last corner
        // would fail if the earlier result were still in it.
        Assert.Equal(NavigationPathStatus.Complete, grid.CalculatePath(start, end, path));
        Assert.Equal(start, path[0]);
        Assert.Equal(end, path[path.Count - 1]);
        Assert.True(NavigationScene.Drivable(grid, path.Corners));
        // A handful of corners round the wall's open end (x = -15, kept a radius off), none back past the wall.
        Assert.InRange(path.Count, 3, 6);
        for (int i = 1; i < path.Count - 1; i++) Assert.InRange(path[i].X, -18f, 10f);
        Assert.Contains(path.Corners.ToArray(), c => c.X < -15.5f);
        // Two straight legs by way of x = -16, the wall's end less the radius: 2 * 27.9, about
        // 55.7 m. The allowed range is then about 54.6 to 60.2 m, as the path follows cells and
        // the wall has thickness.
        float shortest = 2f * Vector2.Distance(new Vector2(10f, -10f), new Vector2(-16f, 0f));
        Assert.InRange(path.Length, shortest * 0.98f, shortest * 1.08f);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 60f);
        // A closed pen: its inside is walkable but cut off.
        s.Box(10f, -5f, 10f, 1f);
        s.Box(10f, 5f, 10f, 1f);
        s.Box(5f, 0f, 1f, 10f);
        s.Box(15f, 0f, 1f, 10f);
        var grid = s.Bake(radius: 1f);
        var path = new NavigationPath();
        Assert.Equal(NavigationPathStatus.Partial, grid.CalculatePath(new Vector3(-20f, 0f, 0f), new Vector3(10f, 0f, 0f), path));
        // The pen's outer face is 5.5 m from its middle and the radius adds 1, giving 6.5; the
        // range leaves room for a cell of 0.5 m.
        var last = path[path.Count - 1];
        // The nearest reachable ground lies just outside a side of the pen, a radius off its wall.
        Assert.InRange(Vector2.Distance(new Vector2(last.X, last.Z), new Vector2(10f, 0f)), 6.4f, 7.2f);
        Assert.True(NavigationScene.Drivable(grid, path.Corners));
    }

    [Theory]
    [InlineData(0f, 0f)] // inside a rock
    [InlineData(-35f, 0f)] // beyond the terrain's edge
    public void A_start_off_the_walkable_ground_begins_at_the_nearest_walkable_point(float x, float z)
    {
        using var s = new NavigationScene();
        s.Terrain(size: 60f);
        s.Box(0f, 0f, 4f, 4f);
        var grid = s.Bake(radius: 1f);
        var path = new NavigationPath();
        var start = new Vector3(x, 0f, z);
        Assert.Equal(NavigationPathStatus.Complete, grid.CalculatePath(start, new Vector3(20f, 0f, 20f), path));
        Assert.True(grid.IsWalkable(path[0]));
        // A separate query for the nearest point must agree exactly with the path's first corner,
        // so both have to choose the same point.
        Assert.True(grid.SamplePosition(start, 100f, out var nearest));
        Assert.Equal(nearest, path[0]);
        // On the ground (not the rock's top), the agent's radius (within a cell) from the rock or the edge.
        Assert.Equal(0f, nearest.Y);
        float d = Vector2.Distance(new Vector2(x, z), new Vector2(nearest.X, nearest.Z));
        // The value of x tells the cases apart. The rock's half width of 2 plus the radius gives 3
        // m; from x = -35 to walkable ground at -29 is 6 m.
        Assert.InRange(d, x == 0f ? 2.99f : 5.99f, x == 0f ? 3.6f : 6.6f);
        Assert.True(NavigationScene.Drivable(grid, path.Corners));
    }

    [Fact]
    public void A_straight_line_does_not_squeeze_between_two_blocks_that_touch_at_a_corner()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 20f);
        s.Box(0.5f, -0.5f, 1f, 1f);
        s.Box(-0.5f, 0.5f, 1f, 1f);
        // With no radius and cells of 1 m, the blocks take one cell each and leave the other two
        // cells around the origin open, so only the shared corner stands between a and b.
        var grid = s.Bake(radius: 0f, cell: 1f);
        var a = new Vector3(-0.5f, 0f, -0.5f);
        var b = new Vector3(0.5f, 0f, 0.5f);
        Assert.True(grid.IsWalkable(a) && grid.IsWalkable(b));
        Assert.False(grid.IsClearLine(a, b));
        var path = new NavigationPath();
        Assert.Equal(NavigationPathStatus.Complete, grid.CalculatePath(a, b, path));
        // Start, end and at least one corner between them: the way leads round a block.
        Assert.True(path.Count >= 3);
        Assert.True(NavigationScene.Drivable(grid, path.Corners));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 80f);
        // The walls shift by turns to +7 and -7 in z, leaving a 14 m gap at alternate edges of the
        // field, so the path must zigzag through all five.
        for (int i = 0; i < 5; i++) s.Box(-24f + i * 12f, (i % 2 == 0 ? 1 : -1) * 7f, 1f, 66f);
        var grid = s.Bake(radius: 1f);
        var path = new NavigationPath();
        var a = new Vector3(-35f, 0f, 0f);
        var b = new Vector3(35f, 0f, 0f);
        // The first query may allocate while its buffers grow; it runs before the count begins.
        grid.CalculatePath(a, b, path);
        Assert.True(path.Count > 6);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            grid.CalculatePath(a, b, path);
            // The end lies 60 m beyond the terrain, so the search for a nearest reachable point is
            // counted as well. The sample after it starts inside the first wall and has to look
            // outwards.
            grid.CalculatePath(b, new Vector3(0f, 0f, 100f), path);
            grid.SamplePosition(new Vector3(-24f, 0f, 8f), 10f, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
