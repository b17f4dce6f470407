using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Scenarios;

/// <summary>
/// The player's road through the game, clicked as a player would: menu, store, two levels (the second
/// through its setup screen, where the choices are made and found again on a restart) and back.
/// </summary>
public class LevelFlowTests : IDisposable
{
    private readonly BattleLevelRun run = new(autoplay: false);

    public LevelFlowTests()
    {
        // The battles play themselves: level 1 is won with a stronger gun, level 2 lost with a thin hull and a blunt gun.
        run.Engine.Scenes.SceneLoaded += scene =>
        {
            // The handler also runs for "Menu" and "LoadingLevel", which have no battle to set up,
            // so only names with the battle ending go on.
            if (!scene.Name.EndsWith("_01_Battle", StringComparison.Ordinal)) return;
            Assert.True(AI_Autoplay.Hand_Over(run.Engine));
            var player = run.Engine.Find("/Player_Tank")!.GetComponent<Special_Settings_CS>()!;
            // Index 1 is the level to win; the other battle visited is the one to lose. The fields
            // are multiplied, not set, so the strengths the scene gave the tank still count.
            if (scene.Index == 1) player.Attack_Multiplier *= 3f;
            else
            {
                player.Attack_Multiplier *= 0.01f;
                player.Defence_Multiplier *= 0.05f;
                BattleLevelRun.Scale_Spawned_Attack(run.Engine, 4f);
            }
        };
    }

    public void Dispose()
    {
        run.Dispose();
        Menu_Dictionary_CS.Instance = null;
    }

    private Engine Engine => run.Engine;

    /// <summary>Plays input steps that all happen now (a click, a key tap), then a few frames.</summary>
    private void Input(string steps)
    {
        // Each call makes a new device, so script time starts at 0 again and steps written with
        // "t": 0 are due at the first Advance.
        var device = new ScriptedInputDevice(InputScript.Parse("[" + steps + "]"), Engine.Log)
        {
            ClickTarget = path => Engine.Interface.TryGetScreenPoint(path, out var p) ? p : null,
        };
        Engine.Input.Device = device;
        for (int i = 0; i < 5; i++)
        {
            device.Advance(i * BattleLevelRun.FrameTime);
            Engine.RunFrame(BattleLevelRun.FrameTime);
        }
    }

    private void Click(string path) => Input($$"""{ "t": 0, "click": "{{path}}" }""");

    private void Arrive(string scene)
    {
        Assert.True(run.RunUntil(() => Engine.Scenes.ActiveSceneName == scene && !Engine.Scenes.IsActivating, 20f), $"still in {Engine.Scenes.ActiveSceneName}, not in {scene}");
        // A scene takes its first frames to start and lay out its widgets.
        for (int i = 0; i < 5; i++) Engine.RunFrame(BattleLevelRun.FrameTime);
    }

    private GAmeUIScript Ended()
    {
        // Looked up anew on each call, because every battle load, a restart included, brings its
        // own component. Call it only after Arrive, or the search may meet the previous scene.
        var ui = Engine.FindObjectOfType<GAmeUIScript>()!;
        Assert.True(run.RunUntil(() => ui.Ended, 240f), $"{Engine.Scenes.ActiveSceneName} did not end");
        Engine.RunFrame(BattleLevelRun.FrameTime);
        return ui;
    }

    private Menu_Dropdown_CS Tank(string slot) => Menu_Dictionary_CS.Instance!.dropdownScriptsList.Single(d => d.Key_Name == slot);

    private Menu_Slider_CS Attack(string slot) => Menu_Dictionary_CS.Instance!.attackSliderScriptsList.Single(s => s.Key_Name == slot);

    // The template and attack the battle's spawning event of a slot was given.
    private (string?, float) Spawned(string slot)
    {
        var spawn = Engine.FindObjectsOfType<Event_Controller_CS>().Single(e => e.Event_Type == 0 && e.Key_Name == slot);
        return (spawn.Prefab_Object?.Name, spawn.Attack_Multiplier);
    }

