/*
 * Loads the Controls scene and feeds it timed pointer events and clicks from a JSON script, then
 * reads the static control values and the on-screen readout. Play sets the input device, loads the
 * scene, and for each frame advances the script before running the engine. The control values live
 * in static fields, so the constructor resets them to keep one test from leaking into the next.
 * Fixed frames of 0.02 s let a test link a frame number to a moment in the script.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The shipped controls scene played by an input script, as `tankbattle simulate` would.</summary>
public class ControlsSceneTests : IDisposable
{
    private const float FrameTime = 0.02f;
    private readonly HeadlessHost host = new();

    public ControlsSceneTests()
    {
        Halvard_UIMobileButtons.JoyH = Halvard_UIMobileButtons.JoyY = 0f;
        Halvard_UIDashboardButton.isFire = false;
        Halvard_UIDashboardButton.camMode = 1;
        // The scene refers to component types of the game assembly, which the loader can only
        // create once they are registered.
        host.Engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
    }

    public void Dispose() => host.Dispose();

    private void Play(string script, float seconds, Action<int>? eachFrame = null)
    {
        var engine = host.Engine;
        // A click names a widget by path, and the lookup runs when the device asks for it. The
        // device can therefore be made before the scene is loaded; a path that is not found gives
        // null.
        var device = new ScriptedInputDevice(InputScript.Parse(script), engine.Log)
        {
            ClickTarget = path => engine.Interface.TryGetScreenPoint(path, out var p) ? p : null,
        };
        engine.Input.Device = device;
        engine.Scenes.LoadScene("Controls");
        engine.Scenes.FinishPendingLoads();
        // Rounding keeps a quotient just below a whole number from losing a frame: 0.7 s gives 35
        // frames.
        for (int frame = 0; frame < (int)MathF.Round(seconds / FrameTime); frame++)
        {
            // The device advances first, so that events due at this time are seen by the frame
            // that follows.
            device.Advance(frame * FrameTime);
            engine.RunFrame(FrameTime);
            eachFrame?.Invoke(frame);
        }
    }

    [Fact]
    public void The_scene_loads_cleanly_with_its_touch_widgets_shown_and_the_sticks_where_a_phone_has_them()
    {
        Play("[]", 0.1f);
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
        var ui = host.Engine.Interface;
        Assert.True(ui.TryGetScreenPoint("/Touch_Canvas/Mobile_Controllers/Drive_Stick_Base/Drive_Stick", out var drive));
        Assert.Equal(new Vector2(210f, 200f), drive);
        Assert.True(ui.TryGetScreenPoint("/Touch_Canvas/Mobile_Controllers/Fire", out var fire));
        Assert.Equal(new Vector2(1130f, 165f), fire);
        Assert.Equal(new Vector3(210f, 200f, 0f), ui.Find<Halvard_UIJoystickController>("Drive_Stick")!.Transform.Position);
    }

    [Fact]
    public void A_script_drives_with_the_stick_and_clicks_the_dashboard_and_the_readout_follows()
    {
        const string script = """
        [
          { "t": 0.1, "pointer": { "phase": "down", "x": 210, "y": 200 } },
          { "t": 0.2, "pointer": { "phase": "move", "x": 460, "y": 200 } },
          { "t": 0.3, "pointer": { "phase": "up", "x": 460, "y": 200 } },
          { "t": 0.4, "click": "/Touch_Canvas/Mobile_Controllers/Fire" },
          { "t": 0.5, "click": "/Touch_Canvas/Mobile_Controllers/Camera" }
        ]
        """;
        var joyH = new List<float>();
        Play(script, 0.7f, _ => joyH.Add(Halvard_UIMobileButtons.JoyH));
        // Frame 12 is at 0.24 s, after the 250 pixel drag to the right and before the release at
        // 0.3 s, so the stick is at its full 1. Frame 17 is at 0.34 s, when it has sprung back to
        // 0.
        Assert.Equal(1f, joyH[12]);
        Assert.Equal(0f, joyH[17]);
        Assert.True(Halvard_UIDashboardButton.isFire);
        // The constructor set the camera mode to 1, so 0 shows that the click went through.
        Assert.Equal(0, Halvard_UIDashboardButton.camMode);
        var readout = host.Engine.Interface.Find<Text>("/Touch_Canvas/Readout/Buttons")!.Value;
        Assert.Contains("isFire True", readout);
        Assert.Contains("camMode 0", readout);
        Assert.Empty(host.Errors);
    }
}
