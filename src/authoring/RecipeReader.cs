/*
 * Turns the JSON settings of a tank recipe into checked C# values for the builders. Load comes
 * first and merges a generator entry with the recipe file it names; a reader wraps one JSON
 * object, and Child and Children open nested objects as further readers. Unknown keys are refused
 * on construction, while values are checked only when a getter asks for them. Getters look up the
 * key, convert through ToNumber or a kind test, then check the range, and a bad value ends in an
 * exception built by Fail.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>
/// Reads one object of a recipe strictly: every key must be known, every value of the right kind;
/// a fault names the recipe file and the path inside it.
/// </summary>
internal sealed class RecipeReader
{
    private readonly JsonObject node;
    private readonly string file;
    private readonly string path;

    public RecipeReader(JsonObject node, string file, string path, params string[] allowed)
    {
        // The fields are set before the key check because Fail builds its message location from
        // file and path.
        this.node = node;
        this.file = file;
        this.path = path;
        foreach (var (key, _) in node)
        {
            if (!allowed.Contains(key))
                throw Fail($"'{key}' is not a recipe setting here (expected one of {string.Join(", ", allowed)}).", key);
        }
    }

    public string File => file;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler knows the path ends there. The key may itself be a path: with path "$", the key
    /// "scrollTrack.thickness" is reported at "$.scrollTrack.thickness".
    /// </summary>
    public ContentException Fail(string message, string? key = null) =>
        new(file, key == null ? path : $"{path}.{key}", message);

    /// <summary>
    /// True also for a key whose value is JSON null.
    /// </summary>
    public bool Has(string key) => node.ContainsKey(key);

    public float Number(string key, float fallback, float min = -ContentLimits.MaxMagnitude, float max = ContentLimits.MaxMagnitude)
    {
        // Only an absent key gives the fallback, which is returned without a range check. An
        // explicit null counts as present and fails in ToNumber.
        if (!node.TryGetPropertyValue(key, out var n)) return fallback;
        float v = ToNumber(n, key);
        // Both bounds are inclusive.
        if (v < min || v > max) throw Fail($"must be {ContentLimits.Range(min, max)}, not {v}.", key);
        return v;
    }

    public int Whole(string key, int fallback, int min = 0, int max = 1_000_000)
    {
        // Goes through float, which holds whole numbers exactly up to 16,777,216, well above the
        // default maximum. So 2.0 is accepted as 2, and 2.5 is refused below.
        float v = Number(key, fallback, min, max);
        if (v != MathF.Floor(v)) throw Fail($"must be a whole number, not {v}.", key);
        return (int)v;
    }

    public bool Flag(string key, bool fallback)
    {
        if (!node.TryGetPropertyValue(key, out var n)) return fallback;
        if (n is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValue<bool>();
        throw Fail("must be true or false.", key);
    }

    public string Text(string key, string fallback)
    {
        if (!node.TryGetPropertyValue(key, out var n)) return fallback;
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        throw Fail("must be a string.", key);
    }

    /// <summary>A point or extent on the ground, within the world's bounds.</summary>
    public Vector2 Vec2(string key, Vector2 fallback)
    {
        var a = Numbers(key, 2, -ContentLimits.WorldBound, ContentLimits.WorldBound);
        // Null means the key is absent; a wrong shape or range has already thrown in Numbers.
        return a == null ? fallback : new Vector2(a[0], a[1]);
    }

    /// <summary>A line of points on the ground, [[x, z], ...], with a number of points within bounds.</summary>
    public List<Vector2> Points(string key, int min, int max)
    {
        // Unlike the other getters this one has no fallback, so a missing key is a fault.
        if (!node.TryGetPropertyValue(key, out var n)) throw Fail($"is required: give {min} to {max} points [x, z].", key);
        if (n is not JsonArray a || a.Count < min || a.Count > max) throw Fail($"must be an array of {min} to {max} points [x, z].", key);
        var list = new List<Vector2>(a.Count);
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] is not JsonArray { Count: 2 } pair) throw Fail("must be a point [x, z].", $"{key}[{i}]");
            var point = new Vector2(ToNumber(pair[0], $"{key}[{i}]"), ToNumber(pair[1], $"{key}[{i}]"));
            // The point's Y holds the ground z, not a height.
            if (MathF.Abs(point.X) > ContentLimits.WorldBound || MathF.Abs(point.Y) > ContentLimits.WorldBound)
                throw Fail($"parts must be {ContentLimits.Range(-ContentLimits.WorldBound, ContentLimits.WorldBound)}.", $"{key}[{i}]");
            list.Add(point);
        }
        return list;
    }

    /// <summary>A size: every part within the content's size bounds.</summary>
    public Vector3 Size3(string key, Vector3 fallback)
    {
        var a = Numbers(key, 3, ContentLimits.MinSize, ContentLimits.MaxSize);
        return a == null ? fallback : new Vector3(a[0], a[1], a[2]);
    }

    public Color Colour(string key, Color fallback)
    {
        if (!node.TryGetPropertyValue(key, out var n)) return fallback;
        if (n is JsonArray { Count: 3 or 4 } a)
        {
            var c = a.Select(x => ToNumber(x, key)).ToArray();
            if (c.Any(x => x < 0f || x > 1f)) throw Fail("colour parts must be from 0 to 1.", key);
            // With three parts the colour is opaque: alpha becomes 1.
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        throw Fail("must be a colour [r, g, b] or [r, g, b, a].", key);
    }

    /// <summary>
    /// Gives null when the section is absent, so callers chain "?." and "??" and must repeat their
    /// fallbacks there.
    /// </summary>
    public RecipeReader? Child(string key, params string[] allowed)
    {
        if (!node.TryGetPropertyValue(key, out var n)) return null;
        if (n is JsonObject o) return new RecipeReader(o, file, $"{path}.{key}", allowed);
        throw Fail("must be an object.", key);
    }

    public List<RecipeReader> Children(string key, params string[] allowed)
    {
        var list = new List<RecipeReader>();
        // An absent key gives an empty list, so callers can loop without a null test.
        if (!node.TryGetPropertyValue(key, out var n)) return list;
        if (n is not JsonArray a) throw Fail("must be an array of objects.", key);
        if (a.Count > ContentLimits.MaxRecipeItems) throw Fail($"has {a.Count} entries; at most {ContentLimits.MaxRecipeItems} are allowed.", key);
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] is not JsonObject o) throw Fail("must be an object.", $"{key}[{i}]");
            // The index goes into the child's path, so a fault in the third entry is reported
            // under "key[2]".
            list.Add(new RecipeReader(o, file, $"{path}.{key}[{i}]", allowed));
        }
        return list;
    }

    /// <summary>
    /// Null stands only for an absent key; the array must have exactly count entries, each within
    /// the inclusive bounds.
    /// </summary>
    private float[]? Numbers(string key, int count, float min, float max)
    {
        if (!node.TryGetPropertyValue(key, out var n)) return null;
        if (n is JsonArray a && a.Count == count)
        {
            var parts = a.Select(x => ToNumber(x, key)).ToArray();
            if (parts.Any(x => x < min || x > max)) throw Fail($"parts must be {ContentLimits.Range(min, max)}, not [{string.Join(", ", parts)}].", key);
            return parts;
        }
        throw Fail($"must be an array of {count} numbers.", key);
    }

    private float ToNumber(JsonNode? n, string key)
    {
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            double d = v.GetValue<double>();
            // A finite double too large for a float, such as 1e39, becomes infinity here; the
            // callers' range checks then refuse it.
            if (double.IsFinite(d)) return (float)d;
        }
        throw Fail($"must be a number, not {ValueBinder.Describe(n)}.", key);
    }

    /// <summary>
    /// The recipe a generator entry names ("recipe": "recipes/x.json"), with the entry's own
    /// settings laid over it; without a recipe file the entry alone is the recipe.
    /// </summary>
    public static (JsonObject Recipe, string File, string Path) Load(JsonObject parameters, GeneratorContext context)
    {
        var merged = new JsonObject();
        string file = context.File, path = context.JsonPath;
        // A missing or null "recipe" skips this block, and the entry alone is used with its own
        // file and path.
        if (parameters["recipe"] is { } r)
        {
            if (r is not JsonValue rv || rv.GetValueKind() != JsonValueKind.String)
                throw context.Error("must be the path of a recipe file such as \"recipes/medium.json\".", "recipe");
            string recipePath = rv.GetValue<string>();
            JsonNode loaded;
            try
            {
                loaded = context.LoadJson(recipePath);
            }
            catch (ContentException e)
            {
                // Reported again at the entry's "recipe" setting, with the inner message kept, so
                // the reader sees which entry named the unreadable file.
                throw context.Error($"recipe '{recipePath}' cannot be read: {e.Message}", "recipe");
            }
            if (loaded is not JsonObject ro) throw context.Error($"recipe '{recipePath}' must be a JSON object.", "recipe");
            // Cloned because a JsonNode can have only one parent; adding a node that still belongs
            // to another object would throw.
            foreach (var (k, v) in ro) merged[k] = v?.DeepClone();
            file = recipePath;
            path = "$";
        }
        // Runs second so that the entry wins. The merge is by top-level key only: an entry's
        // "scrollTrack" object replaces the recipe's whole section, and settings it leaves out
        // take their fallbacks, not the recipe's values.
        foreach (var (k, v) in parameters)
        {
            if (k != "recipe") merged[k] = v?.DeepClone();
        }
        return (merged, file, path);
    }
}
