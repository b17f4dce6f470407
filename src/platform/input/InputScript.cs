/*
 * Turns a JSON input script into a checked list of steps in time order. Load reads a file's bytes
 * and hands them to the byte overload of Parse, where the text overload ends up too. That overload
 * runs the content checker over the whole text, then walks the array and lets ParseStep turn each
 * element into one InputStep. The first fault ends the parse with a FormatException, so callers
 * get a complete script or none.
 */
using System.Numerics;
using System.Text.Json;

namespace Tankbattle.Platform;

/// <summary>
/// The kind tells which InputStep properties were filled: Key for KeyDown and KeyUp, Axes for Axis,
/// Phase and Position for Pointer, Path for Click, Motion for Mouse. The others keep their
/// defaults.
/// </summary>
public enum InputStepKind
{
    KeyDown,
    KeyUp,
    Axis,
    Pointer,
    Click,
    Mouse,
}

/// <summary>One step of an input script, due at a time in seconds of the run.</summary>
public sealed record InputStep(int Index, float Time, InputStepKind Kind)
{
    public int Key { get; init; }
    /// <summary>
    /// Empty rather than null for the other kinds, so AxisNames can walk all steps without a check.
    /// </summary>
    public IReadOnlyDictionary<string, float> Axes { get; init; } = new Dictionary<string, float>();
    public TouchPhase Phase { get; init; }
    public Vector2 Position { get; init; }

    /// <summary>A mouse step's movement in pixels, x right and y up.</summary>
    public Vector2 Motion { get; init; }
    public string Path { get; init; } = "";
}

