/*
 * Plays battle scenes until the run journals a result, and checks that it is the expected one.
 * Open queues a scene, runs one frame to make it active, then scales the player's multipliers and,
 * where asked, the time limit and the hostile attack. The tests step that same run further and
 * read its journal. xUnit builds a new instance for each case, so no case sees another's run, and
 * Dispose ends it.
 */
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Scenarios;

/// <summary>Battle levels 1 and 2 played out by the computer to their victory and to their defeat.</summary>
public class BattleLevelTests : IDisposable
{
    private readonly BattleLevelRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>Loads a level and, before its first frame, adjusts what the case asks.</summary>
    private void Open(string scene, float attack, float defence, float timeLimit = 0f, float hostile = 1f)
    {
        // The scene is only queued here. The frame below makes it active, and the lookups of its
        // objects depend on that.
        Assert.True(GameBootstrap.QueueScene(run.Engine, scene));
        run.Engine.RunFrame(BattleLevelRun.FrameTime);
        Assert.Equal(scene, run.Engine.Scenes.ActiveSceneName);
        var player = run.Engine.Find("/Player_Tank")!.GetComponent<Special_Settings_CS>()!;
        // Multiplies the scene's own values instead of replacing them, so 0.05 leaves a twentieth
        // of the defence the scene sets.
        player.Attack_Multiplier *= attack;
        player.Defence_Multiplier *= defence;
        // Zero keeps the scene's own trigger time. Only the 6 s case overrides it, with 20 s
        // allowed for the result.
        if (timeLimit > 0f) run.Engine.Find("/Time_Up")!.GetComponent<Event_Controller_CS>()!.Trigger_Time = timeLimit;
        BattleLevelRun.Scale_Spawned_Attack(run.Engine, hostile);
    }

    [Theory]
    [InlineData("Outpost_01_Battle", 3f, 1f, 0f, 1f, "Victory_Canvas", 150f)]
    [InlineData("Outpost_01_Battle", 1f, 0.05f, 0f, 1f, "Defeat_Canvas", 150f)]
    [InlineData("Crossing_01_Battle", 3f, 1f, 0f, 1f, "Victory_Canvas", 240f)]
    [InlineData("Crossing_01_Battle", 0.01f, 0.05f, 0f, 4f, "Defeat_Canvas", 240f)]
    [InlineData("Crossing_01_Battle", 0.01f, 100f, 6f, 1f, "Defeat_Canvas", 20f)]
    public void A_level_ends_in_the_result_its_battle_deserves(string scene, float attack, float defence, float timeLimit, float hostile, string canvas, float seconds)
    {
        Open(scene, attack, defence, timeLimit, hostile);
        // Stops at whichever result comes first, so a wrong outcome fails on the canvas name below
        // and not as a timeout.
        Assert.True(run.RunUntil(() => run.LastResult() != null, seconds), $"{scene} had no result in {seconds} s");
        Assert.Equal(canvas, run.LastResult());
        Assert.Equal(1, run.Count(JournalKind.Result));
        // The result panel shows over the battle: the level's own panel, once.
        var ui = run.Engine.FindObjectOfType<GAmeUIScript>()!;
        run.RunUntil(() => ui.Ended, 1f);
        Assert.True(ui.Ended);
        run.Engine.RunFrame(BattleLevelRun.FrameTime);
        Assert.Empty(run.Log.At(LogLevel.Error));
        Assert.Empty(run.Broken_Poses());
    }

    [Fact]
    public void Level_2_spawns_its_friend_and_enemies_from_the_setup_slots()
    {
        Open("Crossing_01_Battle", 1f, 1f);
        Assert.True(run.RunUntil(() => run.Count(JournalKind.Spawned) == 4, 30f));
        // Sorted by name, so the order in which the tanks spawn does not matter.
        var events = Enumerable.Range(0, run.Journal.Count).Select(i => run.Journal[i]).Where(e => e.Kind == JournalKind.Spawned).Select(e => e.Other!.Name).Order().ToArray();
        Assert.Equal(new[] { "Enemy_1", "Enemy_2", "Enemy_3", "Friend_1" }, events);
        var friend = run.Engine.Find("/Friend_1")!.GetComponentInChildren<ID_Settings_CS>()!;
        Assert.Equal(0, friend.Relationship);
        Assert.All(new[] { "/Enemy_1", "/Enemy_2", "/Enemy_3" }, e => Assert.Equal(1, run.Engine.Find(e)!.GetComponentInChildren<ID_Settings_CS>()!.Relationship));
    }
}
