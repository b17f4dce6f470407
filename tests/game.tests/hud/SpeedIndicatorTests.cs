/*
 * Builds a speed panel with five gear icons and a drive, then checks what the panel shows as the
 * drive's speed, gear and state change. A drive reaches the indicator through Call_Indicator, and
 * Input_Type must be set before that call because it decides between the manual and automatic
 * displays. Speed text is read after a host step, while gear changes are read straight after the
 * call.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The speed indicator: km/h from the registered drive, and the engaged gear among the icons.</summary>
public class SpeedIndicatorTests : IDisposable
{
    /// <summary>
    /// Read before the constructor overwrites this static setting, and put back in Dispose.
    /// </summary>
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly HeadlessHost host = new();
    private readonly UI_Speed_Indicator_Control_CS indicator;
    private readonly Drive_Control_CS drive;
    private readonly Text text;

    public SpeedIndicatorTests()
    {
        // Neither 0 nor 2, the values the tests use; each test that registers the drive sets its
        // own.
        General_Settings_CS.Input_Type = 99;
        var e = host.Engine;
        e.BeginBuild();
        var canvas = e.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        var panel = e.CreateObject("Speed", canvas.Transform);
        indicator = panel.AddComponent<UI_Speed_Indicator_Control_CS>();
        indicator.Manual_Parent = e.CreateObject("Manual", panel.Transform);
        indicator.Automatic_Parent = e.CreateObject("Automatic", panel.Transform);
        // The order matters, since a gear is found by its index: two reverse steps, neutral, then
        // two forward steps.
        for (int i = 0; i < 5; i++) indicator.Icon_Images.Add(e.CreateObject("Gear_" + i, indicator.Manual_Parent.Transform).AddComponent<Image>());
        text = e.CreateObject("Speed_Text", panel.Transform).AddComponent<Text>();
        indicator.Speed_Text = text;
        drive = e.CreateObject("MainBody").AddComponent<Drive_Control_CS>();
        e.EndBuild();
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
    }

    /// <summary>
    /// Index of the first lit icon, or -1 when none is lit.
    /// </summary>
    private int Lit => indicator.Icon_Images.FindIndex(i => i.Color == indicator.Enabled_Color);

    /// <summary>
    /// Metres per second times 3.6 with the fraction dropped: 9.99 gives 35.96 and shows 35, -2
    /// gives -7.2 and shows -7. NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(9.99f, 35)]
    [InlineData(-2f, -7)]
    [InlineData(0.2f, 0)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void Speed_is_whole_km_h_truncated_toward_zero(float metresPerSecond, int expected) =>
        Assert.Equal(expected, UI_Speed_Indicator_Control_CS.Kilometres_Per_Hour(metresPerSecond));

    /// <summary>
    /// The icon's index is the step plus 2. Step 3 would be index 5, past the five icons, so none
    /// is lit.
    /// </summary>
    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 2)]
    [InlineData(2, 4)]
    [InlineData(3, -1)]
    public void A_gear_step_lights_its_icon_with_the_reverse_steps_first(int step, int lit)
    {
        indicator.Get_Current_Step(step);
        Assert.Equal(lit, Lit);
        // Lit finds only the first match, so the count proves that the other icons are dark.
        Assert.Equal(lit < 0 ? 5 : 4, indicator.Icon_Images.Count(i => i.Color == indicator.Disabled_Color));
    }

    [Fact]
    public void The_registered_drive_shows_its_speed_and_the_text_is_made_only_when_the_number_changes()
    {
        General_Settings_CS.Input_Type = 0;
        // Shifted before the drive registers, so the indicator must pick up the gear already
        // engaged.
        drive.Shift_Gear(1);
        drive.Call_Indicator();
        Assert.True(indicator.Manual_Parent!.ActiveSelf);
        Assert.False(indicator.Automatic_Parent!.ActiveSelf);
        Assert.Equal(3, Lit);
        drive.Current_Velocity = 9.99f;
        host.Step();
        Assert.Equal("35 km/h", text.Value);
        var shown = text.Value;
        // 9.8 m/s is 35.28 km/h, again 35, so the very same string object must remain.
        drive.Current_Velocity = 9.8f;
        host.Step();
        Assert.Same(shown, text.Value);
        // The argument is the step itself, not a change: from 1 it goes to -1, icon 1, not to
        // neutral.
        drive.Shift_Gear(-1);
        Assert.Equal(1, Lit);
    }

    [Fact]
    public void An_automatic_gearbox_shows_the_automatic_display_and_a_lost_drive_reads_0_in_no_gear()
    {
        General_Settings_CS.Input_Type = 2;
        drive.Call_Indicator();
        Assert.False(indicator.Manual_Parent!.ActiveSelf);
        Assert.True(indicator.Automatic_Parent!.ActiveSelf);
        drive.Current_Velocity = -2f;
        host.Step();
        Assert.Equal("-7 km/h", text.Value);
        // Only the drive component is destroyed; the indicator must cope with losing it.
        host.Engine.Destroy(drive);
        host.Step(2);
        Assert.Equal("0 km/h", text.Value);
        Assert.Equal(-1, Lit);
    }

    /// <summary>A manual gearbox in second when its tank becomes a wreck: no gear is lit and no gear sound plays.</summary>
    [Fact]
    public void A_wreck_shows_no_gear_and_makes_no_gear_sound()
    {
        General_Settings_CS.Input_Type = 0;
        var source = indicator.GameObject.AddComponent<AudioSource>();
        indicator.This_AudioSource = source;
        // Half a second of silence: 22050 samples at 44100 a second.
        indicator.Sound_Clip = new AudioClip("gear", 44100, new float[22050]);
        drive.Shift_Gear(2);
        drive.Call_Indicator();
        Assert.Equal(4, Lit);
        // Lets time pass after the shift and checks that the source is quiet, so a sound heard
        // later would come from the wreck.
        host.Step(40);
        Assert.False(source.IsPlaying);
        drive.GameObject.SendMessage("MainBody_Destroyed_Linkage");
        host.Step(2);
        Assert.Equal(-1, Lit);
        Assert.All(indicator.Icon_Images, i => Assert.Equal(indicator.Disabled_Color, i.Color));
        Assert.False(source.IsPlaying);
        Assert.Equal("0 km/h", text.Value);
    }

    [Fact]
    public void A_tank_the_computer_takes_over_shows_AUTO_instead_of_the_players_gear()
    {
        General_Settings_CS.Input_Type = 0;
        drive.Call_Indicator();
        Assert.True(indicator.Manual_Parent!.ActiveSelf);
        // Input_Type stays 0 here, so the message alone must switch the display.
        drive.GameObject.SendMessage("Get_AI_CS");
        host.Step();
        Assert.False(indicator.Manual_Parent.ActiveSelf);
        Assert.True(indicator.Automatic_Parent!.ActiveSelf);
        // Registering again must not bring the manual display back.
        drive.Call_Indicator();
        Assert.True(indicator.Automatic_Parent.ActiveSelf);
    }
}
