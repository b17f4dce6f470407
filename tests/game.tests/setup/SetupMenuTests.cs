/*
 * Plays through the setup and battle scenes and checks that what is picked in the menu is kept and
 * reaches the battle's spawn slots. A test opens a scene, sets dropdown or slider values, pushes a
 * button by name and lets the rig run until the next scene is active. The choices sit in
 * Menu_Dictionary_CS, reached through its static Instance and keyed by slot name, such as Enemy_1.
 * Spawn slots are read only once the battle scene is active.
 */
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Setup;

/// <summary>The battle-setup scene: its controls, the kept choices, and the scene changes they live through.</summary>
public class SetupMenuTests : IDisposable
{
    private readonly SetupRig rig = new();

    public void Dispose() => rig.Dispose();

    private Engine Engine => rig.Engine;

    /// <summary>
    /// Reads Instance again at each use, because a scene change can replace the component and a
    /// reference kept across scenes may point at a dead one.
    /// </summary>
    private Menu_Dictionary_CS Choices => Menu_Dictionary_CS.Instance!;

    /// <summary>
    /// Looks the control up afresh at each use, so a test that returns to the setup scene does not
    /// go on reading the dropdown it left.
    /// </summary>
    private Dropdown TankDropdown => rig.Find<Dropdown>("Enemy_1_Tank");

    private Slider Attack => rig.Find<Slider>("Enemy_1_Attack");

    private Slider Defence => rig.Find<Slider>("Enemy_1_Defence");

    private void Push(string button) => rig.Find<Scene_Open_CS>(button).Button_Push();

    [Fact]
    public void The_setup_scene_offers_the_templates_by_their_short_names_and_keeps_the_first_choices()
    {
        rig.Open(SetupRig.SetupScene);
        Assert.Equal(new[] { "Alpha", "Bravo", "Empty" }, TankDropdown.Options);
        Assert.Equal("Enemy 1 Tank", rig.Find<Text>("Enemy_1_Tank/Title").Value);
        Assert.Equal(SetupRig.BattleScene, Choices.battleSceneName);
        Assert.Equal(SetupRig.SetupScene, Choices.birthplaceSceneName);
        // The dropdown shows Alpha, but the stored template keeps its full name Alpha_Late: the
        // short name is for display alone.
        Assert.Equal("Alpha_Late", Choices.tankDictionary!["Enemy_1"]!.Name);
        Assert.Equal(1f, Choices.attackMultiplierDictionary!["Enemy_1"]);
        Assert.Equal(1.5f, Choices.defenceMultiplierDictionary!["Enemy_1"]);
        Assert.Empty(rig.Host.Errors);
        Assert.Empty(rig.Host.Warnings);
    }

    /// <summary>
    /// Halves go to the even tenth: 0.25 is 2.5 tenths and drops to 0.2, while 0.35 is 3.5 tenths
    /// and rises to 0.4.
    /// </summary>
    [Theory]
    [InlineData(1.26f, 1.3f, "1.3")]
    [InlineData(0.25f, 0.2f, "0.2")]
    [InlineData(0.35f, 0.4f, "0.4")]
    [InlineData(2f, 2f, "2")]
    [InlineData(0.04f, 0f, "0")]
    public void A_slider_snaps_to_tenths_halves_to_even_and_stores_what_it_shows(float moved, float stored, string shown)
    {
        rig.Open(SetupRig.SetupScene);
        Attack.Value = moved;
        Assert.Equal(stored, Attack.Value);
        Assert.Equal(shown, rig.Find<Text>("Enemy_1_Attack/Value").Value);
        Assert.Equal(stored, Choices.attackMultiplierDictionary!["Enemy_1"]);
        // Moving the attack slider must leave the defence entry at its default of 1.5.
        Assert.Equal(1.5f, Choices.defenceMultiplierDictionary!["Enemy_1"]);
    }

    [Fact]
    public void Start_fades_out_in_real_time_while_the_game_stands_still_then_the_battle_gets_the_choices()
    {
        rig.Open(SetupRig.SetupScene);
        TankDropdown.Value = 1;
        Attack.Value = 1.26f;
        Defence.Value = 0.7f;
        var fadeImage = rig.Find<Image>("Fade");
        rig.Host.Step(40);
        Push("Start");
        Assert.False(rig.Find<Button>("Start").Enabled);
        Assert.False(rig.Find<Button>("Back").Enabled);
        Assert.False(rig.Find<Text>("Back/Label").Enabled);
        Assert.True(rig.Find<Text>("Start/Label").Enabled);
        rig.Host.Step(10);
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.Equal(SetupRig.SetupScene, Engine.Scenes.ActiveSceneName);
        // TimeScale is already 0 here, so an alpha part of the way up shows that the fade counts
        // real time; on game time it would stand still.
        Assert.InRange(fadeImage.Color.A, 0.2f, 0.6f);
        rig.RunUntilIn(SetupRig.BattleScene);
        Assert.Equal(1f, Engine.Time.TimeScale);

        var slot = rig.Spawn("Spawn_Enemy_1");
        Assert.Equal(("Bravo", 1.3f, 0.7f), (slot.Prefab_Object!.Name, slot.Attack_Multiplier, slot.Defence_Multiplier));
        // A slot the setup scene does not know keeps what the battle gave it.
        var reserve = rig.Spawn("Spawn_Reserve");
        Assert.Equal(("Bravo", 0.7f, 0.8f), (reserve.Prefab_Object!.Name, reserve.Attack_Multiplier, reserve.Defence_Multiplier));
    }