    [Fact]
    public void Menu_store_a_won_level_next_a_lost_level_restart_and_back_to_the_menu()
    {
        var prefs = Engine.Preferences;
        prefs.SetInt(Menu.CashKey, 1200);
        Engine.Scenes.LoadScene(0);
        Arrive("Menu");
        Click("/Menu_Canvas/Main_Panel/Store");
        Click("/Menu_Canvas/Store_Panel/Next");
        Click("/Menu_Canvas/Store_Panel/Card/Buy");
        Click("/Menu_Canvas/Store_Panel/Card/Select");
        Click("/Menu_Canvas/Store_Panel/Back");
        Assert.Equal(200, prefs.GetInt(Menu.CashKey));
        Click("/Menu_Canvas/Main_Panel/Play");
        Click("/Menu_Canvas/Level_Panel/Page_1/Level_1");
        Arrive("Outpost_01_Battle");
        // The chosen light tank is the player's.
        Assert.Equal("Light_Tank", Engine.Find("/Player_Tank")!.GetComponent<Respawn_Controller_CS>()!.This_Prefab?.Name);

        var ui = Ended();
        Assert.Equal("Victory_Canvas", run.LastResult());
        Assert.True(ui.LeveClear!.ActiveInHierarchy);
        Assert.Equal("First clear: +500 cash, +300 gun cash", ui.RewardText!.Value);
        // Next leads where level 2's button does: its setup screen, where the player chooses.
        Click("/Battle_Result/Victory_Canvas/Panel/Next");
        Arrive("Crossing_00_Battle_Menu");
        Tank("Enemy_1").This_Dropdown!.Value = 3;
        Attack("Enemy_1").This_Slider!.Value = 1.7f;
        Click("/Setup_Canvas/Panel/Start");
        Arrive("Crossing_01_Battle");
        Assert.Equal(("Heavy_Enemy", 1.7f), Spawned("Enemy_1"));

        ui = Ended();
        Assert.Equal("Defeat_Canvas", run.LastResult());
        Assert.True(ui.LevelFAild!.ActiveInHierarchy);
        // Restart goes back to the setup screen, which shows the choices made before.
        Click("/Battle_Result/Defeat_Canvas/Panel/Restart");
        Arrive("Crossing_00_Battle_Menu");
        Assert.Equal((3, 1.7f), (Tank("Enemy_1").This_Dropdown!.Value, Attack("Enemy_1").This_Slider!.Value));
        Click("/Setup_Canvas/Panel/Start");
        Arrive("Crossing_01_Battle");
        Assert.Equal(("Heavy_Enemy", 1.7f), Spawned("Enemy_1"));

        // From the pause panel the menu opens with time running again.
        Input("""{ "t": 0, "down": "P" }, { "t": 0, "up": "P" }""");
        Assert.Equal(0f, Engine.Time.TimeScale);
        Click("/Battle_Result/Pause_Canvas/Panel/Menu");
        Arrive("Menu");
        Assert.Equal(1f, Engine.Time.TimeScale);

        var stored = new Preferences(prefs.File, new Log());
        Assert.Equal(1, stored.GetInt(Menu.ClearedKey));
        Assert.Equal(700, stored.GetInt(Menu.CashKey));
        Assert.Equal(300, stored.GetInt(GunShop.BalanceKey));
        Assert.Equal(1, stored.GetInt(Menu.TankSelectedKey));
        var journal = run.Journal;
        var records = Enumerable.Range(0, journal.Count).Select(i => journal[i]).ToList();
        Assert.Equal(
            new[]
            {
                "Menu", "LoadingLevel", "Outpost_01_Battle", "LoadingLevel", "Crossing_00_Battle_Menu", "Crossing_01_Battle",
                "LoadingLevel", "Crossing_00_Battle_Menu", "Crossing_01_Battle", "LoadingLevel", "Menu",
            },
            records.Where(e => e.Kind == JournalKind.Scene_Loaded).Select(e => e.Text).ToArray());
        Assert.Equal(new[] { "Victory_Canvas", "Defeat_Canvas" }, records.Where(e => e.Kind == JournalKind.Result).Select(e => e.Other!.Name).ToArray());
        Assert.Empty(run.Log.At(LogLevel.Error));
    }
}
