using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Campaign;

/// <summary>Levels 8 to 12 played by the computer (autoplay) to a victory and to a defeat, and their data.</summary>
[Trait(Tier.Key, Tier.Second)]
public class CampaignLevels08To12Tests
{
    /// <summary>Longer than the longest level's clock, so every battle ends by a result.</summary>
    private const float Limit = 260f;

    private static readonly string[] Scenes = ["Square_01_Battle", "Ridge_01_Battle", "Duel_01_Battle", "Steppe_01_Battle", "Fortress_01_Battle"];

    /// <summary>
    /// The player's attack and defence multipliers, its friends' attack multiplier, and the result canvas
    /// the battle must end on.
    /// </summary>
    public static TheoryData<string, float, float, float, string> Paths => new()
    {
        // The square and the steppe are held against the clock; the ridge is crossed; the duel is won by
        // destroying (the fortress too, in its own test below).
        { "Square_01_Battle", 4f, 30f, 1f, "Victory_Canvas" },
        { "Ridge_01_Battle", 4f, 30f, 1f, "Victory_Canvas" },
        { "Duel_01_Battle", 6f, 30f, 1f, "Victory_Canvas" },
        { "Steppe_01_Battle", 4f, 30f, 1f, "Victory_Canvas" },
        // Lost by the tank's destruction, or by the clock where the task has one. The square's and the
        // fortress's friends could win without the player, so their guns are made too weak for it.
        { "Square_01_Battle", 1f, 0.02f, 0.01f, "Defeat_Canvas" },
        { "Ridge_01_Battle", 1f, 0.02f, 1f, "Defeat_Canvas" },
        { "Duel_01_Battle", 1f, 0.02f, 1f, "Defeat_Canvas" },
        { "Steppe_01_Battle", 1f, 0.02f, 1f, "Defeat_Canvas" },
        { "Fortress_01_Battle", 0.01f, 30f, 0.01f, "Defeat_Canvas" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Autoplay_plays_the_level_to_its_result(string scene, float attack, float defence, float friends, string canvas)
    {
        using var run = new SceneRun(scene, autoplay: true);
        var special = run.Engine.Find("Player_Tank")!.GetComponent<Special_Settings_CS>()!;
        special.Attack_Multiplier = attack;
        special.Defence_Multiplier = defence;
        foreach (var id in run.Engine.FindObjectsOfType<ID_Settings_CS>().Where(i => i.Relationship == 0 && i.Tank_ID != 1))
            id.GetComponent<Special_Settings_CS>()!.Attack_Multiplier *= friends;
        var journal = GameJournal.Of(run.Engine);
        string? badPose = null;
        int frame = 0;
        run.Run(Limit, probe: () =>
        {
            if (++frame % 25 == 0) badPose ??= Bad_Pose(run.Engine);
        }, until: () => journal.CountOf(JournalKind.Result) > 0);

        Assert.Equal(1, journal.CountOf(JournalKind.Result));
        var shown = Result_Canvas(journal);
        Assert.Equal(canvas, shown?.Name);
        Assert.True(shown!.GetComponent<Canvas>()!.Enabled);
        Assert.Null(badPose ?? Bad_Pose(run.Engine));
        Assert.Empty(run.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// The fortress's last tanks sit behind its walls, where the computer-driven player does not
    /// always find its way to them in time: after two and a half minutes of autoplay the enemies still
    /// standing are destroyed by script, and destroying every enemy must win the battle.
    /// </summary>
    [Fact]
    public void The_fortress_is_won_when_every_enemy_is_destroyed()
    {
        using var run = new SceneRun("Fortress_01_Battle", autoplay: true);
        var special = run.Engine.Find("Player_Tank")!.GetComponent<Special_Settings_CS>()!;
        special.Attack_Multiplier = 10f;
        special.Defence_Multiplier = 100f;
        var journal = GameJournal.Of(run.Engine);
        run.Run(150f, until: () => journal.CountOf(JournalKind.Result) > 0);
        foreach (var id in run.Engine.FindObjectsOfType<ID_Settings_CS>().Where(i => i.Relationship == 1).ToList())
            id.GetComponentInChildren<Damage_Control_Center_CS>(includeInactive: true)?.Receive_Damage(float.PositiveInfinity, 0, 0);
        run.Run(10f, until: () => journal.CountOf(JournalKind.Result) > 0);
        Assert.Equal(1, journal.CountOf(JournalKind.Result));
        Assert.Equal("Victory_Canvas", Result_Canvas(journal)?.Name);
        Assert.Null(Bad_Pose(run.Engine));
        Assert.Empty(run.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Each_level_is_listed_tells_its_task_ends_in_both_results_and_pays_more_than_the_one_before()
    {
        using var run = new SceneRun(Scenes[0]);
        int lastFirstClear = 0;
        for (int i = 0; i < Scenes.Length; i++)
        {
            int index = 8 + i;
            var entry = run.Engine.Content.Scenes.ByIndex(index)!;
            Assert.Equal((Scenes[i], $"scenes/level_{index:D2}.json"), (entry.Name, entry.File));
            // The battle-setup menu derives its scene's name by replacing the one "_01_".
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(entry.Name, "_01_"));
            Assert.DoesNotContain("_00_", entry.Name);
            Assert.DoesNotContain("_Menu", entry.Name);

            if (i > 0) Assert.True(Load(run, entry.Name));
            var events = run.Engine.FindObjectsOfType<Event_Controller_CS>();
            Assert.Contains(events, e => e.Event_Type == 1 && e.Trigger_Type == 0 && e.Trigger_Time <= 1f && e.Event_Message.Length > 0);
            Assert.Contains(events, e => e.Event_Type == 6 && e.Result_Canvas?.GameObject.Name == "Victory_Canvas");
            Assert.Contains(events, e => e.Event_Type == 6 && e.Result_Canvas?.GameObject.Name == "Defeat_Canvas");
            var reward = Assert.Single(run.Engine.FindObjectsOfType<LevelReward>());
            Assert.True(reward.First_Clear_Cash > lastFirstClear, $"{entry.Name} pays no more than the level before it.");
            Assert.True(reward.Replay_Cash < reward.First_Clear_Cash);
            lastFirstClear = reward.First_Clear_Cash;
            Assert.Empty(run.Log.At(LogLevel.Error));
        }
    }

    private static bool Load(SceneRun run, string scene)
    {
        if (!Tankbattle.App.GameBootstrap.QueueScene(run.Engine, scene)) return false;
        run.Engine.Scenes.FinishPendingLoads();
        return run.Engine.Scenes.ActiveSceneName == scene;
    }

    private static GameObject? Result_Canvas(GameJournal journal)
    {
        for (int i = 0; i < journal.Count; i++)
        {
            if (journal[i].Kind == JournalKind.Result) return journal[i].Other;
        }
        return null;
    }

    /// <summary>The first tank hull whose position or rotation is not a number, or null.</summary>
    private static string? Bad_Pose(Engine engine)
    {
        foreach (var drive in engine.FindObjectsOfType<Drive_Control_CS>())
        {
            var t = drive.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(r.X + r.Y + r.Z + r.W)) return t.GameObject.Path;
        }
        return null;
    }
}
