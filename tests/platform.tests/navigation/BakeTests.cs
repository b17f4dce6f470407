using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class BakeTests
{
    [Fact]
    public void Flat_ground_is_walkable_except_within_the_agent_radius_of_its_edge()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 40f);
        var grid = s.Bake(radius: 2f);
        Assert.True(grid.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.True(grid.IsWalkable(new Vector3(17f, 0f, 0f)));
        Assert.False(grid.IsWalkable(new Vector3(19f, 0f, 0f)));
        Assert.False(grid.IsWalkable(new Vector3(0f, 0f, -19.5f)));
        Assert.Equal(1, grid.RegionCount);
    }

    [Fact]
    public void A_world_too_large_for_the_cells_asked_for_is_baked_with_the_finest_cells_that_fit()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 320f, cell: 4f);
        var grid = s.Bake(cell: 0.05f);
        Assert.InRange((long)grid.Width * grid.Depth, 1_000_000, NavigationGrid.MaximumCells);
        Assert.True(grid.CellSize > 0.05f);
        Assert.True(grid.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void Changing_a_surface_setting_bakes_it_again_before_the_next_query()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 40f);
        var surface = s.Surface(radius: 1f);
        s.Engine.Navigation.Update();
        Assert.True(surface.Grid!.IsWalkable(new Vector3(18f, 0f, 0f)));
        surface.AgentRadius = 3f;
        Assert.True(s.Engine.Navigation.SamplePosition(new Vector3(19f, 0f, 0f), 10f, out var nearest, agentRadius: 3f));
        Assert.Equal(3f, surface.Grid!.Settings.AgentRadius);
        Assert.InRange(nearest.X, 16.5f, 17.1f);
    }

    // What a static box does to the way across it, for an agent 2 m tall that steps 0.4 m.
    [Theory]
    [InlineData(0f, 0.3f, true)] // a kerb it steps onto
    [InlineData(0f, 1.5f, false)] // a wall
    [InlineData(1.2f, 3f, false)] // a beam too low to pass under
    [InlineData(2.5f, 3f, true)] // a roof high enough to pass under
    public void A_static_box_blocks_the_way_only_where_the_agent_cannot_step_over_or_pass_under(float bottom, float top, bool passes)
    {
        using var s = new NavigationScene();
        s.Terrain();
        s.Box(0f, 0f, 4f, 40f, bottom, top);
        var grid = s.Bake(radius: 0.5f);
        Assert.Equal(passes, grid.IsClearLine(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f)));
        Assert.Equal(passes ? 1 : 3, grid.RegionCount);
        // Beside a blocking box the agent keeps its radius; a box it passes leaves the ground beside it alone.
        Assert.Equal(passes, grid.IsWalkable(new Vector3(2.2f, 0f, 0f)));
        Assert.True(grid.IsWalkable(new Vector3(3f, 0f, 0f)));
    }

    [Fact]
    public void Bodies_that_move_and_triggers_are_not_baked_in()
    {
        using var s = new NavigationScene();
        s.Terrain();
        s.Box(-5f, 0f, 3f, 3f).GameObject.AddComponent<Rigidbody>();
        s.Box(5f, 0f, 3f, 3f).IsTrigger = true;
        s.Box(0f, 8f, 3f, 3f);
        var grid = s.Bake();
        // Beside each box, within the agent's radius of it.
        Assert.True(grid.IsWalkable(new Vector3(-3.3f, 0f, 0f)));
        Assert.True(grid.IsWalkable(new Vector3(6.7f, 0f, 0f)));
        Assert.False(grid.IsWalkable(new Vector3(1.7f, 0f, 8f)));
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(25f, true)]
    [InlineData(35f, false)]
    public void Ground_steeper_than_the_maximum_slope_is_not_walkable(float slope, bool walkable)
    {
        using var s = new NavigationScene();
        float rise = MathF.Tan(slope * MathF.PI / 180f);
        s.Terrain(height: (x, z) => x * rise);
        var grid = s.Bake(maxSlope: 30f);
        var p = new Vector3(0f, 0f, 0f);
        Assert.Equal(walkable, grid.IsWalkable(p));
        if (walkable) Assert.True(grid.IsClearLine(new Vector3(-15f, 0f, 0f), new Vector3(15f, 0f, 0f)));
    }

    [Fact]
    public void The_floor_follows_the_terrain_and_a_step_onto_a_kerb()
    {
        using var s = new NavigationScene();
        s.Terrain(height: (x, z) => 0.1f * x);
        s.Box(8f, 0f, 4f, 4f, bottom: 0f, top: 1.1f);
        var grid = s.Bake();
        Assert.InRange(grid.FloorHeight(new Vector3(5f, 0f, 0f)), 0.45f, 0.56f);
        Assert.InRange(grid.FloorHeight(new Vector3(-5f, 0f, 0f)), -0.56f, -0.45f);
        // The kerb stands half a metre over the slope at its nearest edge: walkable on top and reached from the ground.
        Assert.InRange(grid.FloorHeight(new Vector3(8f, 0f, 0f)), 1.09f, 1.11f);
        Assert.True(grid.IsClearLine(new Vector3(3f, 0f, 0f), new Vector3(8f, 0f, 0f)));
    }

    [Fact]
    public void A_ledge_too_high_to_step_parts_the_regions_above_and_below_it()
    {
        using var s = new NavigationScene();
        s.Terrain();
        // A wide platform 1 m up: its top is walkable, but no step joins it to the ground.
        s.Box(0f, 0f, 12f, 12f, bottom: 0f, top: 1f);
        var grid = s.Bake(radius: 0.5f);
        Assert.True(grid.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.True(grid.IsWalkable(new Vector3(10f, 0f, 0f)));
        Assert.Equal(2, grid.RegionCount);
        Assert.False(grid.IsClearLine(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f)));
    }

    [Fact]
    public void A_turned_box_a_sphere_a_capsule_and_a_closed_mesh_block_the_ground_they_stand_on()
    {
        using var s = new NavigationScene();
        s.Terrain();
        s.Box(0f, 0f, 10f, 1f, heading: 45f);
        var ball = s.Engine.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-10f, 0.5f, 10f);
        ball.AddComponent<SphereCollider>().Radius = 1.5f;
        var log = s.Engine.CreateObject("Log");
        log.Transform.Position = new Vector3(10f, 0.8f, -10f);
        var capsule = log.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Direction) = (1f, 8f, 0);
        var hut = s.Engine.CreateObject("Hut");
        hut.Transform.Position = new Vector3(-10f, 0.75f, -10f);
        var box = MeshShapes.Box(new Vector3(4f, 1.5f, 4f));
        hut.AddComponent<MeshCollider>().Mesh = new MeshData(box.Vertices, box.Triangles);
        var grid = s.Bake(radius: 0.5f);
        // Along the lying capsule and beside it; over the mesh hut (too low inside to enter, so its roof) and beside it.
        Assert.False(grid.IsWalkable(new Vector3(13f, 0f, -10f)));
        Assert.False(grid.IsWalkable(new Vector3(10f, 0f, -9.2f)));
        Assert.True(grid.IsWalkable(new Vector3(10f, 0f, -8f)));
        Assert.InRange(grid.FloorHeight(new Vector3(-10f, 0f, -10f)), 1.49f, 1.51f);
        Assert.False(grid.IsWalkable(new Vector3(-7.8f, 0f, -10f)));
        Assert.True(grid.IsWalkable(new Vector3(-7f, 0f, -10f)));
        Assert.False(grid.IsWalkable(new Vector3(3f, 0f, -3f)));
        Assert.True(grid.IsWalkable(new Vector3(3f, 0f, 3f)));
        // The ball's flanks are too steep to stand on.
        Assert.False(grid.IsWalkable(new Vector3(-8.8f, 0f, 10f)));
        Assert.True(grid.IsWalkable(new Vector3(-10f, 0f, 13f)));
    }

    [Fact]
    public void A_scene_with_nothing_to_bake_warns_and_walks_nowhere()
    {
        using var s = new NavigationScene();
        var grid = s.Bake();
        Assert.Equal(0, grid.WalkableCells);
        Assert.Contains(s.Host.Warnings, w => w.Contains("nothing is walkable"));
        var path = new NavigationPath();
        Assert.Equal(NavigationPathStatus.Invalid, grid.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(0, path.Count);
    }
}
