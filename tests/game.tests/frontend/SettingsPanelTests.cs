/*
 * Drives a SettingsPanel on a headless engine and checks each setting in two places: the live
 * state it changes at once, and the preferences as Reread returns them. The last tests go through
 * PlayerSettings.Apply, once on a second engine that shares the preference file and once on values
 * that are out of range. The camera and input settings are static fields of General_Settings_CS,
 * so they are shared between the engines and are not reset here.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The desktop settings: stored by the panel, applied at once, read back by the next run.</summary>
public class SettingsPanelTests : IDisposable
{
    private readonly FrontendHost front = new();
    private readonly SettingsPanel panel;

    public SettingsPanelTests() => panel = front.Engine.CreateObject("Settings").AddComponent<SettingsPanel>();

    private HeadlessHost Host => front.Host;

    public void Dispose() => front.Dispose();

    private Preferences Reread() => front.Reread();

    [Fact]
    public void Look_settings_reach_the_camera_rigs_shared_settings_and_are_kept_within_range()
    {
        panel.SetLookSensitivity(150f);
        // The stored number is divided by 50 for the horizontal speed and by 100 for the vertical
        // one: 150 gives 3 and 1.5. The 5000 below is limited to 300 before it is stored, hence 6.
        Assert.Equal((3f, 1.5f), (General_Settings_CS.Camera_Horizontal_Speed, General_Settings_CS.Camera_Vertical_Speed));
        panel.SetLookSensitivity(5000f);
        Assert.Equal(300, Reread().GetInt(PlayerSettings.LookSensitivityKey));
        Assert.Equal(6f, General_Settings_CS.Camera_Horizontal_Speed);
        panel.ToggleInvertLook();
        Assert.True(General_Settings_CS.Camera_Invert_Flag);
        Assert.Equal(1, Reread().GetInt(PlayerSettings.InvertLookKey));
        panel.ToggleInvertLook();
        Assert.False(General_Settings_CS.Camera_Invert_Flag);
    }

    [Fact]
    public void Volume_and_the_sound_switch_set_the_listener_and_the_switch_is_the_key_the_gun_shop_reads()
    {
        panel.SetVolume(40f);
        Assert.Equal(0.4f, Host.Engine.Audio.Volume, 0.0001f);
        panel.ToggleSound();
        // Switching the sound off silences the listener but leaves the volume setting alone, so
        // the second toggle can bring back 0.4.
        Assert.Equal(("FALSE", 0f), (Reread().GetString("Sound"), Host.Engine.Audio.Volume));
        panel.ToggleSound();
        // Sound on is stored as the absence of the key, not as another value.
        Assert.False(Reread().HasKey("Sound"));
        Assert.Equal(0.4f, Host.Engine.Audio.Volume, 0.0001f);
    }

    [Theory]
    [InlineData(0, 1, -1)]
    [InlineData(2, 0, 60)]
    [InlineData(5, 0, -1)]
    [InlineData(99, 0, -1)]
    public void The_frame_rate_cap_sets_the_target_and_vertical_sync(int choice, int vsync, int target)
    {
        // Choice 0 is the one case here with vertical sync on; the out-of-range 99 ends in the
        // same state as 5.
        panel.SetFrameRateCap(choice);
        Assert.Equal((vsync, target), (Host.Engine.Time.VSyncCount, Host.Engine.Time.TargetFrameRate));
    }

    [Fact]
    public void Fullscreen_and_the_input_type_apply_now_and_the_next_runs_option_manager_takes_the_stored_type()
    {
        panel.ToggleFullscreen();
        Assert.True(Host.Engine.Application.Fullscreen);
        Host.Engine.BeginBuild();
        var manager = Host.Engine.CreateObject("Options").AddComponent<Option_Manager_CS>();
        Host.Engine.EndBuild();
        panel.SetInputType(2);
        Assert.Equal((2, 2), (manager.Input_Type, General_Settings_CS.Input_Type));

        // The next run: a fresh engine on the same file, and a fresh manager whose scene says type 3.
        Option_Manager_CS.Instance = null;
        // Pointing the second host at the directory of the first one's preference file is what
        // makes it see the stored values.
        using var next = new HeadlessHost(dataDirectory: Path.GetDirectoryName(Host.Engine.Preferences.File));
        PlayerSettings.Apply(next.Engine);
        Assert.True(next.Engine.Application.Fullscreen);
        var fresh = next.Engine.CreateObject("Options").AddComponent<Option_Manager_CS>();
        Assert.Equal((2, 2), (fresh.Input_Type, General_Settings_CS.Input_Type));
    }

    [Fact]
    public void Damaged_stored_values_fall_back_to_sensible_ones()
    {
        var p = Host.Engine.Preferences;
        // Each value lies outside its range. The input type is dropped and reads as null, while
        // the others are pulled back to 25, 100 and index 0.
        p.SetInts((PlayerSettings.InputTypeKey, 12), (PlayerSettings.LookSensitivityKey, -5), (PlayerSettings.VolumeKey, 700), (PlayerSettings.FrameRateCapKey, -2));
        Assert.Null(PlayerSettings.InputType(p));
        Assert.Equal((25, 100, 0), (PlayerSettings.LookSensitivity(p), PlayerSettings.Volume(p), PlayerSettings.FrameRateCapIndex(p)));
        // With no valid stored type, Apply has to leave the current one as it is, so a 4 set
        // beforehand must survive.
        General_Settings_CS.Input_Type = 4;
        PlayerSettings.Apply(Host.Engine);
        Assert.Equal(4, General_Settings_CS.Input_Type);
    }
}
