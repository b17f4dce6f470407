/*
 * Follows a player's choices from the level menu into the battle. One test reads the level number
 * that the menu stores; the other two open the crossing's setup scene, the first to inspect its
 * controls and the second to change them and press start. Those two share the static
 * Menu_Dictionary_CS.Instance, so both clear it before opening the scene and again in a finally
 * block, which keeps one test's choices out of the next.
 */
using Tankbattle.Game.Tests.Frontend;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Setup;

/// <summary>How the menu finds a level's setup scene, and the shipped setup scene of the crossing.</summary>
public class SetupSceneTests
{
    /// <summary>
    /// Level 1 is stored as 33, while 2, 0 and 13 are stored as given, so the rows cover a
    /// redirected level and levels that pass through.
    /// </summary>
    [Theory]
    [InlineData(1, 33)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(13, 13)]
    public void A_level_button_opens_the_levels_setup_scene_when_the_game_has_one(int level, int stored)
    {
        using var rig = new SetupRig();
        rig.Open("Menu");
        var menu = rig.Engine.CreateObject("Menu").AddComponent<Menu>();
        rig.Host.Step();
        menu.LoadeLevel(level);
        Assert.Equal(stored, rig.Engine.Preferences.GetInt(Menu.LevelToLoadKey));
    }

    [Fact]
    public void The_crossings_setup_scene_has_a_tank_dropdown_and_two_sliders_for_each_slot_of_the_battle()
    {
        using var front = new FrontendHost();
        Menu_Dictionary_CS.Instance = null;
        try
        {
            front.Open<Menu_Dictionary_CS>("Crossing_00_Battle_Menu");
            var choices = Menu_Dictionary_CS.Instance!;
            var slots = new[] { "Friend_1", "Enemy_1", "Enemy_2", "Enemy_3" };
            Assert.Equal("Crossing_01_Battle", choices.battleSceneName);
            Assert.Equal(slots, choices.tankDictionary!.Keys);
            Assert.Equal(slots, choices.attackMultiplierDictionary!.Keys);
            Assert.Equal(slots, choices.defenceMultiplierDictionary!.Keys);
            Assert.All(choices.tankDictionary.Values, t => Assert.NotNull(t));
            Assert.Equal(new[] { "Medium", "Light", "Scout", "Heavy", "Empty" }, choices.dropdownScriptsList[0].This_Dropdown!.Options);
            // Sorting the types makes the check independent of the order in which the engine finds
            // the buttons.
            Assert.Equal(new[] { 0, 3 }, front.Engine.FindObjectsOfType<Scene_Open_CS>().Select(s => s.Scene_Type).Order());
            Assert.Empty(front.Host.Errors);
        }
        finally
        {
            Menu_Dictionary_CS.Instance = null;
        }
    }

    [Fact]
    public void Start_opens_the_crossing_with_the_chosen_tanks_and_multipliers_in_its_spawning_events()
    {
        using var front = new FrontendHost();
        Menu_Dictionary_CS.Instance = null;
        try
        {
            var choices = front.Open<Menu_Dictionary_CS>("Crossing_00_Battle_Menu");
            var enemy = choices.dropdownScriptsList.Single(d => d.Key_Name == "Enemy_1");
            // Index 3 is Heavy in the option list checked above, and must arrive as the prefab
            // Heavy_Enemy.
            enemy.This_Dropdown!.Value = 3;
            var attack = choices.attackSliderScriptsList.Single(s => s.Key_Name == "Enemy_1");
            // 1.74 is expected back as 1.7: the multiplier reaches the battle rounded to one
            // decimal.
            attack.This_Slider!.Value = 1.74f;
            front.Engine.FindObjectsOfType<Scene_Open_CS>().Single(s => s.Scene_Type == 3).Button_Push();
            // Waits until the battle scene is both active and done activating; the cap of 1000
            // steps keeps a load that never finishes from hanging the test.
            for (int i = 0; i < 1000 && (front.Engine.Scenes.ActiveSceneName != "Crossing_01_Battle" || front.Engine.Scenes.IsActivating); i++) front.Host.Step();
            Assert.Equal("Crossing_01_Battle", front.Engine.Scenes.ActiveSceneName);
            var spawn = front.Engine.FindObjectsOfType<Marrowind.Tarvok.Event_Controller_CS>().Single(e => e.Event_Type == 0 && e.Key_Name == "Enemy_1");
            Assert.Equal(("Heavy_Enemy", 1.7f), (spawn.Prefab_Object!.Name, spawn.Attack_Multiplier));
        }
        finally
        {
            Menu_Dictionary_CS.Instance = null;
        }
    }
}
