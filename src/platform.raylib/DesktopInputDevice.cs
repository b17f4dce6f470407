using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// Keyboard, mouse and the first gamepad of the window, polled once a frame into the game's
/// input state; a key or mouse button pressed and released within the frame is reported as a tap.
/// Mouse positions turn into pixels from the bottom-left, and mouse motion is the library's own
/// frame-to-frame movement (captured cursor or not) with y up; stick y points up; the triggers read
/// 0 (released) to 1.
/// </summary>
public sealed class DesktopInputDevice : IInputDevice, IDisposable
{
    private const int Pad = 0;

    private static readonly MouseButton[] MouseButtons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    private readonly X11ButtonTaps? taps = X11ButtonTaps.Open();

    public void Poll(InputSnapshot state)
    {
        foreach (var (key, code) in KeyMap.Keys) state.Keys[code] = IsKeyDown(key);
        // The library queues every press of the frame: one that is already up again was a quick tap.
        for (var pressed = (KeyboardKey)GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)GetKeyPressed())
        {
            int code = KeyMap.ToGameCode(pressed);
            if (code != KeyCode.None && !state.Keys[code]) state.Tapped[code] = true;
        }
        taps?.Read();
        bool ours = IsWindowFocused() && (IsCursorHidden() || IsCursorOnScreen());
        for (int b = 0; b < MouseButtons.Length; b++)
        {
            var button = MouseButtons[b];
            bool down = IsMouseButtonDown(button);
            state.Keys[KeyCode.Mouse0 + b] = down;
            // A click the library saw neither begin nor end: both came between two of its polls.
            if (!down && !IsMouseButtonReleased(button) && ours && taps != null && taps.Clicked(b)) state.Tapped[KeyCode.Mouse0 + b] = true;
        }
        var m = GetMousePosition();
        state.MousePosition = new Vector2(m.X, GetScreenHeight() - m.Y);
        var motion = GetMouseDelta();
        state.MouseMotion = new Vector2(motion.X, -motion.Y);
        state.MousePresent = true;
        state.Scroll = GetMouseWheelMove();
        bool pad = IsGamepadAvailable(Pad);
        foreach (var (button, index) in KeyMap.PadButtons) state.Keys[KeyCode.Pad1Button0 + index] = pad && IsGamepadButtonDown(Pad, button);
        if (!pad)
        {
            Array.Clear(state.PadAxes);
            return;
        }
        state.PadAxes[0] = GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        state.PadAxes[1] = -GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        state.PadAxes[2] = GetGamepadAxisMovement(Pad, GamepadAxis.RightX);
        state.PadAxes[3] = -GetGamepadAxisMovement(Pad, GamepadAxis.RightY);
        state.PadAxes[4] = TriggerValue(GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger));
        state.PadAxes[5] = TriggerValue(GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger));
    }

    public void Dispose() => taps?.Dispose();

    /// <summary>Triggers report −1 released to +1 pressed.</summary>
    public static float TriggerValue(float raw) => Maths.Clamp01((raw + 1f) * 0.5f);
}
