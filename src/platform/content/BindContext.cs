using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>The state of building one object tree: faults found, and references waiting for the tree to exist.</summary>
public sealed class BindContext
{
    private readonly List<(JsonNode Node, Type Type, Action<object?> Assign)> references = new();
    private readonly List<Action> afterReferences = new();

    internal BindContext(ContentLibrary library, string file, SourceMap sources)
    {
        Library = library;
        File = file;
        Sources = sources;
    }

    public ContentLibrary Library { get; }

    /// <summary>The file being loaded (the scene or template file).</summary>
    public string File { get; }

    public SourceMap Sources { get; }

    public List<ContentError> Errors { get; } = new();

    internal Dictionary<JsonObject, GameObject> Objects { get; } = new(ReferenceEqualityComparer.Instance);

    internal List<GameObject> TopLevel { get; } = new();

    // Entries that could not be made (a generator or template that failed), by the object they were
    // to go under (null: the top level) and their name (null: unknown): references into them are
    // follow-ons of a fault already reported, not faults of their own.
    private readonly HashSet<(JsonObject? Parent, string? Name)> holes = new();
    private readonly HashSet<(GameObject Object, string Type)> failedComponents = new();

    internal void AddHole(JsonObject? parent, string? name) => holes.Add((parent, name));

    internal void AddFailedComponent(GameObject go, string type) => failedComponents.Add((go, type));

    /// <summary>Every component built, with the entry it was built from, for the checks of what it declares.</summary>
    internal List<(Component Component, JsonObject Entry)> Components { get; } = new();

    /// <summary>Records a fault at a node (or at a property of an object when the value is missing).</summary>
    public void Fail(JsonNode at, string message, JsonObject? owner = null, string? property = null)
    {
        var o = Sources.Locate(at, File);
        var path = o.JsonPath;
        if (at == owner && property != null) path += "." + property;
        Errors.Add(new ContentError(o.File, path, message) { ObjectPath = ObjectOf(at) is { } go ? PathOf(go) : null });
    }

    /// <summary>The object built from the nearest object entry holding a node.</summary>
    private GameObject? ObjectOf(JsonNode node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n is JsonObject o && Objects.TryGetValue(o, out var go)) return go;
        }
        return null;
    }

    /// <summary>An object by its name and its ancestors' names, from the top: "/Player_Tank/MainBody".</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return "/" + string.Join("/", names);
    }

    /// <summary>
    /// Runs the library's tree checks on every object built, once the tree is whole. A fault of an
    /// object placed from a template is told where it was placed, since its overrides made it so.
    /// </summary>
    internal void RunTreeChecks()
    {
        if (Library.TreeChecks.Count == 0) return;
        foreach (var (node, go) in Objects)
        {
            foreach (var check in Library.TreeChecks)
            {
                if (check(go) is not { } fault) continue;
                if (Sources.PlacedAt(node) is { } placed) Errors.Add(new ContentError(placed.File, placed.JsonPath, fault) { ObjectPath = PathOf(go) });
                else Fail(node, fault);
            }
        }
    }

    internal void QueueReference(JsonNode node, Type type, Action<object?> assign) => references.Add((node, type, assign));

    /// <summary>Runs after every reference is resolved, in the order queued.</summary>
    internal void AfterReferences(Action action) => afterReferences.Add(action);

    /// <summary>Resolves every queued reference now that all objects exist.</summary>
    internal void ResolveReferences()
    {
        foreach (var (node, type, assign) in references)
        {
            try
            {
                assign(Resolve(node, type));
            }
            catch (FormatException e)
            {
                Fail(node, e.Message);
            }
        }
        references.Clear();
        foreach (var action in afterReferences) action();
        afterReferences.Clear();
        foreach (var (component, entry) in Components) Declarations.Check(component, entry, this);
        Components.Clear();
    }

    private object? Resolve(JsonNode node, Type type)
    {
        if (node is not JsonObject o || o["ref"] is not JsonValue rv || rv.GetValueKind() != JsonValueKind.String)
            throw new FormatException("a reference is {\"ref\": \"/Path/To/Object\"} with an optional \"component\": \"Type\".");
        foreach (var (k, _) in o)
        {
            if (k is not ("ref" or "component")) throw new FormatException($"'{k}' is not part of a reference.");
        }
        var path = rv.GetValue<string>();
        var origin = Sources.Locate(node, File);
        var target = FindObject(path, origin.Scope);
        if (target == null)
        {
            if (InHole(path, origin.Scope)) return null;
            throw new FormatException($"no object at '{path}'.");
        }
        string? componentName = o["component"] is JsonValue cv && cv.GetValueKind() == JsonValueKind.String ? cv.GetValue<string>() : null;
        if (componentName != null)
        {
            var ct = Library.Types.Find(componentName) ?? throw new FormatException($"'{componentName}' is not a component type.");
            var comp = target.GetComponent(ct);
            if (comp == null && failedComponents.Contains((target, componentName))) return null;
            if (comp == null) throw new FormatException($"'{path}' has no {componentName}.");
            if (!type.IsInstanceOfType(comp)) throw new FormatException($"a {componentName} cannot go in a field of type {type.Name}.");
            return comp;
        }
        if (type == typeof(GameObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        var found = target.GetComponent(type) ?? throw new FormatException($"'{path}' has no {type.Name}.");
        return found;
    }

    /// <summary>Whether a path that leads nowhere passes through an entry that could not be made.</summary>
    private bool InHole(string path, JsonObject? scope)
    {
        if (holes.Count == 0) return false;
        var names = path.Trim().TrimStart('/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        JsonObject? parent = scope;
        GameObject? at = null;
        if (scope != null)
        {
            if (!Objects.TryGetValue(scope, out at)) return true;
        }
        foreach (var name in names)
        {
            if (holes.Contains((parent, name)) || holes.Contains((parent, null))) return true;
            var next = at == null ? TopLevel.FirstOrDefault(t => t.Name == name) : at.Transform.Find(name)?.GameObject;
            if (next == null) return false;
            at = next;
            parent = NodeOf(next);
        }
        return false;
    }

    private Dictionary<GameObject, JsonObject>? nodes;

    private JsonObject? NodeOf(GameObject go)
    {
        nodes ??= Objects.ToDictionary(p => p.Value, p => p.Key);
        return nodes.TryGetValue(go, out var n) ? n : null;
    }

    /// <summary>
    /// "/" inside a template is the template's root; in a scene, the first name is a top-level object.
    /// </summary>
    private GameObject? FindObject(string path, JsonObject? scope)
    {
        var rest = path.Trim();
        if (!rest.StartsWith('/')) throw new FormatException($"reference paths start with '/', found '{path}'.");
        rest = rest.TrimStart('/');
        if (scope != null)
        {
            if (!Objects.TryGetValue(scope, out var root)) return null;
            if (rest.Length == 0) return root;
            return root.Transform.Find(rest)?.GameObject;
        }
        var parts = rest.Split('/', 2);
        foreach (var top in TopLevel)
        {
            if (top.Name != parts[0]) continue;
            if (parts.Length == 1) return top;
            var t = top.Transform.Find(parts[1]);
            if (t != null) return t.GameObject;
        }
        return null;
    }
}
