/*
 * Plays the exercise scene with scripted pointer and mouse input, to check that the turret follows
 * the view and that the gun sight takes over as the main camera. The constructor creates a
 * headless engine over a temporary data directory, adds a capturing log sink, and runs two frames
 * to bring up the scene. Play feeds a script to that engine, and state carries over from one call
 * to the next.
 */
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>Aiming on the exercise ground as the player does it: turn the view, the turret follows; the right button looks through the gun sight.</summary>
public class ExerciseAimingTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own directory, so Dispose can delete it without
    /// touching another's data.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tankbattle-aim-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read before the constructor body creates the engine, so Dispose can put back the earlier
    /// static value.
    /// </summary>
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly Engine engine;
    private readonly CaptureLogSink log = new();

    public ExerciseAimingTests()
    {
        engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(dataDirectory, 1, false, "none", Headless: true, LogToConsole: false));
        engine.Log.AddSink(log);
        Assert.True(GameBootstrap.QueueScene(engine, "13"));
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
    }

    public void Dispose()
    {
        engine.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    /// <summary>
    /// Each call installs a new device with its clock at zero, so script times count from the start
    /// of the call.
    /// </summary>
    private void Play(string script, float seconds)
    {
        var device = new ScriptedInputDevice(InputScript.Parse(script), engine.Log);
        engine.Input.Device = device;
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            device.Advance(t);
            engine.RunFrame(0.02f);
        }
    }

    private Transform Player => engine.FindObjectsOfType<ID_Settings_CS>().Single(i => i.Tank_ID == 1).Transform;

    private static float Yaw(System.Numerics.Vector3 forward) => Turning.Horizontal_Angle(forward);

    [Fact]
    public void Turning_the_view_turns_the_turret_after_it_and_the_right_button_looks_through_the_gun_sight()
    {
        var turret = Player.Find("MainBody/Turret_Base")!;
        var aiming = Player.GameObject.GetComponentInChildren<Aiming_Control_CS>()!;
        Assert.IsType<Aiming_Control_Input_01_Mouse_Keyboard_CS>(aiming.Input_Script);
        // An empty script lets the scene run for a second with no input, so the starting yaw is
        // read from a settled turret.
        Play("[]", 1f);
        float start = Yaw(turret.Forward);

        // Drag the right half of the screen to the left: the view swings left and the turret follows it round.
        Play("""
            [{"t": 0, "pointer": {"phase": "down", "x": 1000, "y": 360}},
             {"t": 0.1, "pointer": {"phase": "move", "x": 900, "y": 360}},
             {"t": 0.2, "pointer": {"phase": "move", "x": 800, "y": 360}},
             {"t": 0.3, "pointer": {"phase": "move", "x": 700, "y": 360}},
             {"t": 0.4, "pointer": {"phase": "up", "x": 700, "y": 360}}]
            """, 8f);
        var view = engine.Rendering.MainCamera!;
        // DeltaAngle takes the shorter way round, so crossing the wrap of the angle does not look
        // like a large turn.
        float turned = Maths.DeltaAngle(start, Yaw(turret.Forward));
        Assert.True(MathF.Abs(turned) > 20f, $"the turret turned {turned}°");
        // The turret may lag or lead the view by up to 4 degrees after the 8 s.
        Assert.InRange(Maths.DeltaAngle(Yaw(view.Transform.Forward), Yaw(turret.Forward)), -4f, 4f);

        Play("""[{"t": 0, "down": "Mouse1"}, {"t": 0.06, "up": "Mouse1"}]""", 0.5f);
        var sight = Player.GameObject.GetComponentInChildren<Gun_Camera_CS>()!;
        Assert.True(sight.Is_On);
        Assert.Same(sight.Gun_Camera, engine.Rendering.MainCamera);
        // Switching to the sight must also turn the other camera off.
        Assert.Single(engine.FindObjectsOfType<Camera>(), c => c.Enabled);
        Assert.Empty(log.At(LogLevel.Error));
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
