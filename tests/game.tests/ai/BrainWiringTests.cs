using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The brain as the rest of the tank and its settings drive it: woken by a hit, following at its distance, breaking through.</summary>
public class BrainWiringTests
{
    /// <summary>A hit on the hull, through its receiver and the damage centre, wakes the brain: it then sees a target beyond its sight.</summary>
    [Fact]
    public void A_hit_on_the_hull_wakes_the_brain()
    {
        using var w = new AiWorld();
        var (tank, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f));
        settings.Visibility_Radius = 60f;
        var enemy = w.Standing(new Vector3(0f, 0.1f, 90f), 2, 1);
        w.Run(0.1f);
        brain.Set_Target(enemy.Top.GetComponent<AI_Headquaters_Helper_CS>()!);
        w.Run(2f);
        Assert.False(brain.Detect_Flag);
        var hull = tank.Body.GameObject.GetComponentInChildren<Damage_Control_01_MainBody_CS>()!;
        hull.Get_Damage(10f, 0);
        Assert.True(brain.Wakeful_Flag);
        w.Run(2f);
        Assert.True(brain.Detect_Flag);
    }

    /// <summary>A follower closes up to the followed tank and stops 15 m behind it.</summary>
    [Fact]
    public void A_follower_stops_fifteen_metres_behind_the_tank_it_follows()
    {
        using var w = new AiWorld();
        var leader = w.Standing(new Vector3(0f, 0.1f, 60f), 2, 0);
        var (tank, _, settings) = w.Computer(new Vector3(0f, 0.1f, 0f));
        settings.Follow_Target = leader.Top.Transform;
        w.Run(30f);
        Assert.InRange(Vector3.Distance(tank.Position, leader.Position), 12f, 20f);
        Assert.True(tank.Speed < 0.5f, $"the follower still runs at {tank.Speed:0.0} m/s");
    }

    /// <summary>A breakthrough tank that has its target in sight keeps to its route and fires on the way, where a chasing one goes for the target.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_breakthrough_tank_keeps_its_route_with_a_target_in_sight(bool breakthrough)
    {
        using var w = new AiWorld();
        var (tank, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f));
        var goal = new Vector3(0f, 0f, 80f);
        settings.WayPoint_Pack = w.Route(goal);
        settings.Breakthrough = breakthrough;
        settings.Approach_Distance = 20f;
        var enemy = w.Standing(new Vector3(60f, 0.1f, 10f), 2, 1);
        w.Run(0.1f);
        brain.Set_Target(enemy.Top.GetComponent<AI_Headquaters_Helper_CS>()!);
        w.Run(12f);
        Assert.Equal(1, brain.Action_Type);
        Assert.True(brain.OpenFire_Flag);
        float toGoal = Vector3.Distance(tank.Position, goal), toEnemy = Vector3.Distance(tank.Position, enemy.Position);
        if (breakthrough) Assert.True(toGoal < 30f, $"the breakthrough tank is {toGoal:0} m from its goal and {toEnemy:0} m from the enemy");
        else Assert.True(toEnemy < toGoal, $"the chasing tank is {toGoal:0} m from the goal and {toEnemy:0} m from the enemy");
    }
}
