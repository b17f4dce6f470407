using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>The ways <see cref="ContentMutator"/> damages a content file.</summary>
public enum MutationKind
{
    WrongType,
    Missing,
    Unknown,
    Duplicate,
    NonFinite,
    Huge,
    Degenerate,
    HugeArray,
    DeepNesting,
    Truncated,
    Encoding,
    BrokenReference,
    SelfInstancing,
    SelfInstancingMany,
    SelfInstancingIndirect,
    Escape,
    HugeObjectArray,
}

/// <summary>
/// Makes one damaged copy of a content file, the way a careless editor or a hostile user would:
/// values of the wrong type, missing, unknown and repeated properties, numbers beyond any sane
/// range, huge arrays (of copies of an item, or flat arrays of up to millions of objects), deep
/// nesting, cut-off text, broken encodings, escapes that are valid JSON but no text (half a
/// surrogate pair, NUL, control characters), broken references, and templates that contain
/// themselves: once, many times over, or through another template. The same seed always gives the
/// same bytes.
/// </summary>
public sealed class ContentMutator
{
    // Placeholders that survive serialisation and are then swapped for text that a JsonNode cannot hold.
    private const string DuplicateMarker = "\u0001dup\u0001";
    /// <summary>
    /// Wraps text that must appear unquoted in the output. Raw adds it on both sides, and Write
    /// looks for the same marker in its escaped form.
    /// </summary>
    private const string RawMarker = "\u0001raw\u0001";

    /// <summary>
    /// Valid JSON numbers, kept as text so that their spelling survives. 1e39 is past the largest
    /// float (about 3.4e38) but fits a double, 46341 squared is 2147488281 and overflows an int,
    /// and 1e-46 rounds to zero as a float.
    /// </summary>
    private static readonly string[] HugeNumbers =
    {
        "1e39", "-1e39", "1e308", "-1e308", "3.5e38", "1e30", "-1e30", "2147483647", "-2147483648", "46341", "1000000", "1e10",
        "4294967296", "1e-46",
    };

    /// <summary>
    /// NaN and the infinities are not JSON tokens at all, while 1e400 is well-formed JSON but
    /// beyond the range of a double.
    /// </summary>
    private static readonly string[] NonFiniteNumbers = { "NaN", "Infinity", "-Infinity", "1e400", "-1e400" };

    /// <summary>Escapes as they are written in the file: valid JSON, yet half of them no text a game can hold.</summary>
    private static readonly string[] Escapes =
    {
        "\\ud800", "\\udfff", "\\udc00\\ud800", "\\ud800x", "\\ud83d", "\\u0000", "\\u0001", "\\u001b[31m", "\\u007f", "\\u0008\\u000c",
        "\\r\\n", "\\t", "\\u2028", "\\ufeff", "\\ud83d\\ude00",
    };

    /// <summary>
    /// These go in as ordinary strings, so the file still parses and the damage lies only in what
    /// the text refers to.
    /// </summary>
    private static readonly string[] BrokenTargets =
    {
        "/No/Such/Object", "no_such_template", "recipes/missing.json", "../../../../etc/passwd", "/etc/passwd", "", " ",
        "templates/demo_tank.json", "recipes/medium.json", "input.json", "scenes.json", "NoSuchComponent_CS",
    };

    /// <summary>
    /// Each choice draws from this one sequence, so adding, removing or reordering a draw changes
    /// the output for a given seed. A second Mutate call on the same instance continues the
    /// sequence instead of restarting it.
    /// </summary>
    private readonly Random random;
    private readonly string relativePath;
    private readonly byte[] original;

    /// <summary>Files the damage adds to the content tree (new templates), by path under the content folder.</summary>
    public Dictionary<string, byte[]> AddedFiles { get; } = new(StringComparer.Ordinal);

    public ContentMutator(string relativePath, byte[] original, int seed)
    {
        this.relativePath = relativePath;
        // The array is kept by reference, not copied; the methods here only read it, and a caller
        // that changes it changes later mutants.
        this.original = original;
        random = new Random(seed);
    }

