/*
 * Opens levels through a result rig, brings up a result by enabling its canvas, and checks the
 * visible panels, the stored progress and money, and the scene a button leads to. Enabling the
 * canvas is what triggers the result, and the first result of a level holds: later calls to the UI
 * script change nothing. Buttons do not open their target directly but store its index and open
 * the loading scene. Stopped time is part of the state under test, so it is put back after each
 * test.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The result and pause panels of a battle level: what a clear records and pays, and where each button leads.</summary>
public class BattleResultTests : IDisposable
{
    // 13 follows the last battle level, as the exercise ground does in the game.
    private readonly ResultRig rig = new(4, 5, 12, 13, 32);

    public void Dispose()
    {
        // The time scale is reached through the rig's engine, so it is reset before the rig is
        // disposed.
        Time_Scale(1f);
        rig.Dispose();
    }

    private void Time_Scale(float scale) => rig.Engine.Time.TimeScale = scale;

    [Fact]
    public void Every_panel_is_hidden_at_the_start_and_the_active_enemies_are_counted()
    {
        rig.Open(4);
        Assert.False(rig.Shown("Victory_Canvas/Panel"));
        Assert.False(rig.Shown("Defeat_Canvas/Panel"));
        Assert.False(rig.Shown("Pause_Canvas/Panel"));
        Assert.False(rig.Shown("UI_Camera"));
        Assert.Equal(1, rig.UI.ActiveEnemy);
        Assert.Empty(rig.Host.Warnings);
    }

    /// <summary>
    /// A clear is a first one when the level is above the stored number. With 3 stored, level 4
    /// pays 500 and 300 and stores 4; with 7 stored, level 4 is a replay that pays 150 and 100 and
    /// leaves 7. The levels between need not be cleared: 0 stored and level 4 still counts as
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4, 500, 300, "First clear: +500 cash, +300 gun cash")]
    [InlineData(3, 4, 4, 500, 300, "First clear: +500 cash, +300 gun cash")]
    [InlineData(4, 4, 4, 150, 100, "Replay: +150 cash, +100 gun cash")]
    [InlineData(7, 4, 7, 150, 100, "Replay: +150 cash, +100 gun cash")]
    [InlineData(11, 12, 12, 500, 300, "First clear: +500 cash, +300 gun cash")]
    public void The_victory_canvas_shows_the_cleared_panel_records_the_clear_and_pays_once(int cleared, int level, int clearedAfter, int cash, int gunCash, string line)
    {
        rig.Prefs.SetInt(Menu.ClearedKey, cleared);
        // A balance of 40 shows that the reward is added and does not replace what was there: a
        // first clear ends at 540. The gun cash starts without a stored value, so it ends at the
        // reward itself.
        rig.Prefs.SetInt(Menu.CashKey, 40);
        rig.Open(level);
        rig.Enable("Victory_Canvas");
        Assert.True(rig.Shown("Victory_Canvas/Panel"));
        Assert.True(rig.Shown("UI_Camera"));
        Assert.False(rig.Shown("Defeat_Canvas/Panel"));
        Assert.Equal(line, rig.Part("Victory_Canvas/Panel/Reward").GetComponent<Text>()!.Value);
        // A second call (a button bound twice, a late trigger) neither pays again nor swaps the panel.
        rig.UI.LevelCleared();
        rig.UI.LevelFaildd();
        rig.Host.Step(3);
        // A second store opened on the same file shows what reached the disk, not what the rig's
        // own store holds in memory.
        var stored = new Preferences(rig.Prefs.File, new Log());
        Assert.Equal(clearedAfter, stored.GetInt(Menu.ClearedKey));
        Assert.Equal(40 + cash, stored.GetInt(Menu.CashKey));
        Assert.Equal(gunCash, stored.GetInt(GunShop.BalanceKey));
        Assert.False(rig.Shown("Defeat_Canvas/Panel"));
    }

    [Fact]
    public void A_clear_outside_the_battle_levels_records_and_pays_nothing()
    {
        // Level 32 is above the stored 2, so a comparison of numbers alone would pay out; the
        // level must also belong to the battle levels.
        rig.Prefs.SetInt(Menu.ClearedKey, 2);
        rig.Open(32);
        rig.Enable("Victory_Canvas");
        Assert.True(rig.Shown("Victory_Canvas/Panel"));
        Assert.Equal(2, rig.Prefs.GetInt(Menu.ClearedKey));
        Assert.Equal(0, rig.Prefs.GetInt(Menu.CashKey));
        Assert.Equal(rig.UI.NoRewardText, rig.Part("Victory_Canvas/Panel/Reward").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_defeat_canvas_shows_the_failed_panel_and_records_nothing()
    {
        rig.Open(4);
        rig.Enable("Defeat_Canvas");
        Assert.True(rig.Shown("Defeat_Canvas/Panel"));
        Assert.True(rig.Shown("UI_Camera"));
        Assert.False(rig.Shown("Victory_Canvas/Panel"));
        // The defeat came first, so this late clear must neither show the victory panel nor create
        // the progress key.
        rig.UI.LevelCleared();
        Assert.False(rig.Shown("Victory_Canvas/Panel"));
        Assert.False(rig.Prefs.HasKey(Menu.ClearedKey));
    }

    /// <summary>
    /// Next opens the following level only if there is one to play. Level 4 leads to 5, but 5 leads
    /// to the menu at 0 because the rig has no 6, and 12 leads to 0 although 13 exists, since 13 is
    /// no battle level.
    /// </summary>
    [Theory]
    [InlineData(4, "Next", 5)]
    [InlineData(5, "Next", 0)]
    [InlineData(12, "Next", 0)]
    [InlineData(32, "Next", 0)]
    [InlineData(4, "Restart", 4)]
    [InlineData(12, "Restart", 12)]
    [InlineData(4, "Menu", 0)]
    public void Each_button_stores_its_scene_and_opens_the_loading_scene_with_time_running(int level, string button, int target)
    {
        rig.Open(level);
        // Time is stopped first, as in a pause, so that the check for 1 proves the button sets it
        // running.
        Time_Scale(0f);
        // The method is found by its name in the test data, so renaming a button method breaks
        // this at run time and not at compile time.
        typeof(GAmeUIScript).GetMethod(button)!.Invoke(rig.UI, null);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        rig.Engine.Scenes.FinishPendingLoads();
        rig.Host.Step();
        Assert.Equal("LoadingLevel", rig.Engine.Scenes.ActiveSceneName);
        Assert.Equal(target, rig.Prefs.GetInt(Menu.LevelToLoadKey));
    }

    [Fact]
    public void The_pause_shows_its_panel_and_resume_lets_the_battle_go_on()
    {
        rig.Open(4);
        var controller = Game_Controller_CS.Instance!;
        controller.Pause();
        // The panel is checked a frame after the pause is set, and likewise after the resume.
        rig.Host.Step();
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.True(rig.Shown("Pause_Canvas/Panel"));
        rig.UI.Resume();
        rig.Host.Step();
        Assert.False(controller.Is_Paused);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.False(rig.Shown("Pause_Canvas/Panel"));
        Assert.Contains("Resume", rig.Host.Capture.At(LogLevel.Information));
        // Paused again with the key's toggle, the panel comes back.
        controller.Pause();
        rig.Host.Step();
        Assert.True(rig.Shown("Pause_Canvas/Panel"));
    }
}
