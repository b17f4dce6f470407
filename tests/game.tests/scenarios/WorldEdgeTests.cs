/*
 * Builds small generated grounds in a DriveWorld, places tanks, a crate or a pooled shell on,
 * beside or beneath them, runs the simulation, and checks where each one ends up. Tanks and loose
 * objects below the ground must be destroyed, while a shell taken from the SpawnPool must only be
 * deactivated so that the pool can hand it out again. The shell tests share one template, and
 * Refire steps in during a frame to release and respawn its shell. Each test owns its world and
 * disposes it at the end.
 */
using System.Numerics;
using System.Text.Json.Nodes;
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
        // The ground is 160 long and centred on the origin, so its edge is at z = 80. The lower
        // bound of 70 proves that the tank really drove the 20 or more units from z = 50 and did
        // not merely stay put.
        Assert.InRange(tank.Position.Z, 70f, 80f);
        Assert.InRange(tank.Position.Y, 0f, 2f);
    }

    [Fact]
    public void What_falls_below_the_lowest_ground_is_removed_and_a_tank_leaves_no_trace_in_the_registry()
    {
        using var world = new DriveWorld();
        world.Terrain("""{ "size": [100, 100], "cellSize": 5 }""");
        var player = world.Tank("medium", new Vector3(0f, 0.1f, 0f), id: 1);
        // Starts already beneath the flat ground, so no driving is needed to get it there.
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
        // Slot 0 belongs to id 1 and stays taken; slot 1 belonged to the removed tank's id 2 and
        // must be free again.
        Assert.Equal(new[] { true, false }, registry.Used_IDs);
        Assert.Contains(world.Host.Capture.At(LogLevel.Information), l => l.Contains("'Light_Tank' fell below the world and was removed."));
        Assert.Empty(world.Host.Errors);
    }

    /// <summary>
    /// A shell fired over the edge of the ground falls to the floor: it goes back to the spawn pool
    /// for the next shot instead of being destroyed, each time it falls.
    /// </summary>
    [Fact]
    public void A_pooled_shell_that_falls_below_the_world_goes_back_to_its_pool_every_time()
    {
        using var world = new DriveWorld();
        world.Terrain("""{ "size": [100, 100], "cellSize": 5 }""");
        var template = FallingShell(world);
        var pool = SpawnPool.Of(world.Engine);
        // x = 80 is outside the ground, which reaches only to x = 50, and y = -30 is below it.
        var shell = pool.Spawn(template, new Vector3(80f, -30f, 0f), Quaternion.Identity);
        for (int fall = 0; fall < 2; fall++)
        {
            world.Run(1f);
            Assert.True(shell.IsAlive, $"fall {fall}: the shell was destroyed");
            Assert.False(shell.ActiveSelf, $"fall {fall}: the shell is still falling");
            // Checks that the pool returns the same object and also drops it again for the next
            // pass.
            Assert.Same(shell, pool.Spawn(template, new Vector3(80f, -30f, 0f), Quaternion.Identity));
        }
        // A count of one shows that both falls were served by a single instance.
        Assert.Equal(1, pool.Made);
        Assert.Empty(world.Host.Errors);
    }

    /// <summary>A shell its owner parks and fires again in the frame it touched the floor flies on.</summary>
    [Fact]
    public void A_shell_fired_again_in_the_frame_it_touched_the_floor_stays_in_the_battle()
    {
        using var world = new DriveWorld();
        // Updated before the floor: it parks the shell and takes it again at the muzzle as it touches.
        var gun = world.Engine.CreateObject("Gun").AddComponent<Refire>();
        world.Terrain("""{ "size": [100, 100], "cellSize": 5 }""");
        gun.Template = FallingShell(world);
        gun.Shell = SpawnPool.Of(world.Engine).Spawn(gun.Template, new Vector3(80f, -30f, 0f), Quaternion.Identity);
        world.Run(0.02f);
        Assert.True(gun.Fired);
        Assert.True(gun.Shell.ActiveSelf);
        Assert.True(gun.Shell.Transform.Position.Y > 0f);
        Assert.Empty(world.Host.Errors);
    }

    /// <summary>
    /// The template carries only a body and a collider, so no script on the shell itself returns it
    /// to the pool.
    /// </summary>
    private static Template FallingShell(DriveWorld world) => world.Engine.Content.AddTemplate("Falling_Shell", (JsonObject)JsonNode.Parse("""
        { "name": "Falling_Shell", "components": [{ "type": "Rigidbody", "Mass": 10 }, { "type": "SphereCollider", "Radius": 0.08 }] }
        """)!);

    private sealed class Refire : Component
    {
        public Template? Template;
        public GameObject? Shell;
        public bool Fired;

        protected override void Update()
        {
            // Does nothing until the test has set both the template and the shell, and acts only
            // once.
            if (Fired || Shell == null || Template == null) return;
            var pool = SpawnPool.Of(Engine);
            pool.Release(Shell);
            // The release must come first: only a parked shell can be handed out again as the same
            // object. The new position is above y = 0, which the test checks after the frame.
            Assert.Same(Shell, pool.Spawn(Template, new Vector3(80f, 5f, 0f), Quaternion.Identity));
            Fired = true;
        }
    }

    [Fact]
    public void The_floor_lies_below_the_lowest_ground_wherever_that_is()
    {
        using var world = new DriveWorld();
        // The hollow's bottom is at -40 and the tank starts 0.1 above it. That is deeper than the
        // -25 and -30 at which objects are removed over flat ground, so a floor at one fixed
        // height for both would fail here.
        world.Terrain("""{ "size": [100, 100], "cellSize": 5, "flat": [{"center": [0, 0], "size": [60, 60], "height": -40, "blend": 10}] }""");
        var tank = world.Tank("medium", new Vector3(0f, -39.9f, 0f));
        world.Run(3f);
        Assert.True(tank.Top.IsAlive);
        Assert.True(tank.Drive.Parking_Brake);
    }
}
