/*
 * Checks that a JSON input script is parsed, or refused with a telling message, and that playing
 * it looks to the game like a real device. InputScript.Parse turns text into a script,
 * ScriptedInputDevice plays it, and the host's input object is read for keys, axes, touches and
 * mouse motion. The playback loops keep one order: Advance sets the script's time, Step runs a
 * frame that reads the device, then the input is examined. Frame n stands at n * 0.02 seconds, and
 * a step shows in the first frame at or after its time, so t = 0.105 shows in frame 6.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class InputScriptTests
{
    /// <summary>
    /// Steps are counted from 0, so when the second of two is at fault the message says step 1. The
    /// first two cases fail on the text as a whole, so their expected words name no step.
    /// </summary>
    [Theory]
    [InlineData("""{"t": 0, "down": "W"}""", "must be a JSON array of steps")]
    [InlineData("""[{"t": 0, "down": "W"},]""", "not valid JSON")]
    [InlineData("""[{"down": "W"}]""", "step 0: needs \"t\"")]
    [InlineData("""[{"t": 0, "down": "W", "up": "W"}]""", "step 0: needs exactly one of")]
    [InlineData("""[{"t": 0}]""", "step 0: needs exactly one of")]
    [InlineData("""[{"t": 0, "down": "W"}, {"t": 1, "down": "Warp"}]""", "step 1: \"Warp\" is not a key name")]
    [InlineData("""[{"t": 0, "axis": {"Vertical": 3}}]""", "step 0: axis \"Vertical\" must be a number from -1 to 1")]
    [InlineData("""[{"t": 0, "pointer": {"phase": "hover", "x": 1, "y": 2}}]""", "step 0: pointer \"phase\"")]
    [InlineData("""[{"t": 2, "down": "W"}, {"t": 1, "up": "W"}]""", "step 1: \"t\" 1 comes before")]
    [InlineData("""[{"t": 0, "click": "Canvas/Fire"}]""", "step 0: \"click\" must be an object path")]
    [InlineData("""[{"t": 0, "down": "W", "speed": 3}]""", "step 0: 'speed' is not a step field")]
    [InlineData("""[{"t": 0, "mouse": {"dx": 3, "dz": 1}}]""", "step 0: mouse field 'dz' is unknown")]
    [InlineData("""[{"t": 0, "mouse": {"dx": "far"}}]""", "step 0: mouse \"dx\" must be a number of pixels")]
    [InlineData("""[{"t": 0, "mouse": {"dy": 1e9}}]""", "step 0: mouse \"dy\" must be a number of pixels from -100000 to 100000")]
    [InlineData("""[{"t": 0, "mouse": {}}]""", "step 0: \"mouse\" must be")]
    public void A_bad_script_names_the_step_and_the_fault(string json, string expected)
    {
        // The second argument is the source name, which has to open the message ahead of the step
        // and the fault.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(json, "drive.json"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("drive.json", e.Message);
    }

    /// <summary>Plays a script at 50 frames per second, noting what each frame shows.</summary>
    private static List<string> Play(HeadlessHost host, InputScript script, int frames, Action<int, List<string>> look)
    {
        // The new device takes the place of the host's current one. The look callback runs after
        // Step, so it sees the finished frame.
        var device = new ScriptedInputDevice(script, host.Engine.Log);
        host.Engine.Input.Device = device;
        var notes = new List<string>();
        for (int frame = 0; frame < frames; frame++)
        {
            // Time is worked out from the frame number, not summed, so rounding errors do not pile
            // up and push a step into another frame.
            device.Advance(frame * 0.02f);
            host.Step();
            look(frame, notes);
        }
        return notes;
    }

    [Fact]
    public void A_script_drives_keys_axes_and_the_pointer_like_a_device()
    {
        // W goes down by name and up by number: 119 is the character code of 'w', so both forms
        // must reach the same key.
        var script = InputScript.Parse("""
            [ {"t": 0, "down": "W"}, {"t": 0, "axis": {"Vertical": 0.5}},
              {"t": 0.1, "pointer": {"phase": "down", "x": 100, "y": 50}},
              {"t": 0.2, "pointer": {"phase": "move", "x": 130, "y": 50}},
              {"t": 0.3, "up": 119}, {"t": 0.3, "pointer": {"phase": "up", "x": 130, "y": 50}} ]
            """);
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        var seen = Play(host, script, 20, (frame, notes) =>
        {
            if (input.GetKeyDown('w')) notes.Add($"{frame}:W down");
            if (input.GetKeyUp('w')) notes.Add($"{frame}:W up");
            // A finger at rest is Stationary in the frames between its steps; leaving those out
            // keeps just the changes.
            foreach (var t in input.Touches) if (t.Phase != TouchPhase.Stationary) notes.Add($"{frame}:{t.Phase}@{t.Position.X}");
        });
        // At 0.02 seconds a frame, the times 0.1, 0.2 and 0.3 fall on frames 5, 10 and 15.
        Assert.Equal(new[] { "0:W down", "5:Began@100", "10:Moved@130", "15:W up", "15:Ended@130" }, seen);
        // No later step sets the axis, so the value from t = 0 still holds after the last frame,
        // long after its own step.
        Assert.Equal(0.5f, input.GetAxis("Vertical"));
        Assert.Equal(new Vector2(130, 50), input.MousePosition);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_reads_as_a_press_of_one_frame()
    {
        // Each pair lands within one 20 ms frame: W for 12 ms, a click of 5 ms.
        var script = InputScript.Parse("""
            [ {"t": 0.105, "down": "W"}, {"t": 0.117, "up": "W"},
              {"t": 0.201, "pointer": {"phase": "down", "x": 40, "y": 40}}, {"t": 0.206, "pointer": {"phase": "up", "x": 40, "y": 40}} ]
            """);
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        var seen = Play(host, script, 16, (frame, notes) =>
        {
            if (input.GetKeyDown('w')) notes.Add($"{frame}:W down");
            if (input.GetKey('w')) notes.Add($"{frame}:W held");
            if (input.GetKeyUp('w')) notes.Add($"{frame}:W up");
            foreach (var t in input.Touches) notes.Add($"{frame}:{t.Phase}");
        });
        // Frame 6 is at 0.12, after both W steps, and frame 11 at 0.22, after both pointer steps.
        // The press gets that frame and the release waits for the next; applied together they
        // would cancel out and the tap would be lost.
        Assert.Equal(new[] { "6:W down", "6:W held", "7:W up", "11:Began", "12:Ended" }, seen);
    }

    /// <summary>
    /// Reports its key through Tapped and leaves Keys alone, so the release has to come from the
    /// input system and not from the device.
    /// </summary>
    private sealed class TapOnce(int key) : IInputDevice
    {
        public int Polls;

        // Like a device that fills in only what it has: a tap in the first poll, nothing after.
        public void Poll(InputSnapshot state)
        {
            if (Polls++ == 0) state.Tapped[key] = true;
        }
    }

    [Fact]
    public void A_device_tap_is_let_go_the_next_frame_even_when_the_device_writes_nothing_more()
    {
        using var host = new HeadlessHost();
        host.Engine.Input.Device = new TapOnce('f');
        var input = host.Engine.Input;
        var frames = new List<(bool Down, bool Held, bool Up)>();
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            frames.Add((input.GetKeyDown('f'), input.GetKey('f'), input.GetKeyUp('f')));
        }
        // The third frame shows that the release, like the press, lasts one frame.
        Assert.Equal(new[] { (true, true, false), (false, false, true), (false, false, false) }, frames);
        Assert.True(input.AnyKeyDown is false);
    }

    [Fact]
    public void Mouse_steps_and_pointer_moves_are_mouse_motion_once_and_a_click_jump_is_none()
    {
        var script = InputScript.Parse("""
            [ {"t": 0, "mouse": {"dx": 20, "dy": -5}}, {"t": 0.005, "mouse": {"dx": 10}},
              {"t": 0.1, "pointer": {"phase": "move", "x": 700, "y": 355}},
              {"t": 0.2, "click": "/Button"} ]
            """);
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        // ClickTarget answers any path with a fixed point, so the test needs no /Button object.
        // Play builds its own device without it, which is why the loop is written out here.
        var device = new ScriptedInputDevice(script, host.Engine.Log) { ClickTarget = _ => new Vector2(10f, 10f) };
        host.Engine.Input.Device = device;
        var motions = new List<Vector2>();
        for (int frame = 0; frame < 12; frame++)
        {
            device.Advance(frame * 0.02f);
            host.Step();
            motions.Add(input.MouseMotion);
        }
        // Each move is read once, in its frame; the pointer move counts from where the mouse left the
        // pointer (640 + 30, 360 - 5); the click's jump to its widget moves no mouse.
        var moved = motions.Select((m, frame) => (frame, m)).Where(f => f.m != Vector2.Zero).ToList();
        // The step at 0.005 misses frame 0 and is read in frame 1. The click at 0.2 falls on frame
        // 10 and adds no entry.
        Assert.Equal(new[] { (0, new Vector2(20f, -5f)), (1, new Vector2(10f, 0f)), (5, new Vector2(30f, 0f)) }, moved);
        // The pointer itself did go to the click's target, though no motion was reported for it.
        Assert.Equal(new Vector2(10f, 10f), input.MousePosition);
    }

    [Fact]
    public void A_captured_mouse_is_no_finger_and_the_platform_card_frees_it()
    {
        var script = InputScript.Parse("""[ {"t": 0, "down": "Mouse0"}, {"t": 0.1, "up": "Mouse0"} ]""");
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        // Locked before playback starts, because the press already comes in frame 0.
        input.CursorLock = CursorLockMode.Locked;
        var touches = Play(host, script, 8, (frame, notes) =>
        {
            if (input.GetMouseButtonDown(0)) notes.Add($"{frame}:button");
            foreach (var t in input.Touches) notes.Add($"{frame}:{t.Phase}");
        });
        // The button is read as a button; no touch begins under the hidden cursor.
        Assert.Equal(new[] { "0:button" }, touches);
        Assert.True(input.CursorCaptured);
        // Covered alone ends the capture: the test leaves CursorLock as it was.
        input.Covered = true;
        Assert.False(input.CursorCaptured);
    }
}