/// <summary>
/// An input script: a JSON array of steps {"t": seconds, ...} with exactly one of "down", "up"
/// (key name or code), "axis" ({"Name": value}, held until changed), "pointer" ({"phase":
/// "down"|"move"|"up", "x", "y"} in pixels from the bottom-left of the virtual screen) or
/// "click" (the object path of a button) or "mouse" ({"dx", "dy"}: the mouse moved that many pixels,
/// right and up, as a person moves it to look round).
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Serves both to find a step's action and to list the field names allowed beside "t". A new
    /// action needs an entry here and a case in ParseStep; without the case it would be read as a
    /// click.
    /// </summary>
    private static readonly string[] Actions = { "down", "up", "axis", "pointer", "click", "mouse" };

    /// <summary>The most one mouse step may move, pixels each way: far beyond any hand on any screen.</summary>
    public const float MaxMouseStep = 100_000f;

    /// <summary>
    /// Keeps the list it is given without copying, so the caller must not change it afterwards.
    /// </summary>
    private InputScript(List<InputStep> steps) => Steps = steps;

    public IReadOnlyList<InputStep> Steps { get; }

    public static InputScript Empty { get; } = new(new List<InputStep>());

    /// <summary>The axis names the script sets, for checking against the input settings.</summary>
    public IEnumerable<(int Step, string Axis)> AxisNames => Steps.SelectMany(s => s.Axes.Keys.Select(a => (s.Index, a)));

    public static InputScript Load(string file)
    {
        try
        {
            return Parse(ContentJson.ReadFile(file), file);
        }
        catch (ContentException e)
        {
            // Rethrown so that a content fault reaches callers as the same exception type as a
            // faulty step.
            throw new FormatException(e.Message);
        }
    }

    /// <summary>Parses and checks a script; a fault throws <see cref="FormatException"/> naming the step.</summary>
    public static InputScript Parse(string json, string source = "input script") => Parse(System.Text.Encoding.UTF8.GetBytes(json), source);

    public static InputScript Parse(byte[] json, string source)
    {
        try
        {
            // Repeated names and numbers out of range are caught here, where the place can be named.
            ContentJson.Parse(json, source);
        }
        catch (ContentException e)
        {
            throw new FormatException(e.Message);
        }
        // The mark is stripped because JsonDocument does not accept one at the start of raw bytes.
        // Comments are skipped, so a script may carry notes.
        var doc = JsonDocument.Parse(ContentJson.WithoutByteOrderMark(json), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        // The steps hold plain numbers and strings rather than JsonElements, so they outlive the
        // document disposed here.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException($"{source}: must be a JSON array of steps.");
            var steps = new List<InputStep>();
            int i = 0;
            float last = 0f;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var step = ParseStep(e, i, source);
                // Equal times are allowed, so several steps can fall due together: 0.5 then 0.5
                // passes, 0.5 then 0.4 throws.
                if (step.Time < last) throw new FormatException($"{source}: step {i}: \"t\" {step.Time} comes before the previous step's {last}; steps must be in time order.");
                last = step.Time;
                steps.Add(step);
                i++;
            }
            return new InputScript(steps);
        }
    }

    private static InputStep ParseStep(JsonElement e, int i, string source)
    {
        // Steps count from 0 in messages, so the third element is "step 2".
        string Where() => $"{source}: step {i}";
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{Where()}: must be an object.");
        // The kind is tested before GetSingle, which throws on anything but a number. The finite
        // test is for numbers too large for a float, which can come back as infinity.
        if (!e.TryGetProperty("t", out var tv) || tv.ValueKind != JsonValueKind.Number || !float.IsFinite(tv.GetSingle()) || tv.GetSingle() < 0f)
            throw new FormatException($"{Where()}: needs \"t\", a time in seconds (0 or more).");
        float t = tv.GetSingle();
        // Collects all matches instead of stopping at the first, so a step with both "down" and
        // "up" is refused with both named.
        var present = Actions.Where(a => e.TryGetProperty(a, out _)).ToList();
        // Runs before the count check, so a misspelt "clik" is reported by its own name and not as
        // a step with no action.
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name != "t" && !Actions.Contains(p.Name))
                throw new FormatException($"{Where()}: '{p.Name}' is not a step field (expected \"t\" and one of {string.Join(", ", Actions)}).");
        }
        if (present.Count != 1)
            throw new FormatException($"{Where()}: needs exactly one of {string.Join(", ", Actions)}, found {(present.Count == 0 ? "none" : string.Join(", ", present))}.");
        var action = present[0];
        var v = e.GetProperty(action);
        switch (action)
        {
            case "down":
            case "up":
                return new InputStep(i, t, action == "down" ? InputStepKind.KeyDown : InputStepKind.KeyUp) { Key = ParseKey(v, Where()) };
            case "axis":
                {
                    if (v.ValueKind != JsonValueKind.Object || !v.EnumerateObject().Any())
                        throw new FormatException($"{Where()}: \"axis\" must be an object of axis names and values, for example {{\"Vertical\": 1.0}}.");
                    // Names are compared by exact case, as InputService does when it looks up an
                    // axis.
                    var axes = new Dictionary<string, float>(StringComparer.Ordinal);
                    foreach (var a in v.EnumerateObject())
                    {
                        if (a.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(a.Value.GetSingle()) || MathF.Abs(a.Value.GetSingle()) > 1f)
                            throw new FormatException($"{Where()}: axis \"{a.Name}\" must be a number from -1 to 1.");
                        axes[a.Name] = a.Value.GetSingle();
                    }
                    return new InputStep(i, t, InputStepKind.Axis) { Axes = axes };
                }
            case "pointer":
                {
                    if (v.ValueKind != JsonValueKind.Object) throw new FormatException($"{Where()}: \"pointer\" must be {{\"phase\", \"x\", \"y\"}}.");
                    foreach (var p in v.EnumerateObject())
                    {
                        if (p.Name is not ("phase" or "x" or "y")) throw new FormatException($"{Where()}: pointer field '{p.Name}' is unknown (phase, x, y).");
                    }
                    // A missing phase and one that is not a string both become null, which ends in
                    // the same error as an unknown word.
                    var phaseText = v.TryGetProperty("phase", out var ph) && ph.ValueKind == JsonValueKind.String ? ph.GetString() : null;
                    TouchPhase phase = phaseText switch
                    {
                        "down" => TouchPhase.Began,
                        "move" => TouchPhase.Moved,
                        "up" => TouchPhase.Ended,
                        _ => throw new FormatException($"{Where()}: pointer \"phase\" must be \"down\", \"move\" or \"up\"."),
                    };
                    // Both coordinates are required, unlike a mouse step's. Only finiteness is
                    // checked, so a point outside the screen is accepted.
                    float Coord(string name)
                    {
                        if (!v.TryGetProperty(name, out var c) || c.ValueKind != JsonValueKind.Number || !float.IsFinite(c.GetSingle()))
                            throw new FormatException($"{Where()}: pointer \"{name}\" must be a number of pixels.");
                        return c.GetSingle();
                    }
                    return new InputStep(i, t, InputStepKind.Pointer) { Phase = phase, Position = new Vector2(Coord("x"), Coord("y")) };
                }
            case "mouse":
                {
                    if (v.ValueKind != JsonValueKind.Object || !v.EnumerateObject().Any())
                        throw new FormatException($"{Where()}: \"mouse\" must be {{\"dx\": px, \"dy\": px}}.");
                    // Either part may be left out and stays 0: {"dx": 12} gives a motion of (12,
                    // 0). An object with neither was refused above.
                    float dx = 0f, dy = 0f;
                    foreach (var p in v.EnumerateObject())
                    {
                        if (p.Name is not ("dx" or "dy")) throw new FormatException($"{Where()}: mouse field '{p.Name}' is unknown (dx, dy).");
                        if (p.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(p.Value.GetSingle()) || MathF.Abs(p.Value.GetSingle()) > MaxMouseStep)
                            throw new FormatException($"{Where()}: mouse \"{p.Name}\" must be a number of pixels from -{MaxMouseStep:0} to {MaxMouseStep:0}.");
                        if (p.Name == "dx") dx = p.Value.GetSingle();
                        else dy = p.Value.GetSingle();
                    }
                    return new InputStep(i, t, InputStepKind.Mouse) { Motion = new Vector2(dx, dy) };
                }
            // Only "click" gets here, since the action was taken from Actions and the other five
            // have cases.
            default:
                {
                    // Checks the leading slash only; whether a button exists at that path is not
                    // known while parsing.
                    if (v.ValueKind != JsonValueKind.String || !v.GetString()!.StartsWith('/'))
                        throw new FormatException($"{Where()}: \"click\" must be an object path such as \"/Canvas/Fire\".");
                    return new InputStep(i, t, InputStepKind.Click) { Path = v.GetString()! };
                }
        }
    }

    /// <summary>
    /// Accepts a name or a whole-number code. A quoted number is looked up as a name and never
    /// tried as a code, and a fraction such as 1.5 fails TryGetInt32.
    /// </summary>
    private static int ParseKey(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String && KeyCode.Parse(v.GetString()!) is int code) return code;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && KeyCode.IsValid(n)) return n;
        // The raw text keeps its quotes, so the message shows whether "5" or 5 was written.
        throw new FormatException($"{where}: {v.GetRawText()} is not a key name (such as \"W\", \"Return\", \"Mouse0\", \"Pad1Button5\") or key code.");
    }
}
