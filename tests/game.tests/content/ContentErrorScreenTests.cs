/*
 * Runs a headless engine with ContentErrorScreen watching it and loads a level from a copy of the
 * shipped content. With a misspelt field the engine must end up in the main menu with the error on
 * screen until a key is pressed; with sound content the level stays active and no screen appears.
 * Open wires the engine, and Keys feeds it the key press.
 */
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The window does not play a scene whose content has errors: it goes back to the menu and shows the errors until the player goes on.</summary>
public class ContentErrorScreenTests : IDisposable
{
    private readonly ShippedContentCopy content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Watch is attached before a scene is loaded, so the load under test is observed. The caller
    /// owns the engine and disposes it.
    /// </summary>
    private Engine Open()
    {
        var engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(content.DataDirectory, 1, false, "none", Headless: true, LogToConsole: false, ContentRoot: content.Root));
        ContentErrorScreen.Watch(engine, WindowCommand.MainMenuIndex);
        return engine;
    }

    [Fact]
    public void A_level_with_a_content_error_is_left_for_the_menu_with_the_error_on_screen_until_a_key()
    {
        int line = content.Replace("scenes/level_01.json", "\"Event_Message\"", "\"Event_Mesage\"");
        using var engine = Open();
        engine.Scenes.LoadScene("Outpost_01_Battle");
        // Completes the loads without running a frame, including the switch back to the menu that
        // the next assertion relies on.
        engine.Scenes.FinishPendingLoads();
        Assert.Equal(WindowCommand.MainMenuIndex, engine.ActiveScene.Index);
        var screen = engine.FindObjectOfType<ContentErrorScreen>();
        Assert.NotNull(screen);
        Assert.StartsWith("The scene 'Outpost_01_Battle' has 1 content error(s) and was not played; back to the main menu.", screen!.Message);
        Assert.Contains($"scenes/level_01.json:{line}: ", screen.Message);
        Assert.Contains("'Event_Mesage' is not a field of Event_Controller_CS", screen.Message);

        // It outlives the menu's own start, and goes when the player presses a key.
        var keys = new Keys();
        engine.Input.Device = keys;
        // 40 frames of 0.02 s are 0.8 s of game time with no key down.
        for (int i = 0; i < 40; i++) engine.RunFrame(0.02f);
        Assert.NotNull(engine.FindObjectOfType<ContentErrorScreen>());
        keys.Down = KeyCode.Space;
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        Assert.Null(engine.FindObjectOfType<ContentErrorScreen>());
    }

    [Fact]
    public void A_sound_level_is_played_with_no_screen()
    {
        using var engine = Open();
        engine.Scenes.LoadScene("Outpost_01_Battle");
        engine.Scenes.FinishPendingLoads();
        Assert.Equal("Outpost_01_Battle", engine.ActiveScene.Name);
        Assert.Null(engine.FindObjectOfType<ContentErrorScreen>());
    }

    private sealed class Keys : IInputDevice
    {
        public int? Down { get; set; }

        /// <summary>
        /// Rebuilds the whole snapshot on each poll: without the reset, a key would stay down after
        /// Down is set back to null.
        /// </summary>
        public void Poll(InputSnapshot state)
        {
            state.Reset();
            if (Down is { } key) state.Keys[key] = true;
        }
    }
}
