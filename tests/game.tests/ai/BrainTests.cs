/*
 * Puts a computer-driven tank on flat ground in a fresh AiWorld for each test case and checks the
 * brain's state after stretches of simulated time. Starting settings are changed before the first
 * Run, and targets are handed over with Set_Target after a short first run. Probes passed to Run
 * sample values while time passes; the rest is read from the brain afterwards.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The brain on flat ground: route following behind its agent, waypoints, sight, fire orders, wake-up and escape.</summary>
public class BrainTests
{
    [Fact]
    public void The_agent_leads_the_tank_round_a_two_waypoint_route_and_the_waypoints_switch_on_arrival()
    {
        using var w = new AiWorld();
        var (tank, brain, settings) = w.Computer(new Vector3(0f, 0.1f, -30f));
        settings.WayPoint_Pack = w.Route(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, -30f));
        var visited = new List<int>();
        float worstLead = 0f, ahead = 0f;
        int frame = 0;
        w.Run(60f, () =>
        {
            // Records only changes, so the list is the order in which waypoints became current,
            // without repeats from call to call.
            if (visited.Count == 0 || visited[^1] != brain.nextWayPoint) visited.Add(brain.nextWayPoint);
            // The first 49 calls are left out of the lead measurement, which gives the start-up
            // time to pass.
            if (++frame < 50) return;
            worstLead = MathF.Max(worstLead, brain.navAgentDistance);
            // Projecting onto the hull's forward axis gives a signed lead: an agent behind the
            // tank would come out negative and fail the check.
            if (frame == 200) ahead = Vector3.Dot(brain.navAgentTransform!.Position - tank.Position, tank.Body.Forward);
        });
        Assert.True(visited.Count >= 3, string.Join(",", visited));
        Assert.Equal(new[] { 0, 1, 0 }, visited.Take(3));
        Assert.True(ahead > 2f, $"the agent should run ahead, was {ahead} m");
        Assert.True(worstLead <= brain.Agent_Distance + brain.Agent_Additional_Distance + 1f, $"lead {worstLead}");
        Assert.Empty(w.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_single_waypoint_is_guarded_facing_its_direction_and_a_missing_pack_makes_one_start_point()
    {
        using var w = new AiWorld();
        var (tank, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f));
        var pack = w.Route(new Vector3(0f, 0f, 25f));
        // A yaw of 90 degrees turns forward from +Z to +X, which is why the heading is checked
        // against a point 100 m along X.
        pack.Transform.GetChild(0).Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        settings.WayPoint_Pack = pack;
        // An undefined patrol type is taken as in order.
        settings.Patrol_Type = 7;
        w.Run(35f);
        Assert.True(brain.isStaying);
        Assert.InRange(Vector3.Distance(tank.Position, pack.Transform.GetChild(0).Position), 0f, brain.WayPoint_Radius);
        Assert.Equal(0f, brain.Speed_Order);
        Assert.InRange(MathF.Abs(brain.Calculate_2D_Angle(tank.Position + Vector3.UnitX * 100f)), 0f, 10f);

        // No pack: the tank guards where it stands, and setting up again makes no second start point.
        settings.WayPoint_Pack = null;
        brain.Reset_Settings();
        var start = Assert.Single(brain.wayPoints);
        Assert.Equal("Waypoint (1)", start.Name);
        brain.Reset_Settings();
        Assert.Same(start, Assert.Single(brain.wayPoints));
        // Looks under the root by name, so a duplicate left outside the brain's own list would be
        // found too.
        Assert.Single(tank.Top.Transform.Root.Children, t => t.Name == "Waypoint (1)");
    }

    public enum Sight { Ahead, Far, Behind, BehindWoken, FarWoken, Walled, EyeInsideHull }

    [Theory]
    [InlineData(Sight.Ahead, true)]
    [InlineData(Sight.Far, false)]
    [InlineData(Sight.Behind, false)]
    [InlineData(Sight.BehindWoken, true)]
    [InlineData(Sight.FarWoken, true)]
    [InlineData(Sight.Walled, false)]
    [InlineData(Sight.EyeInsideHull, true)]
    public void A_target_is_seen_by_range_blind_angle_and_line_of_sight(Sight sight, bool seen)
    {
        using var w = new AiWorld();
        var (_, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f));
        // With a radius of 60 m, 40 m is in range and 90 m is not; the woken cases use the same
        // places and must still be seen.
        settings.Visibility_Radius = 60f;
        bool behind = sight is Sight.Behind or Sight.BehindWoken;
        float distance = sight is Sight.Far or Sight.FarWoken ? 90f : 40f;
        var enemy = w.Standing(new Vector3(0f, 0.1f, behind ? -distance : distance), 2, 1);
        if (sight == Sight.Walled) w.Wall(new Vector3(0f, 3f, 20f), new Vector3(20f, 6f, 1f));
        w.Run(0.1f);
        if (sight == Sight.EyeInsideHull) brain.Eye!.LocalPosition = Vector3.Zero;
        // Woken before the target is set; the 1.5 s run ends well inside the five seconds that a
        // wake-up lasts.
        if (sight is Sight.BehindWoken or Sight.FarWoken) brain.StartCoroutine("Wake_Up_Timer");
        brain.Set_Target(enemy.Top.GetComponent<AI_Headquaters_Helper_CS>()!);
        w.Run(1.5f);
        Assert.Equal(seen, brain.Detect_Flag);
        // Detection and Action_Type must agree: 1 with a seen target, 0 without.
        Assert.Equal(seen ? 1 : 0, brain.Action_Type);
    }

    [Fact]
    public void A_seen_target_opens_fire_holds_the_tank_and_is_given_up_after_the_loss_period()
    {
        using var w = new AiWorld();
        var (_, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f));
        settings.Lost_Count = 4f;
        var enemy = w.Standing(new Vector3(0f, 0.1f, 60f), 2, 1);
        w.Run(0.1f);
        brain.Set_Target(enemy.Top.GetComponent<AI_Headquaters_Helper_CS>()!);
        w.Run(4f);
        Assert.True(brain.Detect_Flag);
        Assert.True(brain.OpenFire_Flag);
        Assert.True(brain.GunsCanAim);
        Assert.True(brain.hasApproached);
        Assert.Equal(0f, brain.Speed_Order);

        // Out of open-fire distance the order is withdrawn at once.
        settings.OpenFire_Distance = 30f;
        w.Run(0.1f);
        Assert.False(brain.OpenFire_Flag);

        // Hidden: each search takes the search interval off the loss period, so 4 s go in about 2 searches.
        settings.OpenFire_Distance = 512f;
        w.Wall(new Vector3(0f, 3f, 20f), new Vector3(20f, 6f, 1f));
        // Stays at -1 until Action_Type first returns to 0 and is then kept, so a target that is
        // never given up fails the range check.
        float lostAt = -1f;
        float t = 0f;
        w.Run(6f, () =>
        {
            t += 0.02f;
            if (lostAt < 0f && brain.Action_Type == 0) lostAt = t;
        });
        Assert.InRange(lostAt, 1f, 4.5f);
        Assert.Null(brain.Target_Transform);
        Assert.False(brain.OpenFire_Flag);
    }

    [Fact]
    public void An_infinite_approach_distance_holds_the_tank_where_it_is_and_turns_it_to_the_offset()
    {
        using var w = new AiWorld();
        var (tank, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f));
        settings.Approach_Distance = float.PositiveInfinity;
        settings.Face_Offest_Angle = 20f;
        // Holding fire keeps the target alive for the whole test.
        settings.OpenFire_Distance = 0f;
        // From the tank, which faces +Z, this is about 80 degrees to the right, so it has to turn
        // to get within 5 degrees of the 20 degree offset.
        var enemy = w.Standing(new Vector3(60f, 0.1f, 10f), 2, 1);
        w.Run(0.1f);
        var start = tank.Position;
        brain.Set_Target(enemy.Top.GetComponent<AI_Headquaters_Helper_CS>()!);
        w.Run(12f);
        Assert.True(brain.hasApproached, $"detect {brain.Detect_Flag} action {brain.Action_Type} distance {brain.targetDistance} target {brain.Target_Transform} errors {string.Join("; ", w.Log.At(LogLevel.Error))}");
        // Height is zeroed so that only movement over the ground counts; up to 2.5 m is allowed
        // while turning.
        Assert.InRange(Vector3.Distance(new Vector3(start.X, 0f, start.Z), new Vector3(tank.Position.X, 0f, tank.Position.Z)), 0f, 2.5f);
        Assert.InRange(MathF.Abs(brain.Calculate_2D_Angle(enemy.Position)), 15f, 25f);
    }

    [Fact]
    public void A_hit_wakes_the_brain_for_five_seconds_after_the_last_hit()
    {
        using var w = new AiWorld();
        var (_, brain, _) = w.Computer(new Vector3(0f, 0.1f, 0f));
        w.Run(0.1f);
        brain.StartCoroutine("Wake_Up_Timer");
        w.Run(3f);
        Assert.True(brain.Wakeful_Flag);
        // The second hit comes at 3 s. At 7 s the first period would be over but the second has 1
        // s left; at 8.2 s both have ended.
        brain.StartCoroutine("Wake_Up_Timer");
        w.Run(4f);
        Assert.True(brain.Wakeful_Flag);
        w.Run(1.2f);
        Assert.False(brain.Wakeful_Flag);
        Assert.Equal(0, brain.Wake_Up_Timer_ID);
    }
}
