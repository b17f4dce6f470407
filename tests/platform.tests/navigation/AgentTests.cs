/*
 * Drives navigation agents through a headless host and reads their state back after stepped
 * frames: limits on motion, refusal of bad numbers, warping and the choice of surface. The tests
 * built on NavigationScene create ground, surfaces and agents first, then step the host once, so
 * that the surface is baked before an order is given or a surface read. Disposing that scene also
 * fails the test on a logged error. The scene file test runs its own HeadlessHost over a content
 * folder instead, and so checks the errors itself.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class AgentTests
{
    [Fact]
    public void An_agent_drives_its_path_within_its_speed_acceleration_and_turn_limits_and_stops_at_the_destination()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 60f);
        // The wall spans z = -15 to 15 across the straight way, so the path must have a corner
        // between start and end: at least three in all.
        s.Box(0f, 0f, 1f, 30f);
        s.Surface(radius: 1f);
        var agent = s.Agent(new Vector3(-10f, 0f, 0f), speed: 5f, acceleration: 10f);
        agent.AngularSpeed = 90f;
        agent.StoppingDistance = 0.5f;
        var target = new Vector3(10f, 0f, 0f);
        s.Host.Step();
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.Corners.Length >= 3);

        const float dt = 0.02f;
        // These two hold the previous frame's values; they are refreshed after the checks in the
        // loop, so each check measures one frame's change.
        var velocity = agent.Velocity;
        float yaw = Yaw(agent.Transform);
        // 1500 frames are 30 s, ample for a way of about 38 m at 5 m/s. An agent that never
        // arrives leaves the loop too, and is caught by the distance check after it.
        for (int frame = 0; frame < 1500 && agent.RemainingDistance > agent.StoppingDistance; frame++)
        {
            s.Host.Step(1, dt);
            Assert.True(agent.Velocity.Length() <= 5f + 1e-3f);
            // One frame allows 10 * 0.02 = 0.2 m/s of change. The difference is taken between
            // vectors, so a change of direction counts as well as one of speed.
            Assert.True((agent.Velocity - velocity).Length() <= 10f * dt + 1e-3f);
            // Yaw jumps between 180 and -180 degrees, so a plain subtraction could report a tiny
            // turn as nearly 360. The limit per frame is 90 * 0.02 = 1.8 degrees.
            float turned = MathF.Abs(Maths.DeltaAngle(yaw, Yaw(agent.Transform)));
            Assert.True(turned <= 90f * dt + 0.01f, $"turned {turned} degrees in a frame");
            velocity = agent.Velocity;
            yaw = Yaw(agent.Transform);
            var corners = agent.Corners;
            // The first corner moves along with the agent: the path begins where the agent is now,
            // not where it was ordered.
            Assert.Equal(agent.NextPosition, corners[0]);
            Assert.Equal(agent.Transform.Position, agent.NextPosition);
            Assert.True(s.Engine.Navigation.SurfaceFor(1f)!.Grid!.IsWalkable(agent.NextPosition));
        }
        // The loop ends on reaching the stopping distance, with the agent perhaps still rolling.
        // Two more seconds let it brake; 0.6 is the stopping distance of 0.5 plus some slack.
        s.Host.Run(2f);
        Assert.InRange(Vector3.Distance(agent.NextPosition, target), 0f, 0.6f);
        Assert.True(agent.Velocity.Length() < 0.05f);
    }

    // Bad numbers from content or from the game: the agent holds still or ignores the order, and never leaves the ground.
    [Theory]
    [InlineData("speed", float.NaN)]
    [InlineData("acceleration", float.PositiveInfinity)]
    [InlineData("speed", -3f)]
    [InlineData("destination", float.NaN)]
    [InlineData("warp", float.PositiveInfinity)]
    public void An_agent_given_bad_numbers_stays_on_walkable_ground_with_finite_values(string what, float value)
    {
        using var s = new NavigationScene();
        s.Terrain();
        s.Surface();
        var agent = s.Agent(new Vector3(-5f, 0f, 0f));
        s.Host.Step();
        // A good order comes first, so the bad value meets an agent that already has somewhere to
        // go.
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        switch (what)
        {
            case "speed":
                agent.Speed = value;
                break;
            case "acceleration":
                agent.Acceleration = value;
                break;
            case "destination":
                Assert.False(agent.SetDestination(new Vector3(value, 0f, 1f)));
                break;
            // Takes "warp", and would take any unknown name too: a new kind of value needs its own
            // case above.
            default:
                Assert.False(agent.Warp(new Vector3(value, 0f, 0f)));
                break;
        }
        s.Host.Run(1f);
        var p = agent.NextPosition;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.True(float.IsFinite(agent.Velocity.Length()));
        Assert.True(s.Engine.Navigation.SurfaceFor(0.5f)!.Grid!.IsWalkable(p));
        Assert.Equal(p, agent.Transform.Position);
    }

    /// <summary>
    /// Heading in degrees from +Z towards +X, between -180 and 180: facing +Z gives 0, +X gives 90
    /// and -X gives -90.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * Maths.Rad2Deg;

    [Fact]
    public void Setting_the_next_position_warps_the_agent_and_its_path_starts_there()
    {
        using var s = new NavigationScene();
        s.Terrain(size: 60f);
        s.Surface(radius: 1f);
        var agent = s.Agent(new Vector3(-10f, 0f, 0f));
        s.Host.Step();
        agent.SetDestination(new Vector3(10f, 0f, 10f));
        // A second of driving gives the agent speed, so the zero velocity checked below is the
        // warp's doing.
        s.Host.Run(1f);
        // Into a wall-free spot off the terrain: the agent lands on the nearest walkable point.
        agent.NextPosition = new Vector3(0f, 0f, -45f);
        Assert.InRange(agent.NextPosition.Z, -29f, -28f);
        Assert.Equal(agent.NextPosition, agent.Transform.Position);
        Assert.Equal(agent.NextPosition, agent.Corners[0]);
        // No new order was given: the warp keeps the destination and plans to it again from the
        // landing point.
        Assert.Equal(new Vector3(10f, 0f, 10f), agent.Corners[^1]);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_agent_uses_the_surface_baked_for_the_smallest_radius_that_covers_it()
    {
        using var s = new NavigationScene();
        s.Terrain();
        var small = s.Surface(radius: 0.5f);
        var large = s.Surface(radius: 2f);
        var tank = s.Agent(Vector3.Zero);
        tank.Radius = 1.8f;
        var soldier = s.Agent(Vector3.One);
        soldier.Radius = 0.3f;
        // No surface covers a radius of 5, so the agent falls back to the largest one, baked for
        // 2.
        var giant = s.Agent(Vector3.One);
        giant.Radius = 5f;
        s.Host.Step();
        Assert.Same(large, tank.Surface);
        Assert.Same(small, soldier.Surface);
        Assert.Same(large, giant.Surface);
    }

    [Fact]
    public void A_scene_file_with_a_surface_is_baked_during_its_load_before_any_of_it_runs_a_frame()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["scenes.json"] = """{ "scenes": [ { "index": 0, "name": "Field", "file": "scenes/field.json" } ] }""",
            ["scenes/field.json"] = """
                { "objects": [
                  { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [50, 1, 50] } ] },
                  { "name": "Navigation", "components": [ { "type": "NavigationSurface", "AgentRadius": 1.5, "CellSize": 0.5, "MaxSlope": 30 } ] }
                ] }
                """,
        });
        using var host = new HeadlessHost(folder.Root);
        var op = host.Engine.Scenes.LoadSceneAsync("Field")!;
        while (!op.IsDone) host.Step();
        // No step runs between the end of the load and this check, so the grid must have been
        // baked by the load itself.
        var surface = host.Engine.FindObjectOfType<NavigationSurface>()!;
        Assert.NotNull(surface.Grid);
        Assert.Equal(1.5f, surface.Grid!.Settings.AgentRadius);
        Assert.True(surface.Grid.IsWalkable(new Vector3(0f, 0f, 0f)));
        // The ground ends at x = 25 and the radius of 1.5 is kept from its edge, so walkable
        // ground stops near 23.5.
        Assert.False(surface.Grid.IsWalkable(new Vector3(24f, 0f, 0f)));
        Assert.Empty(host.Errors);
    }
}
