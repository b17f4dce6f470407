/*
 * Numbers keyboard keys, mouse buttons and gamepad buttons in one integer range, so a single flag
 * array indexed by code can hold them together, as InputSnapshot does with arrays of MaxCode
 * entries. Parse turns a key name into its code through a table that BuildNames fills once, when
 * the class is initialised. Codes used as array indexes must stay below MaxCode.
 */
namespace Tankbattle.Platform;

/// <summary>
/// The game's key codes: letters and digits use their character codes; the rest follow the game's
/// settings table. Names are the ones input scripts and the axis settings file use.
/// </summary>
public static class KeyCode
{
    public const int None = 0;
    public const int Backspace = 8;
    public const int Tab = 9;
    public const int Return = 13;
    public const int Escape = 27;
    public const int Space = 32;
    public const int Delete = 127;
    /// <summary>
    /// The keypad digits take 256 to 265, which is why BuildNames can add the digit to this code.
    /// </summary>
    public const int Keypad0 = 256;
    public const int KeypadPeriod = 266;
    public const int KeypadDivide = 267;
    public const int KeypadMultiply = 268;
    public const int KeypadMinus = 269;
    public const int KeypadPlus = 270;
    public const int KeypadEnter = 271;
    public const int UpArrow = 273;
    public const int DownArrow = 274;
    public const int RightArrow = 275;
    public const int LeftArrow = 276;
    public const int Insert = 277;
    public const int Home = 278;
    public const int End = 279;
    public const int PageUp = 280;
    public const int PageDown = 281;
    public const int F1 = 282;
    public const int RightShift = 303;
    public const int LeftShift = 304;
    public const int RightControl = 305;
    public const int LeftControl = 306;
    public const int RightAlt = 307;
    public const int LeftAlt = 308;
    public const int Mouse0 = 323;
    public const int Mouse1 = 324;
    public const int Mouse2 = 325;
    /// <summary>
    /// Both ends are inclusive: 350 to 369 gives twenty buttons, and BuildNames takes its count
    /// from these two constants.
    /// </summary>
    public const int Pad1Button0 = 350;
    public const int Pad1ButtonLast = 369;

    public static bool IsMouseButton(int code) => code is >= Mouse0 and <= Mouse2;

    /// <summary>Highest code the input state tracks.</summary>
    public const int MaxCode = 512;

    private static readonly Dictionary<string, int> ByName = BuildNames();

    /// <summary>The code of a key name ("W", "Return", "2", "Mouse0", "Pad1Button5"); null when unknown.</summary>
    public static int? Parse(string name) => ByName.TryGetValue(name, out int code) ? code : null;

    /// <summary>
    /// Leaves out None (0) and MaxCode itself: an array of 512 entries ends at index 511.
    /// </summary>
    public static bool IsValid(int code) => code > 0 && code < MaxCode;

    private static Dictionary<string, int> BuildNames()
    {
        // Case is ignored, so "escape" and "Escape" find the same code. None has no entry, so
        // Parse("None") gives null.
        var d = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase)
        {
            ["Backspace"] = Backspace,
            ["Tab"] = Tab,
            ["Return"] = Return,
            ["Enter"] = Return,
            ["Escape"] = Escape,
            ["Space"] = Space,
            ["Delete"] = Delete,
            ["KeypadPeriod"] = KeypadPeriod,
            ["KeypadDivide"] = KeypadDivide,
            ["KeypadMultiply"] = KeypadMultiply,
            ["KeypadMinus"] = KeypadMinus,
            ["KeypadPlus"] = KeypadPlus,
            ["KeypadEnter"] = KeypadEnter,
            ["UpArrow"] = UpArrow,
            ["DownArrow"] = DownArrow,
            ["RightArrow"] = RightArrow,
            ["LeftArrow"] = LeftArrow,
            ["Insert"] = Insert,
            ["Home"] = Home,
            ["End"] = End,
            ["PageUp"] = PageUp,
            ["PageDown"] = PageDown,
            ["RightShift"] = RightShift,
            ["LeftShift"] = LeftShift,
            ["RightControl"] = RightControl,
            ["LeftControl"] = LeftControl,
            ["RightAlt"] = RightAlt,
            ["LeftAlt"] = LeftAlt,
            ["Mouse0"] = Mouse0,
            ["Mouse1"] = Mouse1,
            ["Mouse2"] = Mouse2,
        };
        // The name is the capital letter but the code is the lower-case character: "W" gives 119,
        // not 87.
        for (char c = 'a'; c <= 'z'; c++) d[char.ToUpperInvariant(c).ToString()] = c;
        for (int i = 0; i <= 9; i++)
        {
            // The top-row digit has two names: "Alpha2" and "2" both give 50, while "Keypad2" is a
            // separate key, 258.
            d["Alpha" + i] = '0' + i;
            d[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = '0' + i;
            d["Keypad" + i] = Keypad0 + i;
        }
        // Function keys count from 1, hence the minus one: F1 is 282 and F12 is 293.
        for (int i = 1; i <= 12; i++) d["F" + i] = F1 + i - 1;
        for (int i = 0; i <= Pad1ButtonLast - Pad1Button0; i++) d["Pad1Button" + i] = Pad1Button0 + i;
        return d;
    }
}
