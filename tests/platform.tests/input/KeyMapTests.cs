/*
 * Checks the tables that translate raylib keys and gamepad buttons into the game's own key codes.
 * Single codes are pinned by number, and the whole key table is tested for valid, unshared codes
 * that agree with the names KeyCode.Parse accepts.
 */
using Raylib_cs;
using Tankbattle.Platform.Raylib;

namespace Tankbattle.Platform.Tests;

public class KeyMapTests
{
    /// <summary>
    /// Letters map to lower-case character codes, such as 119 for W, although raylib numbers them
    /// as capitals. CapsLock has no game code and gives 0.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.W, 119)]
    [InlineData(KeyboardKey.A, 97)]
    [InlineData(KeyboardKey.Z, 122)]
    [InlineData(KeyboardKey.Two, 50)]
    [InlineData(KeyboardKey.Space, 32)]
    [InlineData(KeyboardKey.Tab, 9)]
    [InlineData(KeyboardKey.Enter, 13)]
    [InlineData(KeyboardKey.Escape, 27)]
    [InlineData(KeyboardKey.Delete, 127)]
    [InlineData(KeyboardKey.KpSubtract, 269)]
    [InlineData(KeyboardKey.KpAdd, 270)]
    [InlineData(KeyboardKey.KpEnter, 271)]
    [InlineData(KeyboardKey.Kp7, 263)]
    [InlineData(KeyboardKey.LeftShift, 304)]
    [InlineData(KeyboardKey.LeftControl, 306)]
    [InlineData(KeyboardKey.Up, 273)]
    [InlineData(KeyboardKey.F1, 282)]
    [InlineData(KeyboardKey.F12, 293)]
    [InlineData(KeyboardKey.Comma, 44)]
    [InlineData(KeyboardKey.CapsLock, 0)]
    public void Keys_map_to_the_game_key_codes(KeyboardKey key, int code) => Assert.Equal(code, KeyMap.ToGameCode(key));

    [Fact]
    public void Every_mapped_key_has_its_own_valid_code_and_the_names_agree()
    {
        var codes = KeyMap.Keys.Select(k => k.Code).ToList();
        Assert.All(codes, c => Assert.True(KeyCode.IsValid(c)));
        // Two keys sharing a code would make the distinct count smaller.
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.Equal(KeyCode.Parse("W"), KeyMap.ToGameCode(KeyboardKey.W));
        Assert.Equal(KeyCode.Parse("Keypad0"), KeyMap.ToGameCode(KeyboardKey.Kp0));
        Assert.Equal(KeyCode.Parse("RightArrow"), KeyMap.ToGameCode(KeyboardKey.Right));
    }

    [Fact]
    public void Pad_buttons_follow_the_usual_controller_order_and_triggers_read_0_to_1()
    {
        // ToDictionary throws if a button is listed twice.
        var index = KeyMap.PadButtons.ToDictionary(p => p.Button, p => p.Index);
        Assert.Equal(0, index[GamepadButton.RightFaceDown]);
        Assert.Equal(3, index[GamepadButton.RightFaceUp]);
        Assert.Equal(5, index[GamepadButton.RightTrigger1]);
        Assert.Equal(9, index[GamepadButton.RightThumb]);
        // The index is added to Pad1Button0, so it must not run past the block of pad codes.
        Assert.All(index.Values, i => Assert.True(KeyCode.Pad1Button0 + i <= KeyCode.Pad1ButtonLast));
        // A trigger rests at -1 and ends at 1, which becomes 0 to 1: the middle, 0, reads 0.5.
        Assert.Equal(0f, DesktopInputDevice.TriggerValue(-1f));
        Assert.Equal(0.5f, DesktopInputDevice.TriggerValue(0f));
        Assert.Equal(1f, DesktopInputDevice.TriggerValue(1f));
    }
}
