/*
 * Checks how the game controller applies its start-up settings, pauses and resumes, reloads a
 * scene and quits. The constructor creates the controller without running a frame, so a test can
 * still change its fields before the first host.Step applies them. Press simulates one key stroke,
 * and the effects are read from the engine's time, cursor and application state, from each tank's
 * recorder and from an advert provider that counts its calls. One test swaps in the offline
 * provider, and the reload test uses a host of its own.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class GameControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CountingAdverts adverts = new();
    private readonly Game_Controller_CS controller;

    public GameControllerTests()
    {
        // Installed before the controller exists, so the controller's advert calls land in the
        // counter.
        host.Engine.Adverts = adverts;
        controller = Tanks.Controller(host.Engine).GetComponent<Game_Controller_CS>()!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes two frames: one with the key pressed and one without a device, so that a second Press
    /// of the same key counts as a new stroke.
    /// </summary>
    private void Press(int key)
    {
        host.Engine.Input.Device = new RegistryTests.PressOnce(key);
        host.Step();
        host.Engine.Input.Device = null;
        host.Step();
    }

    [Fact]
    public void Start_applies_the_timing_and_the_layer_matrix()
    {
        controller.Fixed_TimeStep = 0.01f;
        controller.Target_Frame_Rate = 30;
        host.Step();
        Assert.Equal(0.01f, host.Engine.Time.FixedDeltaTime);
        Assert.Equal(0.5f, host.Engine.Physics.SleepThreshold);
        Assert.Equal((0, 30), (host.Engine.Time.VSyncCount, host.Engine.Time.TargetFrameRate));
        Assert.True(host.Engine.Physics.GetIgnoreLayerCollision(14, 13));
    }

    [Fact]
    public void Without_a_fixed_frame_rate_vsync_and_target_are_untouched()
    {
        controller.Fix_Frame_Rate = false;
        // Neither value is one that the fixed frame rate would write (it sets vsync to 0), so an
        // unwanted change would show.
        host.Engine.Time.VSyncCount = 1;
        host.Engine.Time.TargetFrameRate = -1;
        host.Step();
        Assert.Equal((1, -1), (host.Engine.Time.VSyncCount, host.Engine.Time.TargetFrameRate));
    }

    [Fact]
    public void The_pause_key_pauses_every_registered_tank_and_runs_the_advert_checkpoint_twice()
    {
        var a = Tanks.Tank(host.Engine, "A", 1);
        var b = Tanks.Tank(host.Engine, "B", 2);
        // Lets the tanks register with the controller; the pause is passed on to registered tanks.
        host.Step();
        // Hidden first, so that showing it on pause and hiding it again on resume are both visible
        // changes.
        host.Engine.Input.CursorVisible = false;
        Press(General_Settings_CS.Pause_Key);
        Assert.True(controller.Is_Paused);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.True(host.Engine.Input.CursorVisible);
        // No advert is loaded yet, so each of the two checkpoints asks for one and none is shown.
        Assert.Equal(2, adverts.Loads);
        Assert.All(new[] { a, b }, t => Assert.Equal("Pause(True)", Tanks.Recorder(t).Received.Last()));
        Assert.All(new[] { a, b }, t => Assert.False(Tanks.Recorder(t).Enabled));

        // With an advert loaded by now, resuming shows it; the second checkpoint asks for another.
        adverts.Loaded = true;
        Press(General_Settings_CS.Pause_Key);
        Assert.False(controller.Is_Paused);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.False(host.Engine.Input.CursorVisible);
        Assert.Equal((1, 3), (adverts.Shows, adverts.Loads));
        Assert.All(new[] { a, b }, t => Assert.Equal("Pause(False)", Tanks.Recorder(t).Received.Last()));
    }

    [Fact]
    public void The_house_advert_shown_by_the_pause_holds_the_battle_and_leaves_it_paused_when_closed()
    {
        var house = new OfflineAdvertProvider(host.Engine);
        host.Engine.Adverts = house;
        house.Initialize();
        house.Load();
        // Waits slightly longer than the provider's load time; without a loaded card the pause
        // would have nothing to show.
        host.Run(OfflineAdvertProvider.LoadSeconds + 0.1f);
        Press(General_Settings_CS.Pause_Key);
        Assert.True(house.IsShowing);
        Assert.True(controller.Is_Paused);

        // Keys do not reach the battle under the card: the pause key does not resume it.
        Press(General_Settings_CS.Pause_Key);
        Assert.True(controller.Is_Paused);
        house.Close();
        host.Step();
        // Taken after the card is closed: one more second of frames must leave game time at
        // exactly this value, because closing the card does not resume the battle.
        float time = host.Engine.Time.Time;
        host.Run(1f);
        Assert.Equal((true, 0f, time), (controller.Is_Paused, host.Engine.Time.TimeScale, host.Engine.Time.Time));

        Press(General_Settings_CS.Pause_Key);
        Assert.False(controller.Is_Paused);
        host.Run(1f);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        // Allows 0.1 s of slack for the frames around the resume.
        Assert.True(host.Engine.Time.Time > time + 0.9f);
    }

    [Fact]
    public void The_pause_key_does_nothing_while_pause_is_not_allowed()
    {
        controller.Allow_Pause = false;
        host.Step();
        Press(General_Settings_CS.Pause_Key);
        Assert.False(controller.Is_Paused);
        // A refused pause must not reach the advert checkpoints either.
        Assert.Equal((0, 0), (adverts.Loads, adverts.Shows));
    }

    [Fact]
    public void Reloading_from_the_paused_state_restores_time_scale_1()
    {
        // Reloading needs a scene that was loaded by name, which the shared host does not have.
        using var scene = new HeadlessHost();
        scene.Engine.Adverts = new CountingAdverts();
        // Makes the game's component types known before the scene that uses them is loaded.
        scene.Engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        scene.Engine.Scenes.LoadScene("Framework_Demo");
        scene.Engine.Scenes.FinishPendingLoads();
        scene.Step();
        Game_Controller_CS.Instance!.Pause();
        Assert.Equal(0f, scene.Engine.Time.TimeScale);
        scene.Engine.Input.Device = new RegistryTests.PressOnce(General_Settings_CS.Reload_Scene_Key);
        scene.Step();
        scene.Engine.Input.Device = null;
        scene.Step(3);
        Assert.Equal(1f, scene.Engine.Time.TimeScale);
        // The instance is looked up again, as the reload builds the scene's objects anew.
        Assert.False(Game_Controller_CS.Instance!.Is_Paused);
        // Two log lines stand for the first load and the reload, which shows that the scene was
        // really loaded again.
        Assert.Equal(2, scene.Capture.At(LogLevel.Information).Count(l => l.StartsWith("Scene 'Framework_Demo'")));
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_quits_at_once_only_where_instant_quit_is_allowed()
    {
        host.Step();
        Press(General_Settings_CS.Quit_Key);
        Assert.True(controller.Is_Paused);
        Press(General_Settings_CS.Quit_Key);
        Assert.False(controller.Is_Paused);
        Assert.False(host.Engine.Application.QuitRequested);

        General_Settings_CS.Allow_Instant_Quit = true;
        try
        {
            Press(General_Settings_CS.Quit_Key);
            Assert.True(host.Engine.Application.QuitRequested);
        }
        finally
        {
            // The flag is static and would otherwise let the quit key end later tests, so it is
            // reset even when the assertion fails.
            General_Settings_CS.Allow_Instant_Quit = false;
        }
    }
}
