/*
 * Checks how obstacles cut walkable cells out of a grid that is already baked, and how agents
 * respond. The grid tests hold on to one grid, change an obstacle, call Navigation.Update and read
 * the same grid again, since cuts are made in place. After a move or a new size they step the host
 * before that update. The agent tests only step the host, which brings both the cut and the new
 * plan.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class CarveTests
{
    [Fact]
    public void An_obstacle_cuts_the_ground_while_it_stands_and_gives_it_back_when_it_goes()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 60f);
        s.Box(-10f, 10f, 4f, 4f);
        var grid = s.Bake(radius: 1f);
        // Taken before any obstacle exists, to compare cell by cell at the end: after all the
        // moves no trace of a cut may remain.
        var untouched = NavigationScene.WalkableSet(grid);

        var obstacle = s.Obstacle(new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 2f));
        s.Engine.Navigation.Update();
        Assert.False(grid.IsWalkable(new Vector3(0f, 0f, 0f)));
        // The agent's radius is kept from the cut as from any wall.
        Assert.False(grid.IsWalkable(new Vector3(3.6f, 0f, 0f)));
        // The obstacle reaches x = 3 and the radius adds 1, so the cut ends near 4: 3.6 lies
        // inside it and 4.5 outside.
        Assert.True(grid.IsWalkable(new Vector3(4.5f, 0f, 0f)));
        Assert.True(grid.IsWalkable(new Vector3(-10f, 0f, 5f)));

        // Moved: the cut lifts while it moves and comes back once it has stood still long enough.
        obstacle.Transform.Position = new Vector3(0f, 1f, 15f);
        s.Host.Step();
        s.Engine.Navigation.Update();
        // Neither place is cut now: the old one has been given back, and the new one waits for the
        // obstacle to stand still.
        Assert.True(grid.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.True(grid.IsWalkable(new Vector3(0f, 0f, 15f)));
        s.Host.Run(obstacle.TimeToStationary + 0.1f);
        s.Engine.Navigation.Update();
        Assert.False(grid.IsWalkable(new Vector3(0f, 0f, 15f)));

        // Without waiting to stand, the cut follows at once.
        obstacle.CarveOnlyStationary = false;
        obstacle.Transform.Position = new Vector3(0f, 1f, -15f);
        s.Host.Step();
        s.Engine.Navigation.Update();
        Assert.True(grid.IsWalkable(new Vector3(0f, 0f, 15f)));
        Assert.False(grid.IsWalkable(new Vector3(0f, 0f, -15f)));

        // A new size in place is cut at once.
        Assert.True(grid.IsWalkable(new Vector3(5f, 0f, -15f)));
        // Half the width grows from 3 to 6, so with the radius the cut now reaches x = 7 instead
        // of 4 and takes in x = 5.
        obstacle.Size = new Vector3(12f, 2f, 2f);
        s.Host.Step();
        s.Engine.Navigation.Update();
        Assert.False(grid.IsWalkable(new Vector3(5f, 0f, -15f)));

        // No frame is stepped here: the update alone must notice that the obstacle is off.
        obstacle.Enabled = false;
        s.Engine.Navigation.Update();
        Assert.Equal(untouched, NavigationScene.WalkableSet(grid));
    }

    [Fact]
    public void A_cut_made_around_one_spot_matches_a_bake_made_with_the_obstacle_already_standing()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 40f);
        // The box overlaps the turned obstacle, so the margins kept from both run into each other,
        // where a local cut could most easily differ from a full bake.
        s.Box(3f, 3f, 2f, 6f);
        var grid = s.Bake(radius: 1.5f);
        var obstacle = s.Obstacle(new Vector3(1f, 1f, 0f), new Vector3(5f, 2f, 3f));
        obstacle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        s.Engine.Navigation.Update();
        // The cells and the region count are copied out before the second bake, so nothing done to
        // the scene afterwards can alter them.
        var cut = NavigationScene.WalkableSet(grid);
        int regions = grid.RegionCount;

        var fresh = s.Bake(radius: 1.5f);
        Assert.Equal(NavigationScene.WalkableSet(fresh), cut);
        Assert.Equal(fresh.RegionCount, regions);
    }

    [Fact]
    public void An_obstacle_above_the_agent_or_sunk_below_its_step_does_not_cut()
    {
        using var s = new NavigationScene();
        s.Terrain();
        var grid = s.Bake(radius: 0.5f, height: 2f, step: 0.4f);
        // This one hangs from 2.5 to 4.5 m, above the 2 m agent. The next lies from -2.5 to -0.5
        // m, under the ground. The third stands from 0 to 2 m and must cut, which shows that
        // cutting works at all.
        s.Obstacle(new Vector3(-5f, 3.5f, 0f), new Vector3(2f, 2f, 2f));
        s.Obstacle(new Vector3(5f, -1.5f, 0f), new Vector3(2f, 2f, 2f));
        s.Obstacle(new Vector3(0f, 1f, 8f), new Vector3(2f, 2f, 2f));
        s.Engine.Navigation.Update();
        Assert.True(grid.IsWalkable(new Vector3(-5f, 0f, 0f)));
        Assert.True(grid.IsWalkable(new Vector3(5f, 0f, 0f)));
        Assert.False(grid.IsWalkable(new Vector3(0f, 0f, 8f)));
    }

    [Fact]
    public void Agents_whose_way_an_obstacle_cuts_plan_around_it_and_others_keep_their_paths()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 80f);
        s.Surface(radius: 1f);
        var crossing = s.Agent(new Vector3(0f, 0f, -30f), speed: 3f);
        var aside = s.Agent(new Vector3(30f, 0f, -30f), speed: 3f);
        s.Host.Step();
        crossing.SetDestination(new Vector3(0f, 0f, 30f));
        aside.SetDestination(new Vector3(30f, 0f, 30f));
        s.Host.Run(1f);
        Assert.Equal(2, crossing.Corners.Length);
        // An unchanged steering target shows below that the second agent's path was left alone.
        // With the radius the wreck reaches only x = 7, far from its line at x = 30.
        var asideTarget = aside.SteeringTarget;

        // A wreck lands across the first agent's way.
        s.Obstacle(new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 4f));
        s.Host.Step();
        Assert.True(crossing.Corners.Length > 2);
        var grid = crossing.Surface!.Grid!;
        Assert.True(NavigationScene.Drivable(grid, crossing.Corners));
        Assert.Equal(asideTarget, aside.SteeringTarget);
        Assert.Equal(2, aside.Corners.Length);

        // It drives round the wreck and arrives.
        s.Host.Run(30f);
        // 30 s at 3 m/s cover 90 m, against a way round of little more than 60 m.
        Assert.InRange(Vector3.Distance(crossing.NextPosition, new Vector3(0f, 0f, 30f)), 0f, 0.2f);
    }

    [Fact]
    public void Driving_agents_and_standing_obstacles_allocate_nothing_per_frame()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 80f);
        s.Surface(radius: 1f);
        s.Obstacle(new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 4f));
        var agents = new[] { s.Agent(new Vector3(0f, 0f, -30f)), s.Agent(new Vector3(20f, 0f, -30f)) };
        s.Host.Step();
        foreach (var a in agents) a.SetDestination(a.NextPosition + new Vector3(0f, 0f, 60f));
        // Warm-up frames: planning and the first use of buffers may allocate here, outside the
        // count.
        s.Host.Step(20);
        // Counts this thread's allocations only. Nothing that allocates, such as a lambda or a
        // formatted message, may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the agents were really driving, as idle ones would pass the count without
        // showing anything.
        Assert.All(agents, a => Assert.True(a.Velocity.Length() > 1f));
    }
}
