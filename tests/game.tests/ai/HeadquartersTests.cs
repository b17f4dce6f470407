/*
 * Runs computer tanks in a small simulated world and checks who they are told to attack and what
 * their state text says. The first two tests put a headquarters beside the tank and let its timed
 * cycles hand out targets; the other two make none, so the target comes from a commander's lock or
 * straight from Set_Target. Results are read only after w.Run, because lists, targets and text are
 * refreshed as simulated time passes. The run lengths are therefore tied to the order interval and
 * to the loss period.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The headquarters' team lists and order cycles, target sharing and the state text.</summary>
public class HeadquartersTests
{
    /// <summary>
    /// The interval is set before the first frame runs, so every cycle in a test follows it; with
    /// the default of 1 s, a run of 1.5 s passes one cycle.
    /// </summary>
    private static AI_Headquaters_CS Headquarters(AiWorld w, float interval = 1f)
    {
        var hq = w.Engine.CreateObject("AI_Headquaters").AddComponent<AI_Headquaters_CS>();
        hq.Order_Interval = interval;
        return hq;
    }

    [Fact]
    public void Every_order_cycle_gives_the_nearest_visible_enemy_and_never_lists_a_landmark()
    {
        using var w = new AiWorld();
        var hq = Headquarters(w);
        var (_, brain, _) = w.Computer(new Vector3(0f, 0.1f, 0f), id: 1);
        var near = w.Standing(new Vector3(-30f, 0.1f, 35f), 2, 1);
        var hidden = w.Standing(new Vector3(0f, 0.1f, 30f), 3, 1);
        var far = w.Standing(new Vector3(30f, 0.1f, 60f), 4, 1);
        var landmark = w.Standing(new Vector3(5f, 0.1f, 15f), 5, 2);
        // Hides the tank at 30 m, which is otherwise the nearest enemy. The lines to the other two
        // cross z = 22 at about x = -19 and x = 11, clear of the wall's 4 m half width, so near
        // (46 m) must win over far (67 m).
        w.Wall(new Vector3(0f, 3f, 22f), new Vector3(8f, 6f, 1f));
        w.Run(0.5f);
        Assert.DoesNotContain(landmark.Top.GetComponent<AI_Headquaters_Helper_CS>()!, hq.Friendly_Tanks_List.Concat(hq.Hostile_Tanks_List));
        Assert.Single(hq.Friendly_Tanks_List);
        Assert.Equal(3, hq.Hostile_Tanks_List.Count);
        // Only 0.5 s of the 1 s interval has run: the lists are already filled, but no order has
        // been given.
        Assert.Null(brain.Target_Transform);
        w.Run(1f);
        Assert.Same(near.Body, brain.Target_Transform);

        // The assigned tank is destroyed: it is passed over, and the next cycle gives the next nearest in sight.
        w.Engine.DestroyImmediate(near.Body.GameObject);
        near.Top.Tag = "Finish";
        // Long enough for at least two more cycles, so the replacement does not depend on where in
        // a cycle the loss fell.
        w.Run(2.5f);
        Assert.Same(far.Body, brain.Target_Transform);
        Assert.NotSame(hidden.Body, brain.Target_Transform);
        Assert.Empty(w.Log.At(LogLevel.Error));
    }

    [Fact]
    public void No_attack_tanks_get_no_orders_and_a_second_headquarters_is_reported()
    {
        using var w = new AiWorld();
        Headquarters(w);
        var (_, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f), id: 1);
        // The enemy stands in the open 40 m ahead, so this flag alone accounts for the missing
        // target.
        settings.No_Attack = true;
        w.Standing(new Vector3(0f, 0.1f, 40f), 2, 1);
        w.Run(2.5f);
        Assert.Null(brain.Target_Transform);
        // No frame runs before the check, so the error has to be logged while the component is
        // being added.
        Headquarters(w);
        Assert.Single(w.Log.At(LogLevel.Error), e => e.Contains("second 'AI_Headquaters_CS'"));
    }

    [Fact]
    public void Followers_take_their_commanders_enemy_but_not_a_friend_and_drop_it_with_the_lock()
    {
        using var w = new AiWorld();
        var commander = w.Standing(new Vector3(10f, 0.1f, 0f), 1, 0);
        var (_, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f), id: 2);
        settings.Commander = commander.Top.Transform;
        // Leaves the commander's lock as the way for a target to reach this tank.
        settings.No_Attack = true;
        var friend = w.Standing(new Vector3(0f, 0.1f, -40f), 3, 0);
        var enemy = w.Standing(new Vector3(0f, 0.1f, 300f), 4, 1);
        w.Run(0.2f);
        var aiming = commander.Top.GetComponentInChildren<Aiming_Control_CS>()!;
        aiming.AI_Lock_On(friend.Body);
        w.Run(0.2f);
        Assert.False(brain.Is_Sharing_Target);
        aiming.AI_Lock_On(enemy.Body);
        w.Run(1.2f);
        Assert.True(brain.Is_Sharing_Target);
        Assert.Same(enemy.Body, brain.Target_Transform);
        // Shared targets count as seen beyond any range.
        Assert.True(brain.Detect_Flag);
        aiming.AI_Lock_Off();
        w.Run(0.1f);
        Assert.False(brain.Is_Sharing_Target);
        Assert.Null(brain.Target_Transform);
        Assert.Equal(0, brain.Action_Type);
    }

    [Fact]
    public void The_state_text_shows_name_and_state_and_a_name_with_braces_does_not_break_it()
    {
        using var w = new AiWorld();
        var text = w.Engine.CreateObject("State").AddComponent<Text>();
        var (_, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f));
        settings.AI_State_Text = text;
        // Braces in the name would be read as a placeholder if the name ever became part of a
        // format string.
        settings.Tank_Name = "Tiger {1}";
        settings.Lost_Count = 3.2f;
        var enemy = w.Standing(new Vector3(0f, 0.1f, 40f), 2, 1);
        w.Run(0.2f);
        Assert.Equal("Tiger {1} = Patrol ", text.Value);
        Assert.Equal(Color.White, text.Color);
        brain.Set_Target(enemy.Top.GetComponent<AI_Headquaters_Helper_CS>()!);
        w.Run(1.2f);
        Assert.Equal("Tiger {1} = Attack ", text.Value);
        w.Wall(new Vector3(0f, 3f, 20f), new Vector3(20f, 6f, 1f));
        // Next search: out of sight, 3.2 - 1.02 s of the loss period left, shown rounded up.
        w.Run(1f);
        Assert.Equal("Tiger {1} = Lost 3", text.Value);
        Assert.Equal(new Color(1f, 0f, 1f), text.Color);
        // With the tag at "Finish", the respawns left decide the text: 2 gives Respawn, 0 gives
        // Dead.
        brain.Top.GameObject.GetComponent<Respawn_Controller_CS>()!.Respawn_Times = 2;
        brain.Top.GameObject.Tag = "Finish";
        w.Run(0.1f);
        Assert.Equal("Tiger {1} = Respawn ", text.Value);
        brain.Top.GameObject.GetComponent<Respawn_Controller_CS>()!.Respawn_Times = 0;
        w.Run(0.1f);
        Assert.Equal("Tiger {1} = Dead ", text.Value);
        Assert.Equal(Color.Black, text.Color);
    }
}
