/*
 * Turns a JSON array of bindings into InputAxis objects, the type InputService.SetAxes takes.
 * Parse runs the content checker, then calls ParseAxis for each entry with one shared error list.
 * Faults inside entries are gathered there and thrown together as a single ContentException after
 * the last entry, so one run reports them all; a root that is not an array stops the parse at
 * once. Callers never get a partial list.
 */
using System.Text.Json;

namespace Tankbattle.Platform;

/// <summary>
/// Reads the named-axis bindings from the input settings file: a JSON array of
/// {"name", "kind": "keys"|"mouse"|"pad", ...} entries; several entries may share a name.
/// </summary>
public static class InputSettings
{
    public const string FileName = "input.json";

    /// <summary>Fastest rise or fall of a key axis, and the largest scale of a mouse or pad axis.</summary>
    public const float MaxRate = 10_000f;

    /// <summary>Device axes an axis may read: the three mouse axes, the pad's eight.</summary>
    public const int MaxAxisIndex = 8;

    /// <summary>
    /// Names match by exact case. A new setting needs its name here as well as a read in ParseAxis,
    /// or files using it are refused.
    /// </summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "name", "kind", "positive", "negative", "altPositive", "altNegative", "gravity", "sensitivity", "dead",
        "snap", "invert", "axis",
    };

    /// <summary>
    /// A ContentException passes through unchanged, unlike in InputScript.Load.
    /// </summary>
    public static List<InputAxis> Load(string file)
    {
        return Parse(ContentJson.ReadFile(file), file);
    }

    public static List<InputAxis> Parse(string json, string file) => Parse(System.Text.Encoding.UTF8.GetBytes(json), file);

    public static List<InputAxis> Parse(byte[] json, string file)
    {
        var errors = new List<ContentError>();
        var list = new List<InputAxis>();
        // Checked first for what the document parser lets through: repeated names, numbers out of range.
        ContentJson.Parse(json, file);
        var doc = JsonDocument.Parse(ContentJson.WithoutByteOrderMark(json), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, "$", "must be an array of axis bindings.");
            int i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // Gives the entry's place counted from 0, so faults in the third entry are listed
                // under $[2].
                var path = $"$[{i++}]";
                var axis = ParseAxis(e, file, path, errors);
                if (axis != null) list.Add(axis);
            }
        }
        if (errors.Count > 0) throw new ContentException(errors);
        return list;
    }

    private static InputAxis? ParseAxis(JsonElement e, string file, string path, List<ContentError> errors)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, path, "must be an object."));
            return null;
        }
        // The list may already hold faults of earlier entries, so only growth counts against this
        // one: with 2 before and 3 after, this entry is dropped.
        int before = errors.Count;
        foreach (var p in e.EnumerateObject())
        {
            if (!Known.Contains(p.Name)) errors.Add(new ContentError(file, $"{path}.{p.Name}", "is not a known axis setting."));
        }
        string? name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        if (string.IsNullOrEmpty(name)) errors.Add(new ContentError(file, $"{path}.name", "is required (a non-empty string)."));
        var kindText = e.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : "keys";
        // An unknown kind becomes -1 instead of throwing, so the rest of the entry is still
        // checked. The value cannot reach a caller, because the error recorded for it drops the
        // entry.
        InputAxisKind kind = kindText switch
        {
            "keys" => InputAxisKind.Keys,
            "mouse" => InputAxisKind.Mouse,
            "pad" => InputAxisKind.Pad,
            _ => (InputAxisKind)(-1),
        };
        if ((int)kind < 0) errors.Add(new ContentError(file, $"{path}.kind", $"'{kindText}' is not one of keys, mouse, pad."));

        // An absent key gives 0, the same as InputAxis's own default. The 0 returned after an
        // error is only a filler, as the entry is dropped.
        int Key(string field)
        {
            if (!e.TryGetProperty(field, out var v)) return 0;
            if (v.ValueKind == JsonValueKind.String && KeyCode.Parse(v.GetString()!) is int code) return code;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int num) && KeyCode.IsValid(num)) return num;
            errors.Add(new ContentError(file, $"{path}.{field}", $"{v} is not a key name or key code."));
            return 0;
        }

        // Both ends of the range are allowed. The comparison is made in double, before the value
        // is narrowed to float.
        float Num(string field, float fallback, float min, float max)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.GetDouble() >= min && v.GetDouble() <= max) return v.GetSingle();
            errors.Add(new ContentError(file, $"{path}.{field}", $"must be a number {ContentLimits.Range(min, max)}."));
            return fallback;
        }

        // Accepts 0 to 7 whatever the kind; a mouse axis reads any index above 1 as the wheel.
        int Whole(string field)
        {
            if (!e.TryGetProperty(field, out var v)) return 0;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= 0 && i < MaxAxisIndex) return i;
            errors.Add(new ContentError(file, $"{path}.{field}", $"must be a whole number from 0 to {MaxAxisIndex - 1}."));
            return 0;
        }

        // Only the JSON literals count; the string "true" is an error.
        bool Flag(string field, bool fallback)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            errors.Add(new ContentError(file, $"{path}.{field}", "must be true or false."));
            return fallback;
        }

        // Built even when faults were found above, because the calls in the initializer check the
        // remaining fields and record their faults. Sensitivity defaults by kind: 3 units per
        // second for keys, but 1 for mouse and pad, where it is a factor and 1 leaves the reading
        // unscaled.
        var axis = new InputAxis
        {
            Name = name ?? "",
            Kind = kind,
            Positive = Key("positive"),
            Negative = Key("negative"),
            AltPositive = Key("altPositive"),
            AltNegative = Key("altNegative"),
            Gravity = Num("gravity", 3f, 0f, MaxRate),
            Sensitivity = Num("sensitivity", kind == InputAxisKind.Keys ? 3f : 1f, 0f, MaxRate),
            Dead = Num("dead", 0.001f, 0f, 1f),
            Snap = Flag("snap", true),
            Invert = Flag("invert", false),
            Axis = Whole("axis"),
        };
        return errors.Count > before ? null : axis;
    }
}
