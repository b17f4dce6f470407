using Raylib_cs;

namespace Tankbattle.Platform.Raylib;

/// <summary>Keyboard keys and gamepad buttons of the drawing library, as the game's key codes.</summary>
public static class KeyMap
{
    /// <summary>Every keyboard key the game knows, with its game key code.</summary>
    public static IReadOnlyList<(KeyboardKey Key, int Code)> Keys { get; } = BuildKeys();

    /// <summary>
    /// Gamepad buttons in the usual controller order: 0 A, 1 B, 2 X, 3 Y, 4 left bumper, 5 right
    /// bumper, 6 back, 7 start, 8 left stick, 9 right stick, 10 guide, 11–14 the pad's up, right,
    /// down and left.
    /// </summary>
    public static IReadOnlyList<(GamepadButton Button, int Index)> PadButtons { get; } = new[]
    {
        (GamepadButton.RightFaceDown, 0), (GamepadButton.RightFaceRight, 1), (GamepadButton.RightFaceLeft, 2),
        (GamepadButton.RightFaceUp, 3), (GamepadButton.LeftTrigger1, 4), (GamepadButton.RightTrigger1, 5),
        (GamepadButton.MiddleLeft, 6), (GamepadButton.MiddleRight, 7), (GamepadButton.LeftThumb, 8),
        (GamepadButton.RightThumb, 9), (GamepadButton.Middle, 10), (GamepadButton.LeftFaceUp, 11),
        (GamepadButton.LeftFaceRight, 12), (GamepadButton.LeftFaceDown, 13), (GamepadButton.LeftFaceLeft, 14),
    };

    /// <summary>The game's code for a library key, or <see cref="KeyCode.None"/>.</summary>
    public static int ToGameCode(KeyboardKey key)
    {
        foreach (var (k, code) in Keys)
        {
            if (k == key) return code;
        }
        return KeyCode.None;
    }

    private static List<(KeyboardKey, int)> BuildKeys()
    {
        var list = new List<(KeyboardKey, int)>();
        // Letters are reported as upper-case character codes; the game uses lower case.
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++) list.Add((k, 'a' + (k - KeyboardKey.A)));
        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++) list.Add((k, '0' + (k - KeyboardKey.Zero)));
        // Punctuation keeps its character code.
        foreach (var k in new[]
                 {
                     KeyboardKey.Space, KeyboardKey.Apostrophe, KeyboardKey.Comma, KeyboardKey.Minus, KeyboardKey.Period,
                     KeyboardKey.Slash, KeyboardKey.Semicolon, KeyboardKey.Equal, KeyboardKey.LeftBracket,
                     KeyboardKey.Backslash, KeyboardKey.RightBracket, KeyboardKey.Grave,
                 })
        {
            list.Add((k, (int)k));
        }
        list.AddRange(new (KeyboardKey, int)[]
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        });
        for (var k = KeyboardKey.F1; k <= KeyboardKey.F12; k++) list.Add((k, KeyCode.F1 + (k - KeyboardKey.F1)));
        for (var k = KeyboardKey.Kp0; k <= KeyboardKey.Kp9; k++) list.Add((k, KeyCode.Keypad0 + (k - KeyboardKey.Kp0)));
        return list;
    }
}
