/*
 * Turns an expanded JSON object tree into scene objects with their components bound. Build makes
 * one object, sets its tag, layer and transform, has AddComponent attach and fill each component,
 * then recurses into the children. Faults are reported through the shared BindContext and building
 * carries on, so one pass can collect many of them. References and active flags are left pending:
 * the caller first builds the entries, then resolves references on the context, and calls
 * ApplyActiveFlags last.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// Builds scene objects and components from expanded object trees. Creation calls are left to the
/// caller's EndBuild, so a whole tree exists (references resolved) before any component runs.
/// </summary>
internal sealed class ObjectBuilder(Engine engine, BindContext ctx)
{
    /// <summary>
    /// AddComponent reads these two keys itself, so BindFields must skip them; without this set,
    /// "type" would be looked up as a field of the component.
    /// </summary>
    private static readonly HashSet<string> ReservedComponentKeys = new(StringComparer.Ordinal) { "type", "enabled" };
    private readonly List<(GameObject Go, bool Active)> activeFlags = new();
    private int built;

    /// <summary>Objects built so far.</summary>
    public int Built => built;

    public GameObject Build(JsonObject node, Transform? parent, Scene scene)
    {
        // Each nested call counts itself, so an entry with two childless children adds 3.
        // SceneBuild compares this count with its budget between top-level entries, so a large
        // entry can overshoot the budget but is not split.
        built++;
        var name = Text(node, "name") ?? "Object";
        var go = engine.CreateObjectIn(name, parent, scene);
        ctx.Objects[node] = go;
        if (Text(node, "tag") is { } tag) go.Tag = tag;
        // The indexer gives null both for a missing key and for a JSON null, so "layer": null
        // keeps the layer the object was created with. The other optional keys here work the same
        // way.
        if (node["layer"] is { } layerNode)
        {
            if (layerNode is JsonValue lv && lv.GetValueKind() == JsonValueKind.Number && lv.TryGetValue(out int layer) && layer is >= 0 and <= 31)
                go.Layer = layer;
            else
                ctx.Fail(layerNode, "layer must be a whole number from 0 to 31.");
        }
        // Vec returns null once it has reported a fault, so a bad vector leaves this part of the
        // transform as it was created.
        if (node["position"] is { } p && Vec(p, "position", -ContentLimits.WorldBound, ContentLimits.WorldBound) is { } pos) go.Transform.LocalPosition = pos;
        if (node["rotation"] is { } r && Vec(r, "rotation", -ContentLimits.MaxAngle, ContentLimits.MaxAngle) is { } rot) go.Transform.LocalRotation = Euler.ToQuaternion(rot);
        if (node["scale"] is { } s && Vec(s, "scale", ContentLimits.MinScale, ContentLimits.MaxScale) is { } scale) go.Transform.LocalScale = scale;
        if (node["active"] is { } a)
        {
            if (a is JsonValue av && av.GetValueKind() is JsonValueKind.True or JsonValueKind.False) activeFlags.Add((go, av.GetValue<bool>()));
            else ctx.Fail(a, "active must be true or false.");
        }
        if (node["components"] is { } comps)
        {
            // The expander has already left out a list longer than an object may hold.
            if (comps is JsonArray list)
            {
                foreach (var entry in list) AddComponent(go, entry, node);
            }
            else
            {
                ctx.Fail(comps, "components must be an array of {\"type\": \"Name\", ...fields} entries.");
            }
        }
        // Children come after the object's own components, so ctx.Components lists a parent's
        // components before those of its descendants.
        if (node["children"] is JsonArray children)
        {
            // The expander has held the tree to the object bound.
            foreach (var child in children.OfType<JsonObject>()) Build(child, go.Transform, scene);
        }
        return go;
    }

    /// <summary>Applies the objects' own active flags once the whole tree exists.</summary>
    public void ApplyActiveFlags()
    {
        // The flags run in build order, parent before child; clearing the list keeps a second call
        // from applying them again.
        foreach (var (go, active) in activeFlags) go.SetActive(active);
        activeFlags.Clear();
    }

    /// <summary>
    /// An entry that is no object, has no type name or names an unknown type is reported and adds
    /// nothing to ctx.Components; an unknown type is also recorded as a failed component of this
    /// object.
    /// </summary>
    private void AddComponent(GameObject go, JsonNode? entry, JsonObject owner)
    {
        if (entry is not JsonObject c)
        {
            ctx.Fail(entry ?? owner, "each component must be an object {\"type\": \"Name\", ...fields}.");
            return;
        }
        var typeName = Text(c, "type");
        if (typeName == null)
        {
            ctx.Fail(c, "a component needs a \"type\".", c, "type");
            return;
        }
        var type = ctx.Library.Types.Find(typeName);
        if (type == null)
        {
            ctx.Fail(c["type"]!, $"'{typeName}' is not a component type.");
            ctx.AddFailedComponent(go, typeName);
            return;
        }
        // The component is attached with its lifecycle calls held back, because its fields are
        // bound only below and its references are filled in later still.
        var component = engine.AddComponent(go, type, runLifecycle: false);
        if (c["enabled"] is { } en)
        {
            if (en is JsonValue ev && ev.GetValueKind() is JsonValueKind.True or JsonValueKind.False) component.Enabled = ev.GetValue<bool>();
            else ctx.Fail(en, "enabled must be true or false.");
        }
        ctx.Library.Binder.BindFields(component, c, ctx, ReservedComponentKeys);
        ctx.Components.Add((component, c));
    }

    private string? Text(JsonObject node, string key)
    {
        if (node[key] is not { } v) return null;
        if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String) return jv.GetValue<string>();
        ctx.Fail(v, $"{key} must be a string.");
        return null;
    }

    /// <summary>A [x, y, z] whose parts lie within bounds; a scale of 0 or a position far out in space would break the physics.</summary>
    private Vector3? Vec(JsonNode node, string what, float min, float max)
    {
        if (node is JsonArray a && a.Count == 3 && a.All(x => x is JsonValue v && v.GetValueKind() == JsonValueKind.Number))
        {
            // The bounds are inclusive and tested after the cast to float, so a number too large
            // for a float is judged as infinity and fails against a finite bound.
            var parts = a.Select(x => (float)x!.GetValue<double>()).ToArray();
            if (parts.All(x => x >= min && x <= max)) return new Vector3(parts[0], parts[1], parts[2]);
            ctx.Fail(node, $"{what} parts must be {ContentLimits.Range(min, max)}, not [{string.Join(", ", parts)}].");
            return null;
        }
        ctx.Fail(node, $"{what} must be [x, y, z].");
        return null;
    }
}
