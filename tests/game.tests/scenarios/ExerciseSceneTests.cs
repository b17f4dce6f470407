/*
 * Plays scripted keys and mouse motion into the running exercise scene, then reads tanks, cameras
 * and touch widgets back from the engine to see what the input did. The engine and the captured
 * log come from the base class, and the tests share them with the helpers. Play moves the scene
 * forward in frames of 0.02 s; between its calls the scene stands still, so values read before and
 * after it can be compared. The helpers that find tanks and cameras search the engine anew on each
 * use, so they show the state of that moment.
 */
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The exercise scene as the player gets it: keyboard gears, the camera rig, switching tanks.</summary>
public class ExerciseSceneTests : ShippedSceneTest
{
    public ExerciseSceneTests() : base("13") { }

    /// <summary>
    /// Each call makes a new device whose script times count from the start of this call, not from
    /// the start of the scene. A step timed at or after the given seconds is not played, so the
    /// length must cover the last key release.
    /// </summary>
    private void Play(string script, float seconds)
    {
        var device = new ScriptedInputDevice(InputScript.Parse(script), engine.Log);
        engine.Input.Device = device;
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            // The device advances before the frame runs, so a step due at t is seen by the frame
            // that starts at t.
            device.Advance(t);
            engine.RunFrame(0.02f);
        }
    }

    /// <summary>
    /// Single throws when no tank or more than one carries the ID, so a duplicate ID fails the test
    /// here instead of picking some tank.
    /// </summary>
    private Drive_Control_CS Drive(int id) => engine.FindObjectsOfType<ID_Settings_CS>().Single(i => i.Tank_ID == id).GetComponentInChildren<Drive_Control_CS>()!;

    /// <summary>
    /// The query is lazy: each use looks at the cameras enabled at that moment, which lets a test
    /// ask again after a switch.
    /// </summary>
    private IEnumerable<Camera> LiveCameras => engine.FindObjectsOfType<Camera>().Where(c => c.Enabled);

    [Fact]
    public void The_scene_holds_the_player_and_three_parked_tanks_with_the_keyboard_input_and_no_error()
    {
        Assert.Equal("Exercise", engine.Scenes.ActiveSceneName);
        // The IDs are sorted first, so the order in which the engine finds the tanks does not
        // matter.
        Assert.Equal(new[] { 1, 2, 3, 4 }, engine.FindObjectsOfType<ID_Settings_CS>().Select(i => i.Tank_ID).Order());
        Assert.Equal(0, General_Settings_CS.Input_Type);
        Assert.IsType<Drive_Control_Input_01_Keyboard_Stepwise_CS>(Drive(1).Input_Script);
        // Keyboard and mouse: the cursor is captured for looking round.
        Assert.True(engine.Input.CursorCaptured);
        Assert.False(engine.Input.CursorVisible);
        var camera = Assert.Single(LiveCameras);
        Assert.Equal("MainCamera", camera.Tag);
        // Sharing a root with the player's hull shows that the camera belongs to tank 1 and not to
        // a parked one.
        Assert.Same(Drive(1).Transform.Root, camera.Transform.Root);
        Assert.Empty(log.At(LogLevel.Error));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Two_gears_up_drive_the_player_off_while_the_others_stay_parked_and_the_camera_follows()
    {
        var player = Drive(1);
        // Two seconds without input let the tanks come to rest, so settling on the ground does not
        // count as driving.
        Play("[]", 2f);
        var start = player.Transform.Position;
        var parked = Drive(3).Transform.Position;
        Play("""[{"t": 0, "down": "W"}, {"t": 0.1, "up": "W"}, {"t": 0.2, "down": "W"}, {"t": 0.3, "up": "W"}]""", 7f);
        Assert.Equal(2, player.Current_Step);
        // Only the gain along Z counts: driving sideways or backwards does not pass, however far
        // it goes.
        Assert.True(player.Transform.Position.Z - start.Z > 10f, $"the player moved {player.Transform.Position - start}");
        Assert.True(System.Numerics.Vector3.Distance(parked, Drive(3).Transform.Position) < 0.05f);
        var camera = Assert.Single(LiveCameras);
        Assert.InRange(System.Numerics.Vector3.Distance(camera.Transform.Position, player.Transform.Position), 5f, 25f);
    }

    [Fact]
    public void The_selection_key_hands_the_controls_and_the_camera_to_the_next_tank()
    {
        // The selection key is tapped before both gear taps. The gears of tanks 1 and 2 then tell
        // who received them: 0 and 2 after a hand-over, 2 and 0 without one.
        Play("""[{"t": 0.5, "down": "KeypadPlus"}, {"t": 0.6, "up": "KeypadPlus"}, {"t": 1, "down": "W"}, {"t": 1.1, "up": "W"}, {"t": 1.2, "down": "W"}, {"t": 1.3, "up": "W"}]""", 6f);
        Assert.Equal(0, Drive(1).Current_Step);
        Assert.Equal(2, Drive(2).Current_Step);
        var camera = Assert.Single(LiveCameras);
        Assert.Same(Drive(2).Transform.Root, camera.Transform.Root);
    }

    [Fact]
    public void The_camera_key_moves_the_view_to_the_hatch_and_back_behind_the_turret()
    {
        var camera = Assert.Single(LiveCameras);
        var manager = camera.GetComponentInParent<Camera_Points_Manager_CS>()!;
        Play("""[{"t": 0.5, "down": "F"}, {"t": 0.6, "up": "F"}]""", 2f);
        // The first tap takes the index from the starting view to 1, and the second tap below
        // brings it back to 0, so the key cycles through two views.
        Assert.Equal(1, manager.Index);
        // At the hatch the camera sits exactly on its manager, so the manager's own position can
        // be compared with the camera point below.
        Assert.Equal(System.Numerics.Vector3.Zero, camera.Transform.LocalPosition);
        Assert.Equal(50f, camera.FieldOfView, 1);
        Assert.InRange(System.Numerics.Vector3.Distance(manager.Transform.Position, Drive(1).Transform.Root.Find("MainBody/Camera_Point_First")!.Position), 0f, 0.05f);
        Play("""[{"t": 0.1, "down": "F"}, {"t": 0.2, "up": "F"}]""", 1f);
        Assert.Equal(0, manager.Index);
        Assert.Equal(16f, camera.Transform.LocalPosition.X, 1);
        Assert.Empty(log.At(LogLevel.Error));
    }

    private Transform Player => engine.FindObjectsOfType<ID_Settings_CS>().Single(i => i.Tank_ID == 1).Transform;

    [Fact]
    public void Turning_the_view_turns_the_turret_after_it_and_the_right_button_looks_through_the_gun_sight()
    {
        var turret = Player.Find("MainBody/Turret_Base")!;
        var aiming = Player.GameObject.GetComponentInChildren<Aiming_Control_CS>()!;
        Assert.IsType<Aiming_Control_Input_01_Mouse_Keyboard_CS>(aiming.Input_Script);
        Play("[]", 1f);
        float start = Turning.Horizontal_Angle(turret.Forward);

        // Move the mouse to the left: the view swings left and the turret follows it round.
        Play("""
            [{"t": 0, "mouse": {"dx": -100}},
             {"t": 0.1, "mouse": {"dx": -100}},
             {"t": 0.2, "mouse": {"dx": -100}}]
            """, 8f);
        var view = engine.Rendering.MainCamera!;
        // The sign is dropped below, so this checks only that the turret moved far enough; the
        // comparison with the view's heading is what ties it to the right direction.
        float turned = Maths.DeltaAngle(start, Turning.Horizontal_Angle(turret.Forward));
        Assert.True(MathF.Abs(turned) > 20f, $"the turret turned {turned}°");
        Assert.InRange(Maths.DeltaAngle(Turning.Horizontal_Angle(view.Transform.Forward), Turning.Horizontal_Angle(turret.Forward)), -4f, 4f);

        // The button is released after 0.06 s and the run lasts 0.5 s, so the sight must stay on
        // after the release.
        Play("""[{"t": 0, "down": "Mouse1"}, {"t": 0.06, "up": "Mouse1"}]""", 0.5f);
        var sight = Player.GameObject.GetComponentInChildren<Gun_Camera_CS>()!;
        Assert.True(sight.Is_On);
        Assert.Same(sight.Gun_Camera, engine.Rendering.MainCamera);
        // The sight's camera is the main one by now, so a single enabled camera means the one
        // behind the turret has been switched off.
        Assert.Single(engine.FindObjectsOfType<Camera>(), c => c.Enabled);
        Assert.Empty(log.At(LogLevel.Error));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// The order matters: the shown widgets are filtered from this list and compared in sequence
    /// with the names in the test data. Start appears in none of those cases, so it must stay
    /// hidden even with touch input.
    /// </summary>
    private static readonly string[] TouchWidgets = { "Drag_Area", "Drive_Stick_Base", "Aim_Stick_Base", "Fire", "Ammo", "Camera", "Zoom", "Start", "Zoom_Bar" };

    // Only the touch type shows touch widgets: the keyboard, mouse and pads have keys and buttons of their own.
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "")]
    [InlineData(2, "")]
    [InlineData(3, "Drag_Area Drive_Stick_Base Aim_Stick_Base Fire Ammo Camera Zoom Zoom_Bar")]
    [InlineData(4, "")]
    public void Only_the_touch_input_type_shows_touch_widgets(int inputType, string shown)
    {
        var container = engine.Find("/Touch_Canvas/Mobile_Controllers")!.Transform;
        // The exercise starts with the keyboard, then the input type changes while it runs.
        Assert.DoesNotContain(TouchWidgets, w => container.Find(w)!.GameObject.ActiveSelf);
        // The type is a static setting, changed without reloading the scene; the one frame that
        // follows is all the widgets get to react.
        General_Settings_CS.Input_Type = inputType;
        engine.RunFrame(0.02f);
        Assert.Equal(shown.Split(' ', StringSplitOptions.RemoveEmptyEntries), TouchWidgets.Where(w => container.Find(w)!.GameObject.ActiveSelf));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
