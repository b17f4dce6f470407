/*
 * Builds the JSON nodes for objects, meshes, materials, colliders and references, so that the
 * generators share one spelling of the content format. Box combines Renderer, BevelBoxMesh and
 * Object, and numbers pass through Round on the way in. A JsonNode can have only one parent, which
 * decides what may be reused between calls.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>Small builders for the object trees the generators write in the content format.</summary>
internal static class Json
{
    public static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    public static JsonArray Colour(Color c) => new(Round(c.R), Round(c.G), Round(c.B), Round(c.A));

    /// <summary>
    /// Four decimals keep the output short: 0.123456 becomes 0.1235.
    /// </summary>
    private static JsonNode Round(float v) => MathF.Round(v, 4);

    public static JsonObject Material(Color colour, string texture) => new()
    {
        ["color"] = Colour(colour),
        ["texture"] = texture,
    };

    /// <summary>
    /// The material is cloned so that one can serve many renderers. The mesh is attached as it is,
    /// so each call needs a fresh one.
    /// </summary>
    public static JsonObject Renderer(JsonObject mesh, JsonObject material) => new()
    {
        ["type"] = "MeshRenderer",
        ["Mesh"] = mesh,
        ["Material"] = material.DeepClone(),
    };

    public static JsonObject BevelBoxMesh(Vector3 size, float bevel) => bevel > 0f
        ? new JsonObject { ["shape"] = "bevelbox", ["size"] = Vec(size), ["bevel"] = Round(bevel) }
        : new JsonObject { ["shape"] = "box", ["size"] = Vec(size) };

    public static JsonObject CylinderMesh(float radius, float height, int segments) => new()
    {
        ["shape"] = "cylinder",
        ["radius"] = Round(radius),
        ["height"] = Round(height),
        ["segments"] = segments,
    };

    /// <summary>An object: name, pose, components and (empty) children.</summary>
    public static JsonObject Object(string name, Vector3 position, Vector3 rotation, params JsonObject[] components)
    {
        var o = new JsonObject { ["name"] = name, ["position"] = Vec(position) };
        // A zero rotation is left out, so code that reads the node back must allow for the missing
        // key.
        if (rotation != Vector3.Zero) o["rotation"] = Vec(rotation);
        o["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray());
        // Always present, even when empty, because ChildrenOf casts it without a check.
        o["children"] = new JsonArray();
        return o;
    }

    /// <summary>A drawn box, with a box collider of the same size when asked.</summary>
    public static JsonObject Box(string name, Vector3 position, Vector3 rotation, Vector3 size, JsonObject material, float bevel, bool collider)
    {
        var renderer = Renderer(BevelBoxMesh(size, bevel), material);
        return collider
            ? Object(name, position, rotation, renderer, new JsonObject { ["type"] = "BoxCollider", ["Size"] = Vec(size) })
            : Object(name, position, rotation, renderer);
    }

    /// <summary>
    /// Returns the live array: adding to it adds children to the object itself.
    /// </summary>
    public static JsonArray ChildrenOf(JsonObject o) => (JsonArray)o["children"]!;

    public static JsonObject Ref(string path) => new() { ["ref"] = path };

    public static JsonObject Ref(string path, string component) => new() { ["ref"] = path, ["component"] = component };
}