    /// <summary>The damaged bytes, and a one-line note of what was done.</summary>
    public (byte[] Bytes, string What) Mutate(MutationKind kind)
    {
        switch (kind)
        {
            case MutationKind.Truncated:
                {
                    int at = random.Next(0, original.Length);
                    return (original[..at], $"cut at byte {at} of {original.Length}");
                }
            case MutationKind.Encoding:
                return Encoding();
        }
        var root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        string what = kind switch
        {
            MutationKind.WrongType => WrongType(nodes),
            MutationKind.Missing => Missing(nodes),
            MutationKind.Unknown => Unknown(nodes),
            MutationKind.Duplicate => Duplicate(nodes),
            MutationKind.NonFinite => ReplaceNumber(nodes, NonFiniteNumbers),
            MutationKind.Huge => ReplaceNumber(nodes, HugeNumbers),
            MutationKind.Degenerate => Degenerate(nodes),
            MutationKind.HugeArray => HugeArray(nodes),
            MutationKind.DeepNesting => DeepNesting(nodes),
            MutationKind.BrokenReference => BrokenReference(nodes),
            MutationKind.SelfInstancing => SelfInstancing(root, nodes),
            MutationKind.SelfInstancingMany => SelfInstancingMany(root, nodes),
            MutationKind.SelfInstancingIndirect => SelfInstancingIndirect(root, nodes),
            MutationKind.Escape => Escape(nodes),
            MutationKind.HugeObjectArray => HugeObjectArray(root, nodes),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        return (System.Text.Encoding.UTF8.GetBytes(Write(root)), what);
    }

    /// <summary>
    /// Lists a node before its descendants, so the root comes first. A JSON null is a C# null here,
    /// with no parent or path to work from, and is left out; it can never be a target.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o)
        {
            foreach (var (_, v) in o)
            {
                if (v != null) Collect(v, into);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var v in a)
            {
                if (v != null) Collect(v, into);
            }
        }
    }

    /// <summary>
    /// Gives each item the same chance. The list must not be empty: Next(0) returns 0 and the index
    /// then throws.
    /// </summary>
    private T Pick<T>(IReadOnlyList<T> list) => list[random.Next(list.Count)];

