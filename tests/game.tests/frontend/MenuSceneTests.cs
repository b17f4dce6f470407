using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The shipped main menu scene, clicked through by an input script as a player would.</summary>
public class MenuSceneTests : IDisposable
{
    private const float FrameTime = 0.02f;
    private readonly FrontendHost front = new();

    private HeadlessHost Host => front.Host;

    public void Dispose() => front.Dispose();

    private Menu Play(string script, float seconds)
    {
        var engine = Host.Engine;
        var device = new ScriptedInputDevice(InputScript.Parse(script), engine.Log)
        {
            ClickTarget = path => engine.Interface.TryGetScreenPoint(path, out var p) ? p : null,
        };
        engine.Input.Device = device;
        engine.Scenes.LoadScene(0);
        engine.Scenes.FinishPendingLoads();
        var menu = engine.FindObjectOfType<Menu>()!;
        for (int frame = 0; frame < (int)MathF.Round(seconds / FrameTime); frame++)
        {
            device.Advance(frame * FrameTime);
            engine.RunFrame(FrameTime);
        }
        return menu;
    }

    [Fact]
    public void The_menu_opens_cleanly_on_the_turntable_with_the_starter_and_the_first_level_open()
    {
        var menu = Play("[]", 1f);
        Assert.Empty(Host.Errors);
        Assert.Empty(Host.Warnings);
        Assert.Equal("Menu", Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(4, menu.Tanks.Count);
        Assert.Equal(new[] { true, false, false, false }, menu.Tanks.Select(t => t.ActiveSelf).ToArray());
        Assert.Equal("Medium tank", menu.tankSpec1!.Value);
        // The stand turns and the tanks ride it without falling or driving off.
        var stand = Host.Engine.FindObjectOfType<Turntable>()!;
        Assert.InRange(stand.Transform.EulerAngles.Y, 8f, 12f);
        var hull = menu.Tanks[0].Transform.Find("MainBody")!;
        Assert.InRange(hull.Position.Y, 0.3f, 1.5f);
        Assert.InRange(new Vector2(hull.Position.X, hull.Position.Z).Length(), 0f, 0.3f);
        // Only the first level is open; a locked level whose battle is not in the game yet says so.
        Assert.Equal(menu.LevelButtons.Select((_, i) => i == 0).ToArray(), menu.LevelButtons.Select(b => b.ActiveSelf).ToArray());
        Assert.Equal(menu.lockbutton.Select((_, i) => Host.Engine.Scenes.List.ByIndex(i + 1) == null).ToArray(),
            menu.lockbutton.Select(l => l.Transform.Find("State")!.GameObject.GetComponent<Text>()!.Value == "Coming soon").ToArray());
        // The drag area is the right part of the screen, where the stand is drawn.
        var camera = Host.Engine.Rendering.MainCamera!;
        var onScreen = camera.WorldToScreenPoint(stand.Transform.Position + Vector3.UnitY);
        var area = Host.Engine.FindObjectOfType<MouseOrbit>()!.TouchArea;
        Assert.True(area.Contains(new Vector2(onScreen.X, 720f - onScreen.Y)), $"the stand is drawn at {onScreen}, outside {area}");
    }

    [Fact]
    public void Clicking_store_next_and_buy_spends_the_saved_cash_and_the_settings_button_opens_the_settings()
    {
        Host.Engine.Preferences.SetInts(("CashAm", 1500), (PlayerSettings.LookSensitivityKey, 150));
        const string script = """
        [
          { "t": 0.1, "click": "/Menu_Canvas/Main_Panel/Store" },
          { "t": 0.3, "click": "/Menu_Canvas/Store_Panel/Next" },
          { "t": 0.5, "click": "/Menu_Canvas/Store_Panel/Card/Buy" },
          { "t": 0.7, "click": "/Menu_Canvas/Store_Panel/Back" },
          { "t": 0.9, "click": "/Menu_Canvas/Main_Panel/Settings" }
        ]
        """;
        var menu = Play(script, 1.2f);
        Assert.Equal(1, menu.TankId);
        Assert.True(menu.unlocked[1]);
        Assert.Equal(500, Host.Engine.Preferences.GetInt("CashAm"));
        Assert.Equal("500", menu.CashAMount!.Value);
        Assert.True(menu.SoundPanel!.ActiveInHierarchy);
        Assert.False(menu.TankInfo!.ActiveInHierarchy);
        // The settings panel shows what is stored.
        var settings = Host.Engine.FindObjectOfType<SettingsPanel>()!;
        Assert.Equal((150f, "Mouse look 150%"), (settings.LookSensitivitySlider!.Value, settings.LookSensitivityLabel!.Value));
        Assert.Empty(Host.Errors);
    }

    /// <summary>How "More games" ends on a desktop that opens links, on one whose opener cannot start, and with no desktop at all.</summary>
    [Theory]
    [InlineData("opens", "Opening https://github.com/topics/tank-game in your browser.", 0)]
    [InlineData("cannot start", "No browser could be opened here. The page is:\nhttps://github.com/topics/tank-game", 1)]
    [InlineData("none", "No browser could be opened here. The page is:\nhttps://github.com/topics/tank-game", 0)]
    public void More_games_opens_the_link_or_shows_it_with_a_message_and_never_fails(string opener, string notice, int warnings)
    {
        var opened = new List<Uri>();
        Host.Engine.Application.OpenUrlHandler = opener switch
        {
            "opens" => opened.Add,
            // What starting a desktop opener that is not installed throws.
            "cannot start" => _ => throw new System.ComponentModel.Win32Exception(2, "An error occurred trying to start process 'xdg-open': No such file or directory"),
            _ => null,
        };
        var menu = Play("""[{ "t": 0.1, "click": "/Menu_Canvas/Main_Panel/More" }]""", 0.4f);
        Assert.Equal(notice, menu.LinkNotice!.Value);
        Assert.True(menu.LinkNotice.IsActiveAndEnabled);
        Assert.Equal(opener == "opens" ? 1 : 0, opened.Count);
        Assert.Empty(Host.Errors);
        Assert.Equal(warnings, Host.Warnings.Count(w => w.StartsWith("Could not open https://github.com/topics/tank-game", StringComparison.Ordinal)));
        Assert.Equal("Menu", Host.Engine.Scenes.ActiveSceneName);
    }
}