    [Fact]
    public void An_empty_choice_reaches_the_battle_as_no_template()
    {
        rig.Open(SetupRig.SetupScene);
        TankDropdown.Value = 2;
        Push("Start");
        rig.RunUntilIn(SetupRig.BattleScene);
        Assert.Null(rig.Spawn("Spawn_Enemy_1").Prefab_Object);
    }

    [Fact]
    public void Back_from_the_battle_shows_the_choices_made_before_and_one_kept_component_serves()
    {
        rig.Open(SetupRig.SetupScene);
        TankDropdown.Value = 1;
        Attack.Value = 2.3f;
        Push("Start");
        rig.RunUntilIn(SetupRig.BattleScene);
        // Held on to so the check below can tell the component of the first visit from the one
        // that serves after the return.
        var first = Choices;
        Push("Back_To_Setup");
        rig.RunUntilIn(SetupRig.SetupScene);
        rig.Host.Step();

        Assert.False(first.IsAlive);
        Assert.Single(Engine.FindObjectsOfType<Menu_Dictionary_CS>());
        Assert.Equal(1, TankDropdown.Value);
        Assert.Equal(2.3f, Attack.Value);
        Assert.Equal("2.3", rig.Find<Text>("Enemy_1_Attack/Value").Value);
        Assert.Equal(1.5f, Defence.Value);
        Assert.Equal("Bravo", Choices.tankDictionary!["Enemy_1"]!.Name);
    }

    [Fact]
    public void The_choices_live_through_restarts_by_the_loading_scene_and_end_in_any_third_scene()
    {
        rig.Open(SetupRig.SetupScene);
        Attack.Value = 0.5f;
        Push("Start");
        rig.RunUntilIn(SetupRig.BattleScene);

        // The battle's own Restart goes through the loading scene.
        Engine.Preferences.SetInt(Menu.LevelToLoadKey, 1);
        // The key has to be set before the loading scene opens: 1 leads on to the battle here, and
        // 0 further down leads to Menu.
        Engine.Scenes.LoadScene(Menu.LoadingScene);
        rig.RunUntilIn(SetupRig.BattleScene);
        Assert.NotNull(Menu_Dictionary_CS.Instance);
        Assert.Equal(0.5f, rig.Spawn("Spawn_Enemy_1").Attack_Multiplier);

        Push("Restart");
        rig.RunUntilIn(SetupRig.BattleScene);
        Assert.Equal(0.5f, rig.Spawn("Spawn_Enemy_1").Attack_Multiplier);

        Engine.Preferences.SetInt(Menu.LevelToLoadKey, 0);
        Engine.Scenes.LoadScene(Menu.LoadingScene);
        rig.RunUntilIn("Menu");
        // Menu is neither the setup nor the battle scene, so the static Instance must be cleared
        // and the component itself gone.
        Assert.Null(Menu_Dictionary_CS.Instance);
        Assert.Empty(Engine.FindObjectsOfType<Menu_Dictionary_CS>());
    }

    [Fact]
    public void A_setup_scene_whose_battle_is_not_in_the_game_refuses_to_start_before_locking_or_fading()
    {
        rig.Open("Orphan_00_Battle_Menu");
        rig.Host.Step(40);
        var fade = rig.Find<Image>("Fade");
        Push("Start");
        rig.Host.Step(5);
        Assert.Contains(rig.Host.Errors, e => e.Contains("'Orphan_01_Battle' is not in the scene list", StringComparison.Ordinal));
        // The refusal has to come before the first side effect: enabled buttons, a time scale of 1
        // and a fade alpha of 0 leave the menu usable.
        Assert.True(rig.Find<Button>("Start").Enabled);
        Assert.True(rig.Find<Button>("Back").Enabled);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(0f, fade.Color.A);
        Assert.Equal("Orphan_00_Battle_Menu", Engine.Scenes.ActiveSceneName);
    }
}
