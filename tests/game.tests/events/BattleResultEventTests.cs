using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Events;

/// <summary>A battle has one result: the victory and the defeat events of one frame do not both run.</summary>
public sealed class BattleResultEventTests : IDisposable
{
    private readonly EventRig rig = new();
    private readonly Transform player, guard;
    private readonly Canvas victory, defeat;

    public BattleResultEventTests()
    {
        rig.Engine.BeginBuild();
        var panels = rig.Engine.Content.Instantiate(rig.Engine.Content.FindTemplate("Battle_Result")!);
        rig.Engine.EndBuild();
        victory = panels.Transform.Find("Victory_Canvas")!.GameObject.GetComponent<Canvas>()!;
        defeat = panels.Transform.Find("Defeat_Canvas")!.GameObject.GetComponent<Canvas>()!;
        player = rig.Tank("Player_Tank", id: 1, relationship: 0);
        guard = rig.Tank("Guard", id: 2, relationship: 1);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>The level's two result events, made in either order, as a level has them: each cancelling the other.</summary>
    private void Results(bool victoryFirst, bool cancelEachOther = true)
    {
        Event_Controller_CS? won = null, lost = null;
        void Won() => won = rig.Event("Victory", c => Result(c, guard, victory));
        void Lost() => lost = rig.Event("Defeat", c => Result(c, player, defeat));
        if (victoryFirst) { Won(); Lost(); }
        else { Lost(); Won(); }
        if (cancelEachOther)
        {
            won!.Useless_Events = [lost];
            lost!.Useless_Events = [won];
        }
        rig.Step(2);
    }

    private static void Result(Event_Controller_CS c, Transform watched, Canvas canvas)
    {
        c.Trigger_Type = 1;
        c.Trigger_Tanks = [watched];
        c.Event_Type = 6;
        c.Result_Canvas = canvas;
    }

    private List<JournalEntry> Recorded => Enumerable.Range(0, rig.Journal.Count).Select(i => rig.Journal[i]).Where(e => e.Kind == JournalKind.Result).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_players_loss_wins_when_both_results_come_in_one_frame(bool victoryFirst)
    {
        Results(victoryFirst);
        rig.Wreck(player);
        rig.Wreck(guard);
        rig.Step(3);
        var result = Assert.Single(Recorded);
        Assert.Same(defeat.GameObject, result.Other);
        Assert.True(defeat.Enabled);
        Assert.False(victory.Enabled);
        var ui = rig.Engine.FindObjectOfType<GAmeUIScript>()!;
        Assert.True(ui.LevelFAild!.ActiveInHierarchy);
        Assert.False(ui.LeveClear!.ActiveInHierarchy);
    }

    /// <summary>Even a result event the level forgot to cancel cannot end the battle a second time.</summary>
    [Fact]
    public void A_result_after_the_battle_has_one_is_void()
    {
        Results(victoryFirst: true, cancelEachOther: false);
        rig.Wreck(guard);
        rig.Step(3);
        Assert.True(victory.Enabled);
        // The player's tank goes a frame too late: the level stays cleared, and only one result is recorded.
        rig.Wreck(player);
        rig.Step(3);
        Assert.Same(victory.GameObject, Assert.Single(Recorded).Other);
        Assert.False(defeat.Enabled);
        Assert.True(rig.Engine.FindObjectOfType<GAmeUIScript>()!.LeveClear!.ActiveInHierarchy);
    }
}
