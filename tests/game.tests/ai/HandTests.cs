using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The hand sensor: what blocks the tank, how long the brake holds, and the escape after Stuck_Count.</summary>
public class HandTests
{
    public enum Blocker { LiveTank, Wreck, Wall }

    [Theory]
    [InlineData(Blocker.LiveTank, true)]
    [InlineData(Blocker.Wreck, false)]
    [InlineData(Blocker.Wall, false)]
    public void Only_a_live_rigid_body_of_something_else_switches_the_hand_on(Blocker blocker, bool working)
    {
        using var w = new AiWorld();
        var (tank, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f));
        settings.WayPoint_Pack = w.Route(new Vector3(0f, 0f, 60f));
        var hand = tank.Top.GetComponentInChildren<AI_Hand_CS>()!;
        // The hand reaches its full length: it rides ahead of a tank at full speed.
        hand.Max_Scale = 10f;
        w.Run(0.1f);
        var front = hand.Transform.Position;
        if (blocker is Blocker.LiveTank or Blocker.Wreck)
        {
            var other = w.Standing(new Vector3(0f, 0.1f, front.Z + 3.5f), 2, 0, heading: 90f);
            if (blocker == Blocker.Wreck) other.Top.Tag = "Finish";
        }
        if (blocker == Blocker.Wall) w.Wall(new Vector3(0f, 1f, front.Z + 1.5f), new Vector3(8f, 2f, 1f));
        bool everWorking = false;
        w.Run(6f, () => everWorking |= hand.Is_Working);
        Assert.Equal(working, everWorking);
        if (working) Assert.Equal(0f, brain.drivingTargetDistance);
    }

    [Fact]
    public void The_brake_holds_as_long_after_the_contact_as_it_lasted_and_escapes_every_Stuck_Count()
    {
        using var w = new AiWorld();
        var (tank, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f));
        settings.WayPoint_Pack = w.Route(new Vector3(0f, 0f, 60f), new Vector3(0f, 0f, 120f), new Vector3(0f, 0f, 180f));
        var hand = tank.Top.GetComponentInChildren<AI_Hand_CS>()!;
        w.Run(0.1f);
        var other = w.Standing(new Vector3(0f, 0.1f, hand.Transform.Position.Z + 3f), 2, 0, heading: 90f);
        int escapes = 0, lastWayPoint = brain.nextWayPoint;
        float touched = 0f;
        w.Run(7f, () =>
        {
            if (brain.nextWayPoint != lastWayPoint) escapes++;
            lastWayPoint = brain.nextWayPoint;
            if (hand.isTouching) touched += 0.02f;
        });
        Assert.True(hand.Is_Working);
        // One escape per Stuck_Count (2 s) of contact: each goes on to the next waypoint or drops an obstacle.
        var dropped = w.Engine.FindObjectsOfType<NavigationObstacle>();
        Assert.Equal((int)(touched / brain.Stuck_Count), escapes + dropped.Count);
        foreach (var o in dropped)
        {
            // At the blocked spot ahead of the tank, not on it.
            Assert.True(Vector3.Dot(o.Transform.Position - tank.Position, tank.Body.Forward) > 2f);
        }

        // Contact ends: the brake holds for as long again as the count had run, then lets go.
        w.Engine.DestroyImmediate(other.Top);
        float held = 0f;
        w.Run(3f, () =>
        {
            if (hand.Is_Working) held += 0.02f;
        });
        Assert.InRange(held, 0.5f, 2.2f);
        Assert.False(hand.Is_Working);
    }
}
