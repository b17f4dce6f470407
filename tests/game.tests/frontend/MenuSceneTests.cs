/*
 * Runs the main menu scene headless and checks what a player sees there: the tank on the
 * turntable, the store, the level buttons, the settings and the link to more games. Play is the
 * common way in: it feeds an input script to the engine, loads the menu, runs a fixed number of
 * frames and returns the Menu component. Tests then read its texts and panels, or go on by calling
 * its methods directly. Preferences, screen size and the link handler must be set before Play,
 * since the scene loads inside it. An empty script, "[]", just lets the menu run.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The shipped main menu scene, clicked through by an input script as a player would.</summary>
public class MenuSceneTests : IDisposable
{
    /// <summary>
    /// The script's clock and the engine both advance by this step, so a script time of 0.5 s falls
    /// on frame 25.
    /// </summary>
    private const float FrameTime = 0.02f;
    private readonly FrontendHost front = new();

    private HeadlessHost Host => front.Host;

    public void Dispose() => front.Dispose();

    /// <summary>
    /// Loads the menu under an input script and runs it for the given time. The Menu is looked up
    /// once, straight after loading, so the returned component is the one the whole script acted
    /// on.
    /// </summary>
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
        // Rounding guards against a float quotient that lands just under a whole number: 1.2 s
        // must give 60 frames, where a plain cast could drop the last.
        for (int frame = 0; frame < (int)MathF.Round(seconds / FrameTime); frame++)
        {
            // The device is advanced before the frame runs, so input due at that time is seen in
            // the same frame.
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
        // One second has passed, 50 frames of 0.02 s, so the stand should have turned by about 10
        // degrees.
        Assert.InRange(stand.Transform.EulerAngles.Y, 8f, 12f);
        var hull = menu.Tanks[0].Transform.Find("MainBody")!;
        // The height range catches a tank that fell through or was thrown up; the distance from
        // the centre, taken in the ground plane only, catches one that slid or drove away.
        Assert.InRange(hull.Position.Y, 0.3f, 1.5f);
        Assert.InRange(new Vector2(hull.Position.X, hull.Position.Z).Length(), 0f, 0.3f);
        // Only the first level is open; a locked level whose battle is not in the game yet says so.
        Assert.Equal(menu.LevelButtons.Select((_, i) => i == 0).ToArray(), menu.LevelButtons.Select(b => b.ActiveSelf).ToArray());
        // Scene 0 is the menu, so level button i belongs to scene i + 1. "Coming soon" must appear
        // exactly where the scene list has no such entry.
        Assert.Equal(menu.lockbutton.Select((_, i) => Host.Engine.Scenes.List.ByIndex(i + 1) == null).ToArray(),
            menu.lockbutton.Select(l => l.Transform.Find("State")!.GameObject.GetComponent<Text>()!.Value == "Coming soon").ToArray());
        // The drag area is the right part of the screen, where the stand is drawn.
        var camera = Host.Engine.Rendering.MainCamera!;
        // The point checked lies one unit above the stand's origin. Its Y counts up from the
        // bottom of the screen while the touch area counts down from the top, hence 720 minus Y: a
        // point at 300 is looked up at 420.
        var onScreen = camera.WorldToScreenPoint(stand.Transform.Position + Vector3.UnitY);
        var area = Host.Engine.FindObjectOfType<MouseOrbit>()!.TouchArea;
        Assert.True(area.Contains(new Vector2(onScreen.X, 720f - onScreen.Y)), $"the stand is drawn at {onScreen}, outside {area}");
    }

    [Fact]
    public void Clicking_store_next_and_buy_spends_the_saved_cash_and_the_settings_button_opens_the_settings()
    {
        // Cash and sensitivity are stored before the scene loads. The second tank costs 1000, so
        // 1500 leaves 500, both on disk-backed preferences and in the text on screen.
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
        // The three cases are a handler that records the link, one that throws, and no handler at
        // all. The last two show the same notice with the address, but only the throwing one logs
        // a warning, as a missing handler is not treated as a failure.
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
        // The recorded links tell a real opening from a notice that merely claims one.
        Assert.Equal(opener == "opens" ? 1 : 0, opened.Count);
        Assert.Empty(Host.Errors);
        Assert.Equal(warnings, Host.Warnings.Count(w => w.StartsWith("Could not open https://github.com/topics/tank-game", StringComparison.Ordinal)));
        Assert.Equal("Menu", Host.Engine.Scenes.ActiveSceneName);
    }

    // The recipe a tank on the stand was generated from: "Medium_Tank" comes from recipes/medium.json.
    private JsonNode Recipe(GameObject tank) =>
        JsonNode.Parse(File.ReadAllText(Host.Engine.Content.FullPath("recipes/" + tank.Name.Split('_')[0].ToLowerInvariant() + ".json")))!;

    [Fact]
    public void Every_figure_the_store_and_the_main_panel_show_is_the_tanks_recipe()
    {
        var menu = Play("[]", 0.1f);
        // The invariant culture keeps the decimal point in the tonnage, whatever the machine's own
        // language settings are.
        var c = CultureInfo.InvariantCulture;
        menu.Store();
        for (int i = 0; i < menu.Tanks.Count; i++)
        {
            var recipe = Recipe(menu.Tanks[i]);
            // The order follows the four texts read below: attack, speed, mass and hull hit
            // points. The mass is what the field called tankStability shows, turned from kilograms
            // into tonnes.
            var expected = new[]
            {
                ((float)recipe["gun"]!["apAttack"]!).ToString("0", c) + " per shell",
                MathF.Round((float)recipe["drive"]!["maxSpeed"]! * 3.6f).ToString("0", c) + " km/h",
                ((float)recipe["hull"]!["mass"]! / 1000f).ToString("0.0", c) + " t",
                ((float)recipe["damage"]!["hullHp"]!).ToString("0", c) + " HP",
            };
            Assert.Equal(i, menu.TankId);
            Assert.Equal(expected, new[] { menu.tankPower!.Value, menu.tankSpeed!.Value, menu.tankStability!.Value, menu.tankDurability!.Value });
            // Going back to the main panel must show the same four figures for the tank just
            // viewed, though nothing was bought or selected. The store is then opened again to
            // step to the next tank.
            menu.Back();
            Assert.Equal(expected, new[] { menu.tankPower1!.Value, menu.tankSpeed1!.Value, menu.tankStability1!.Value, menu.tankDurability1!.Value });
            menu.Store();
            menu.forward();
        }
        // The medium tank's 9 m/s is the 32 km/h it reaches in battle, not a figure of the menu's own.
        Assert.Equal("32 km/h", menu.TankSpeed[0]);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_tank_on_the_turning_stand_passes_behind_a_panel_or_button(int width, int height)
    {
        // The size must be in place before Play loads the scene, since both the camera's view and
        // the panel rectangles depend on it.
        Host.Engine.Application.ScreenWidth = width;
        Host.Engine.Application.ScreenHeight = height;
        var menu = Play("[]", 0.1f);
        var e = Host.Engine;
        var stand = e.FindObjectOfType<Turntable>()!;
        var camera = e.Rendering.MainCamera!;
        var failures = new List<string>();
        // The main panel shows the selected tank beside its specification; the store every tank beside its card and arrows.
        foreach (var (panel, boxes) in new[]
        {
            ("main", new[] { "Main_Panel/Tank_Info", "Main_Panel/Cash", "Main_Panel/Play", "Main_Panel/Quit" }),
            ("store", new[] { "Store_Panel/Previous", "Store_Panel/Next", "Store_Panel/Card", "Store_Panel/Cash" }),
        })
        {
            if (panel == "store") menu.Store();
            for (int i = 0; i < menu.Tanks.Count; i++)
            {
                // A frame and a layout pass come first, so that the rectangles read next belong to
                // the panel and tank now showing.
                e.RunFrame(FrameTime);
                e.Interface.UpdateLayout();
                var keep = boxes.Select(b => (b, e.Find("/Menu_Canvas/" + b)!.GetComponent<RectLayout>()!.ScreenRect)).ToArray();
                TurntableSweep.Check(camera, stand.Transform, menu.Tanks[i], keep, width, height, failures);
                if (panel == "store") menu.forward();
                else if (i + 1 < menu.Tanks.Count)
                {
                    // The main panel has no step of its own here, so the next tank is reached
                    // through the store and back. The guard on the loop index avoids stepping past
                    // the last one.
                    menu.Store();
                    menu.forward();
                    menu.Back();
                }
            }
        }
        Assert.True(failures.Count == 0, failures.Count + ": " + string.Join("; ", failures.Take(6)));
    }

    [Fact]
    public void The_store_shows_which_tank_is_yours_and_answers_a_selection_in_its_own_colour()
    {
        // The balance is exactly the price of the light tank, so buying it leaves 0 and the later
        // purchase is bound to be refused.
        Host.Engine.Preferences.SetInts(("CashAm", 1000));
        var menu = Play("[]", 0.1f);
        menu.Store();
        var select = menu.Select!.GetComponent<Button>()!;
        var label = menu.Select.GetComponentInChildren<Text>()!;
        // The starter is yours from the start: the button says so and rests.
        Assert.Equal(("SELECTED", false), (label.Value, select.Interactable));
        // The notification's colour is read before any message appears and kept as the colour of a
        // refusal. A successful selection must differ from it, and the refusal at the end must
        // return to it.
        var refusal = menu.Notification!.Color;
        menu.forward();
        menu.BuyTank();
        Assert.True(menu.Select.ActiveSelf);
        Assert.Equal(("SELECT", true), (label.Value, select.Interactable));
        menu.SelectTank();
        Assert.Equal(("SELECTED", false), (label.Value, select.Interactable));
        Assert.Equal("Light tank selected.", menu.Notification.Value);
        Assert.NotEqual(refusal, menu.Notification.Color);
        // Only one tank is selected at a time: with the light tank chosen, the starter offers
        // SELECT again.
        menu.Backward();
        Assert.Equal(("SELECT", true), (label.Value, select.Interactable));
        menu.forward();
        menu.forward();
        menu.BuyTank();
        Assert.Equal((Menu.NotEnoughCash, refusal), (menu.Notification.Value, menu.Notification.Color));
    }
}