    /// <summary>Puts a value in the place of a node; the root cannot be replaced and is left as it is.</summary>
    private static void Replace(JsonNode node, JsonNode? with)
    {
        // The new value must not have a parent yet, or the assignment throws. The old node is
        // detached by it, so callers read its path beforehand.
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[node.GetElementIndex()] = with;
                break;
        }
    }

    /// <summary>
    /// Makes a string node that Write later replaces by the bare text: Raw("1e39") ends up as 1e39
    /// without quotes. The text is not checked, so it may be invalid JSON.
    /// </summary>
    private static JsonNode Raw(string text) => JsonValue.Create(RawMarker + text + RawMarker)!;

    private string WrongType(List<JsonNode> nodes)
    {
        // The root has no parent and cannot be replaced, so it is filtered out. The file therefore
        // needs at least one non-null value below the root.
        var target = Pick(nodes.Where(n => n.Parent != null).ToList());
        JsonNode?[] others = { "text", 7, -3.5, true, null, new JsonArray(), new JsonObject(), new JsonArray(1, 2), new JsonObject { ["ref"] = 5 } };
        var with = Pick(others)?.DeepClone();
        var path = target.GetPath();
        Replace(target, with);
        return $"{path} = {with?.ToJsonString() ?? "null"}";
    }

    private string Missing(List<JsonNode> nodes)
    {
        var target = Pick(nodes.Where(n => n.Parent != null).ToList());
        var path = target.GetPath();
        // The path was read first because removal detaches the node. Removing an array item also
        // shifts the later items down by one.
        if (target.Parent is JsonObject o) o.Remove(target.GetPropertyName());
        else if (target.Parent is JsonArray a) a.RemoveAt(target.GetElementIndex());
        return $"removed {path}";
    }

    private string Unknown(List<JsonNode> nodes)
    {
        var target = Pick(nodes.OfType<JsonObject>().ToList());
        target["Unknown_Field"] = 1;
        return $"{target.GetPath()}.Unknown_Field added";
    }

    private string Duplicate(List<JsonNode> nodes)
    {
        // An empty object has no key to repeat; if there are no others, an unknown property is
        // added instead.
        var objects = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
        if (objects.Count == 0) return Unknown(nodes);
        var target = Pick(objects);
        // A JsonObject cannot hold a key twice, so the repeat goes in under a marked key that
        // Write strips. A number is repeated as 1234.5; other values are cloned, since a node can
        // have only one parent.
        var (key, value) = target.ElementAt(random.Next(target.Count));
        // The repeat carries a different value, so a loader that keeps either one is seen.
        target[DuplicateMarker + key] = value is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? 1234.5 : value?.DeepClone();
        return $"{target.GetPath()}.{key} given twice";
    }

    private string ReplaceNumber(List<JsonNode> nodes, string[] texts)
    {
        // This compares references, so only callers passing the HugeNumbers array itself reach the
        // placement branch, and only they spend this draw. One time in four it tries a whole
        // vector; if no object can take one, a single number is replaced as usual.
        if (texts == HugeNumbers && random.Next(4) == 0 &&
            Place(nodes, new[] { "position", "rotation", "scale" }, new[] { "[1e39, 0, 0]", "[1e30, 0, 0]", "[0, 1e6, 0]", "[1e308, 1, 1]", "[3e38, 3e38, 3e38]" }, out var placed))
            return placed;
        var numbers = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
        var text = Pick(texts);
        if (numbers.Count == 0) return WrongType(nodes);
        var target = Pick(numbers);
        var path = target.GetPath();
        Replace(target, Raw(text));
        return $"{path} = {text}";
    }

    /// <summary>Objects of a scene or template tree: where a placement property can be put.</summary>
    private static List<JsonObject> Placed(List<JsonNode> nodes) =>
        nodes.OfType<JsonObject>().Where(o => o["name"] is JsonValue && (o.ContainsKey("components") || o.ContainsKey("children") || o.ContainsKey("template") || o.ContainsKey("generator"))).ToList();

    /// <summary>Sets a placement property (position, rotation, scale) of an object; false when the file has none.</summary>
    private bool Place(List<JsonNode> nodes, string[] keys, string[] values, out string what)
    {
        // Setting the key overwrites an existing value or adds the property. The vector goes in as
        // raw text, which keeps spellings such as 1e39 exactly.
        var objects = Placed(nodes);
        what = "";
        if (objects.Count == 0) return false;
        var target = Pick(objects);
        var key = Pick(keys);
        var value = Pick(values);
        target[key] = Raw(value);
        what = $"{target.GetPath()}.{key} = {value}";
        return true;
    }

    private string Degenerate(List<JsonNode> nodes)
    {
        // With both a placeable object and a three-number array in the file, the odds are 1/3 for
        // a scale, 2/3 × 2/3 = 4/9 for a vector and 2/9 for a single number.
        if (random.Next(3) == 0 && Place(nodes, new[] { "scale" }, new[] { "[0, 0, 0]", "[0, 1, 1]", "[-1, 1, 1]", "[1e-30, 1e-30, 1e-30]" }, out var placed))
            return placed;
        var vectors = nodes.OfType<JsonArray>().Where(a => a.Count == 3 && a.All(x => x is JsonValue v && v.GetValueKind() == JsonValueKind.Number)).ToList();
        if (vectors.Count > 0 && random.Next(3) > 0)
        {
            var target = Pick(vectors);
            var with = random.Next(3) switch
            {
                0 => new JsonArray(0, 0, 0),
                1 => new JsonArray(-1, -1, -1),
                _ => new JsonArray(0, 1, 1),
            };
            var path = target.GetPath();
            Replace(target, with);
            return $"{path} = {with.ToJsonString()}";
        }
        // A new array is never the HugeNumbers reference, so ReplaceNumber goes straight to single
        // numbers.
        return ReplaceNumber(nodes, new[] { "0", "-1", "-0.5", "-100" });
    }

    private string HugeArray(List<JsonNode> nodes)
    {
        var arrays = nodes.OfType<JsonArray>().Where(a => a.Count > 0).ToList();
        if (arrays.Count == 0) return ReplaceNumber(nodes, HugeNumbers);
        var target = Pick(arrays);
        // The count is then capped by the length of the first item: at 1000 characters the cap is
        // 40,000, so 200,000 shrinks to 40,000 while 20,000 stays. At least two copies remain
        // however long the item is.
        int count = random.Next(2) == 0 ? 200_000 : 20_000;
        var first = target[0]?.ToJsonString() ?? "null";
        // Far past the 16 MB a content file may hold, yet never beyond what a JSON writer can hold in one value.
        count = Math.Min(count, Math.Max(2, 40_000_000 / first.Length));
        var path = target.GetPath();
        Replace(target, Raw("[" + string.Join(",", Enumerable.Repeat(first, count)) + "]"));
        return $"{path} = {count} copies of its first item";
    }

    private string DeepNesting(List<JsonNode> nodes)
    {
        var target = Pick(nodes.Where(n => n.Parent != null).ToList());
        var path = target.GetPath();
        if (random.Next(2) == 0)
        {
            int depth = random.Next(2) == 0 ? 100 : 5000;
            // Built as text, so the node tree and its writer need not hold 5000 levels. Both
            // depths exceed the 64 levels System.Text.Json reads by default.
            Replace(target, Raw(new string('[', depth) + (target.ToJsonString()) + new string(']', depth)));
            return $"{path} nested in {depth} arrays";
        }
        // Objects inside objects as children: deep, but within the parser's limit.
        var chain = new JsonObject { ["name"] = "Deep" };
        var tip = chain;
        // Each step adds an array and an object, so the head and its 25 links are 51 levels deep.
        // The depth of the place where the chain is attached comes on top.
        for (int i = 0; i < 25; i++)
        {
            var next = new JsonObject { ["name"] = "Deep" + i };
            tip["children"] = new JsonArray(next);
            tip = next;
        }
        var objects = nodes.OfType<JsonObject>().Where(o => o.ContainsKey("name")).ToList();
        if (objects.Count == 0)
        {
            Replace(target, chain);
            return $"{path} = a chain of 25 objects";
        }
        var owner = Pick(objects);
        owner["children"] = new JsonArray(chain);
        return $"{owner.GetPath()}.children = a chain of 25 objects";
    }

    private string BrokenReference(List<JsonNode> nodes)
    {
        var strings = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
        // References, template and recipe names and scene-list files are the strings that point somewhere.
        var pointing = strings.Where(n => n.Parent is JsonObject && n.GetPropertyName() is "ref" or "template" or "recipe" or "file" or "component" or "generator" or "type").ToList();
        // Three times in four the pick is limited to the pointing strings, if there are any.
        // Otherwise any string may be hit, including those in arrays.
        var pool = pointing.Count > 0 && random.Next(4) > 0 ? pointing : strings;
        if (pool.Count == 0) return WrongType(nodes);
        var target = Pick(pool);
        var with = Pick(BrokenTargets);
        var path = target.GetPath();
        Replace(target, with);
        return $"{path} = \"{with}\"";
    }

    private string SelfInstancing(JsonNode root, List<JsonNode> nodes)
    {
        // A string name and an object root mark a file that can be instanced by its own name.
        // Either the whole root becomes such an instance, or one is added among its children.
        if (root is JsonObject file && file["name"] is JsonValue nv && nv.GetValueKind() == JsonValueKind.String && file["root"] is JsonObject top)
        {
            var name = nv.GetValue<string>();
            if (random.Next(2) == 0)
            {
                file["root"] = new JsonObject { ["template"] = name };
                return $"$.root = an instance of '{name}' itself";
            }
            // Children that are missing or not an array are replaced by an empty array, so the Add
            // below has a target.
            if (top["children"] is not JsonArray children) top["children"] = children = new JsonArray();
            children.Add(new JsonObject { ["template"] = name, ["name"] = "Self" });
            return $"$.root.children gets an instance of '{name}' itself";
        }
        // A scene instancing a template inside an instance of itself through its overrides.
        var instances = nodes.OfType<JsonObject>().Where(o => o["template"] is JsonValue).ToList();
        if (instances.Count == 0) return BrokenReference(nodes);
        var inst = Pick(instances);
        if (inst["children"] is not JsonArray extra) inst["children"] = extra = new JsonArray();
        // The template value already belongs to the instance, so it must be cloned before a second
        // object can hold it.
        extra.Add(new JsonObject { ["template"] = inst["template"]!.DeepClone(), ["name"] = "Again" });
        return $"{inst.GetPath()}.children gets another '{inst["template"]}'";
    }

    /// <summary>The template a file defines, or the template its instances name; null when it has neither.</summary>
    private static string? TemplateName(JsonNode root, List<JsonNode> nodes)
    {
        if (root is JsonObject file && file["name"] is JsonValue nv && nv.GetValueKind() == JsonValueKind.String && file["root"] is JsonObject) return nv.GetValue<string>();
        return nodes.OfType<JsonObject>().Select(o => o["template"]).OfType<JsonValue>()
            .Where(v => v.GetValueKind() == JsonValueKind.String).Select(v => v.GetValue<string>()).FirstOrDefault();
    }

    /// <summary>An object of the file's tree that can take children: a template's root, a scene object or instance; null when there is none.</summary>
    private JsonObject? Holder(JsonNode root, List<JsonNode> nodes)
    {
        if (root is JsonObject file && file["root"] is JsonObject top) return top;
        var placed = Placed(nodes);
        return placed.Count == 0 ? null : Pick(placed);
    }

    private static JsonArray Children(JsonObject holder)
    {
        if (holder["children"] is not JsonArray children) holder["children"] = children = new JsonArray();
        return children;
    }

    private string SelfInstancingMany(JsonNode root, List<JsonNode> nodes)
    {
        var name = TemplateName(root, nodes);
        var holder = Holder(root, nodes);
        if (name == null || holder == null) return SelfInstancing(root, nodes);
        // Two copies of itself per copy doubles at every level: a million objects twenty levels down.
        int copies = random.Next(2, 5);
        var children = Children(holder);
        for (int i = 0; i < copies; i++) children.Add(new JsonObject { ["template"] = name, ["name"] = "Self" + i });
        return $"{holder.GetPath()}.children gets {copies} instances of '{name}'";
    }

    private string SelfInstancingIndirect(JsonNode root, List<JsonNode> nodes)
    {
        var holder = Holder(root, nodes);
        if (holder == null) return SelfInstancing(root, nodes);
        // New template files close the loop through other files: this template (or, in any other
        // file, a new one) holds a template that holds it again, one or two files further on.
        bool isTemplate = root is JsonObject file && file["root"] is JsonObject && file["name"] is JsonValue;
        int depth = random.Next(1, 3);
        var names = Enumerable.Range(0, depth + (isTemplate ? 0 : 1)).Select(i => $"Fuzz_Loop_{i}").ToList();
        var start = isTemplate ? TemplateName(root, nodes)! : names[^1];
        var loop = new List<string> { start };
        loop.AddRange(names.Take(depth));
        for (int i = 0; i < loop.Count; i++)
        {
            var next = i + 1 < loop.Count ? loop[i + 1] : start;
            if (i == 0 && isTemplate) continue;
            var text = new JsonObject { ["name"] = loop[i], ["root"] = new JsonObject { ["name"] = loop[i], ["children"] = new JsonArray(new JsonObject { ["template"] = next }) } };
            AddedFiles[$"templates/{loop[i].ToLowerInvariant()}.json"] = System.Text.Encoding.UTF8.GetBytes(text.ToJsonString());
        }
        Children(holder).Add(new JsonObject { ["template"] = loop.Count > 1 ? loop[isTemplate ? 1 : 0] : start, ["name"] = "Loop" });
        return $"{holder.GetPath()}.children starts the loop {string.Join(" -> ", loop.Append(start))}";
    }

    private string Escape(List<JsonNode> nodes)
    {
        var escape = Pick(Escapes);
        var strings = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
        var objects = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
        if (objects.Count > 0 && (strings.Count == 0 || random.Next(3) == 0))
        {
            // In a property name: a key holding the escape, beside the file's own keys.
            var target = Pick(objects);
            var (key, value) = target.ElementAt(random.Next(target.Count));
            var escapedKey = JsonEncodedText.Encode(key, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
            target[RawMarker + "\"" + Insert(escapedKey, escape) + "\"" + RawMarker] = value?.DeepClone();
            target.Remove(key);
            return $"{target.GetPath()}.{key} renamed with {escape}";
        }
        if (strings.Count == 0) return WrongType(nodes);
        var str = Pick(strings);
        var path = str.GetPath();
        var text = JsonEncodedText.Encode(str.GetValue<string>(), System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
        Replace(str, Raw("\"" + Insert(text, escape) + "\""));
        return $"{path} gets {escape}";
    }

    /// <summary>The escape put into escaped text at a random place between its characters (never inside one of its own escapes).</summary>
    private string Insert(string escapedText, string escape)
    {
        var places = Enumerable.Range(0, escapedText.Length + 1).Where(i => i == 0 || escapedText[i - 1] != '\\').ToList();
        int at = Pick(places);
        return escapedText[..at] + escape + escapedText[at..];
    }

    private string HugeObjectArray(JsonNode root, List<JsonNode> nodes)
    {
        int[] counts = { 20_001, 65_537, 263_170, 1_000_000, 4_000_000 };
        int count = Pick(counts);
        string[] items = { "{}", "{\"name\":\"A\"}", "{\"type\":\"Transform\"}", "[]" };
        var item = Pick(items);
        // Children, components and the scene's own objects are the arrays whose items each cost an object.
        var arrays = nodes.OfType<JsonArray>().Where(a => a.Parent is JsonObject && a.GetPropertyName() is "children" or "components" or "objects").ToList();
        JsonNode target;
        string where;
        if (arrays.Count > 0 && random.Next(3) > 0)
        {
            target = Pick(arrays);
            where = target.GetPath();
        }
        else if (Holder(root, nodes) is { } holder)
        {
            target = Children(holder);
            where = holder.GetPath() + ".children";
        }
        else
        {
            return HugeArray(nodes);
        }
        // Up to the 16 MB a file may have and a little past it, where the reader refuses it unparsed.
        count = Math.Min(count, 20_000_000 / (item.Length + 1));
        var text = new StringBuilder(count * (item.Length + 1) + 2).Append('[');
        for (int i = 0; i < count; i++) text.Append(i == 0 ? "" : ",").Append(item);
        Replace(target, Raw(text.Append(']').ToString()));
        return $"{where} = {count} x {item}";
    }

    private (byte[], string) Encoding()
    {
        byte[][] bad =
        {
            new byte[] { 0xFF },
            new byte[] { 0xC3 },
            new byte[] { 0xED, 0xA0, 0x80 },
            new byte[] { 0xC0, 0xAF },
            new byte[] { 0x00 },
            new byte[] { 0xF8, 0x88, 0x80, 0x80, 0x80 },
        };
        int choice = random.Next(bad.Length + 2);
        if (choice == bad.Length)
        {
            var utf16 = System.Text.Encoding.Unicode.GetPreamble().Concat(System.Text.Encoding.Unicode.GetBytes(System.Text.Encoding.UTF8.GetString(original))).ToArray();
            return (utf16, "re-encoded as UTF-16");
        }
        if (choice == bad.Length + 1)
        {
            // Valid UTF-8 with a byte-order mark, as some editors save it: every reader must take it.
            return (System.Text.Encoding.UTF8.GetPreamble().Concat(original).ToArray(), "a UTF-8 byte-order mark put in front");
        }
        // Inside a string when there is one, where a lenient reader would carry the bytes along.
        var quotes = Enumerable.Range(0, original.Length).Where(i => original[i] == (byte)'"').ToList();
        int at = quotes.Count > 0 ? Pick(quotes) + 1 : random.Next(original.Length + 1);
        var bytes = original[..at].Concat(bad[choice]).Concat(original[at..]).ToArray();
        return (bytes, $"bytes {Convert.ToHexString(bad[choice])} at {at}");
    }

    /// <summary>Serialises, then swaps the placeholders for repeated keys and raw number text.</summary>
    private static string Write(JsonNode root)
    {
        var text = root.ToJsonString(new JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        // The serialiser escapes the control characters in the markers, so the search needs their
        // escaped form. Both calls must use the same encoder as the options above, or the markers
        // could be missed.
        var dup = JsonEncodedText.Encode(DuplicateMarker, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
        var raw = JsonEncodedText.Encode(RawMarker, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
        text = text.Replace("\"" + dup, "\"", StringComparison.Ordinal);
        var sb = new StringBuilder();
        int pos = 0;
        while (true)
        {
            int start = text.IndexOf("\"" + raw, pos, StringComparison.Ordinal);
            if (start < 0) break;
            // The search starts behind the opening marker so that it cannot match itself. An
            // escaped marker is 15 characters long: for 1e39 with start 0, the text begins at 16,
            // end is 20 and pos becomes 36, just past the closing quote.
            int end = text.IndexOf(raw + "\"", start + raw.Length + 1, StringComparison.Ordinal);
            sb.Append(text, pos, start - pos);
            var inner = text.Substring(start + 1 + raw.Length, end - start - 1 - raw.Length);
            // Text containing quotes was escaped when it was stored as a string; reading it back
            // as a JSON string restores it, so [{\"a\":1}] becomes [{"a":1}].
            sb.Append(JsonSerializer.Deserialize<string>("\"" + inner + "\""));
            pos = end + raw.Length + 1;
        }
        sb.Append(text, pos, text.Length - pos);
        return sb.ToString();
    }

    public override string ToString() => relativePath;
}
