/*
 * Builds small generated terrains in a DriveWorld and checks what happens at and below their
 * limits. One test drives a tank at the edge, one places objects beneath the ground and looks for
 * their removal, and one digs a deep hollow to show that the removal height follows the terrain.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The generated ground keeps tanks in and clears away whatever still gets below it.</summary>
public class WorldEdgeTests
{
    [Fact]
    public void A_tank_driving_at_the_edge_of_the_ground_is_stopped_there()
    {
        using var world = new DriveWorld();
        world.Terrain("""{ "size": [160, 160], "cellSize": 2.5 }""");
        var tank = world.Tank("medium", new Vector3(0f, 0.1f, 50f));
        world.Run(2f);
        world.Play("""[{"t": 0, "axis": {"Vertical": 1}}]""");
        world.Run(30f);
        // The tank starts at z 50, so 70 or more shows that it really drove to the edge, and 80 or
        // less that it was held. The height check rules out a fall or a climb.
        Assert.InRange(tank.Position.Z, 70f, 80f);
        Assert.InRange(tank.Position.Y, 0f, 2f);
    }

    [Fact]
    public void What_falls_below_the_lowest_ground_is_removed_and_a_tank_leaves_no_trace_in_the_registry()
    {
        using var world = new DriveWorld();
        world.Terrain("""{ "size": [100, 100], "cellSize": 5 }""");
        var player = world.Tank("medium", new Vector3(0f, 0.1f, 0f), id: 1);
        // The light tank and the crate start beneath the flat ground, so nothing holds them up.
        var lost = world.Tank("light", new Vector3(0f, -25f, 30f), id: 2);
        var crate = world.Engine.CreateObject("Crate");
        crate.Transform.Position = new Vector3(20f, -30f, 0f);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        world.Run(1f);
        var registry = ID_Manager_CS.Instance!;

        Assert.False(lost.Top.IsAlive);
        Assert.False(crate.IsAlive);
        Assert.True(player.Top.IsAlive);
        var remaining = Assert.Single(registry.ID_Scripts_List);
        Assert.Same(player.Top, remaining.GameObject);
        // The slot at index id - 1 is free again for the removed tank, while the player keeps slot
        // 0.
        Assert.Equal(new[] { true, false }, registry.Used_IDs);
        Assert.Contains(world.Host.Capture.At(LogLevel.Information), l => l.Contains("'Light_Tank' fell below the world and was removed."));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void The_floor_lies_below_the_lowest_ground_wherever_that_is()
    {
        using var world = new DriveWorld();
        world.Terrain("""{ "size": [100, 100], "cellSize": 5, "flat": [{"center": [0, 0], "size": [60, 60], "height": -40, "blend": 10}] }""");
        // This tank stands deeper than the objects removed in the test above, at -25 and -30, but
        // just over its own ground at -40. A floor at a fixed height would take it away.
        var tank = world.Tank("medium", new Vector3(0f, -39.9f, 0f));
        world.Run(3f);
        Assert.True(tank.Top.IsAlive);
        Assert.True(tank.Drive.Parking_Brake);
    }
}
