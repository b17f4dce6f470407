using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// Turns object entries as written in files into plain object trees: template instances are copied
/// in with their overrides applied, generator entries are replaced by what the generator makes.
/// Every piece is marked with the file and JSON path it came from. One expander serves one file or
/// one instantiation, and holds it to <see cref="ContentLimits.MaxObjects"/> objects as it goes, so a
/// template that multiplies (or a file of a million empty children) stops at the bound instead of
/// filling the memory first; a template found inside its own copy is refused before it is copied.
/// </summary>
internal sealed class Expander(ContentLibrary library, BindContext ctx)
{
    public static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children",
    };

    private static readonly HashSet<string> PlacementKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale",
    };

    private static readonly HashSet<string> OverrideKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "overrides", "children",
    };

    private const int MaxDepth = 24;

    // The templates being copied, outermost first: meeting one of them again is a template inside itself.
    private readonly List<string> expanding = new();
    private int objects;

    /// <summary>True once the object bound is passed: nothing more is expanded.</summary>
    public bool Full => objects > ContentLimits.MaxObjects;

    /// <summary>Expands a template's root for an instantiation or a check of the template.</summary>
    public JsonObject? ExpandTemplate(Template template)
    {
        expanding.Add(template.Name);
        try
        {
            return Expand(template.Root, template.File, "$.root", null, newScope: true);
        }
        finally
        {
            expanding.RemoveAt(expanding.Count - 1);
        }
    }

    // The names of the objects being expanded, outermost first, so a fault names its object by path.
    private readonly List<string> names = new();

    // Set by an instance or generator entry whose own name is already on the path: the root it
    // expands into takes that name, not its own.
    private bool namePlaced;

    /// <summary>Expands an entry; null when it is unusable or past the object bound (the fault is recorded).</summary>
    public JsonObject? Expand(JsonObject raw, string file, string path, JsonObject? scope, bool newScope = false, int depth = 0)
    {
        bool placed = namePlaced;
        namePlaced = false;
        var name = placed ? null : NameOf(raw) ?? (raw.ContainsKey("generator") ? null : "Object");
        if (name != null) names.Add(name);
        try
        {
            return ExpandEntry(raw, file, path, scope, newScope, depth);
        }
        finally
        {
            if (name != null) names.RemoveAt(names.Count - 1);
        }
    }

    private JsonObject? ExpandEntry(JsonObject raw, string file, string path, JsonObject? scope, bool newScope, int depth)
    {
        if (Full) return null;
        if (depth > MaxDepth)
        {
            Fail(file, path, $"templates nest too deeply (more than {MaxDepth} inside one another).");
            return null;
        }
        if (raw.ContainsKey("template")) return ExpandInstance(raw, file, path, scope, depth);
        if (raw.ContainsKey("generator")) return ExpandGenerated(raw, file, path, scope, depth);

        if (++objects > ContentLimits.MaxObjects)
        {
            Fail(file, path, $"more than {ContentLimits.MaxObjects} objects; the rest were left out.");
            return null;
        }
        var node = new JsonObject();
        var own = newScope ? node : scope;
        ctx.Sources.Mark(node, file, path, own);
        foreach (var (key, value) in raw)
        {
            if (!ObjectKeys.Contains(key))
            {
                Fail(file, $"{path}.{key}", $"'{key}' is not an object property (expected one of {string.Join(", ", ObjectKeys)}).");
                continue;
            }
            if (key == "children") continue;
            // Refused before it is copied: a list of a million components would cost the memory first.
            if (key == "components" && value is JsonArray { Count: > ContentLimits.MaxComponents } many)
            {
                Fail(file, $"{path}.components", $"an object has at most {ContentLimits.MaxComponents} components; none of these {many.Count} were added.");
                continue;
            }
            node[key] = value?.DeepClone();
        }
        var children = new JsonArray();
        if (raw["children"] is { } ch)
        {
            if (ch is not JsonArray arr)
            {
                Fail(file, $"{path}.children", "must be an array of objects.");
            }
            else
            {
                for (int i = 0; i < arr.Count && !Full; i++)
                {
                    var childPath = $"{path}.children[{i}]";
                    if (arr[i] is not JsonObject co)
                    {
                        Fail(file, childPath, "must be an object.");
                        continue;
                    }
                    var child = Expand(co, file, childPath, own, false, depth);
                    if (child != null) children.Add(child);
                    else ctx.AddHole(node, NameOf(co));
                }
            }
        }
        node["children"] = children;
        return node;
    }

    /// <summary>The text at a key that names a template or generator; null, with the fault reported, when it is not text.</summary>
    private string? NameAt(JsonObject raw, string key, string file, string path)
    {
        if (raw[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        Fail(file, $"{path}.{key}", $"must be a {key} name.");
        return null;
    }

    private JsonObject? ExpandInstance(JsonObject raw, string file, string path, JsonObject? scope, int depth)
    {
        var name = NameAt(raw, "template", file, path);
        if (name == null) return null;
        var template = library.FindTemplate(name);
        if (template == null)
        {
            // A template whose own file is broken has its fault reported at that file, once.
            if (!library.NoteBrokenTemplate(name)) Fail(file, $"{path}.template", $"template '{name}' does not exist.");
            return null;
        }
        foreach (var (key, _) in raw)
        {
            if (key != "template" && !OverrideKeys.Contains(key))
                Fail(file, $"{path}.{key}", $"'{key}' cannot be set on a template instance (expected one of {string.Join(", ", OverrideKeys)}).");
        }
        int cycle = expanding.IndexOf(template.Name);
        if (cycle >= 0)
        {
            var chain = string.Join(" → ", expanding.Skip(cycle).Append(template.Name));
            Fail(file, $"{path}.template", $"template '{template.Name}' instantiates itself ({chain}); a template cannot hold a copy of itself.");
            return null;
        }
        expanding.Add(template.Name);
        JsonObject? node;
        try
        {
            namePlaced = true;
            node = Expand(template.Root, template.File, "$.root", null, newScope: true, depth + 1);
        }
        finally
        {
            expanding.RemoveAt(expanding.Count - 1);
        }
        if (node == null) return null;
        ApplyOverrides(node, raw, file, path, scope, depth);
        return node;
    }

    private JsonObject? ExpandGenerated(JsonObject raw, string file, string path, JsonObject? scope, int depth)
    {
        var name = NameAt(raw, "generator", file, path);
        if (name == null) return null;
        var generator = library.FindGenerator(name);
        if (generator == null)
        {
            Fail(file, $"{path}.generator", $"generator '{name}' does not exist (known: {string.Join(", ", library.GeneratorNames)}).");
            return null;
        }
        var parameters = new JsonObject();
        foreach (var (key, value) in raw)
        {
            if (key != "generator" && !OverrideKeys.Contains(key)) parameters[key] = value?.DeepClone();
        }
        JsonObject generated;
        try
        {
            generated = library.Generate(generator, parameters, new GeneratorContext(library, file, path));
        }
        catch (ContentException e)
        {
            ctx.Errors.AddRange(e.Errors);
            return null;
        }
        namePlaced = NameOf(raw) != null;
        var node = Expand(generated, file, path + "<generated>", null, newScope: true, depth + 1);
        if (node == null) return null;
        ApplyOverrides(node, raw, file, path, scope, depth);
        return node;
    }

    private void ApplyOverrides(JsonObject node, JsonObject raw, string file, string path, JsonObject? scope, int depth)
    {
        ctx.Sources.MarkPlacement(node, file, path);
        foreach (var (key, value) in raw)
        {
            var at = $"{path}.{key}";
            if (PlacementKeys.Contains(key))
            {
                var copy = value?.DeepClone();
                node[key] = copy;
                if (copy != null) ctx.Sources.Mark(copy, file, at, scope);
            }
            else if (key == "components")
            {
                OverrideComponents(node, value, file, at, scope);
            }
            else if (key == "overrides")
            {
                if (value is not JsonArray list)
                {
                    Fail(file, at, "must be an array of {\"path\": \"Child/Grandchild\", ...} entries.");
                    continue;
                }
                for (int i = 0; i < list.Count; i++) OverrideDescendant(node, list[i], file, $"{at}[{i}]", scope, depth);
            }
            else if (key == "children")
            {
                if (value is not JsonArray extra)
                {
                    Fail(file, at, "must be an array of objects.");
                    continue;
                }
                var children = (JsonArray)node["children"]!;
                for (int i = 0; i < extra.Count && !Full; i++)
                {
                    if (extra[i] is not JsonObject co) Fail(file, $"{at}[{i}]", "must be an object.");
                    else if (Expand(co, file, $"{at}[{i}]", scope, false, depth) is { } child) children.Add(child);
                    else ctx.AddHole(node, NameOf(co));
                }
            }
        }
    }

    private void OverrideDescendant(JsonObject root, JsonNode? entry, string file, string at, JsonObject? scope, int depth)
    {
        if (entry is not JsonObject o || o["path"] is not JsonValue pv || pv.GetValueKind() != JsonValueKind.String)
        {
            Fail(file, at, "must be an object with a \"path\" string.");
            return;
        }
        var target = root;
        foreach (var name in pv.GetValue<string>().Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = ((JsonArray)target["children"]!).OfType<JsonObject>()
                .FirstOrDefault(c => c["name"] is JsonValue n && n.GetValueKind() == JsonValueKind.String && n.GetValue<string>() == name);
            if (next == null)
            {
                Fail(file, $"{at}.path", $"the template has no object '{pv.GetValue<string>()}'.");
                return;
            }
            target = next;
        }
        var rest = new JsonObject();
        foreach (var (key, value) in o)
        {
            if (key == "path") continue;
            if (key is "overrides" || !OverrideKeys.Contains(key))
            {
                Fail(file, $"{at}.{key}", $"'{key}' cannot be overridden here.");
                continue;
            }
            rest[key] = value?.DeepClone();
        }
        ApplyOverrides(target, rest, file, at, scope, depth);
    }

    private void OverrideComponents(JsonObject node, JsonNode? value, string file, string at, JsonObject? scope)
    {
        if (value is not JsonObject byType)
        {
            Fail(file, at, "must be an object {\"ComponentType\": {\"Field\": value}}.");
            return;
        }
        var components = node["components"] as JsonArray;
        foreach (var (typeName, fields) in byType)
        {
            var target = components?.OfType<JsonObject>().FirstOrDefault(c =>
                c["type"] is JsonValue t && t.GetValueKind() == JsonValueKind.String && t.GetValue<string>() == typeName);
            if (target == null)
            {
                Fail(file, $"{at}.{typeName}", $"the object has no {typeName} to override.");
                continue;
            }
            if (fields is not JsonObject fo)
            {
                Fail(file, $"{at}.{typeName}", "must be an object of field values.");
                continue;
            }
            foreach (var (field, v) in fo)
            {
                var copy = v?.DeepClone();
                target[field] = copy;
                if (copy != null) ctx.Sources.Mark(copy, file, $"{at}.{typeName}.{field}", scope);
            }
        }
    }

    /// <summary>
    /// The name an entry's object would have had: its own, else (for an instance) its template's
    /// root's; null when only the generator that failed would have known it.
    /// </summary>
    public string? NameOf(JsonObject raw, int depth = 0)
    {
        if (raw["name"] is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        if (depth < MaxDepth && raw["template"] is JsonValue t && t.GetValueKind() == JsonValueKind.String &&
            library.FindTemplateFile(t.GetValue<string>()) is { } template) return NameOf(template.Root, depth + 1);
        return null;
    }

    private void Fail(string file, string path, string message) =>
        ctx.Errors.Add(new ContentError(file, path, message) { ObjectPath = names.Count > 0 ? "/" + string.Join("/", names) : null });
}
