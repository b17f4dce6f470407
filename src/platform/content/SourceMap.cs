using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// Remembers where pieces of an expanded object tree came from (a template file, a scene file's
/// override) and which object a reference path inside them is relative to, so errors name the
/// right file and JSON path.
/// </summary>
public sealed class SourceMap
{
    private readonly ConditionalWeakTable<JsonNode, Origin> origins = new();
    private readonly ConditionalWeakTable<JsonNode, Origin> placements = new();

    /// <param name="File">The content file the node came from.</param>
    /// <param name="JsonPath">The node's JSON path in that file.</param>
    /// <param name="Scope">The object that "/" in a reference means; null for a scene's top level.</param>
    public sealed record Origin(string File, string JsonPath, JsonObject? Scope);

    public void Mark(JsonNode node, string file, string jsonPath, JsonObject? scope) =>
        origins.AddOrUpdate(node, new Origin(file, jsonPath, scope));

    /// <summary>Records where an object made from a template or a generator was placed, with its overrides; the outermost placement is kept.</summary>
    public void MarkPlacement(JsonObject node, string file, string jsonPath) => placements.AddOrUpdate(node, new Origin(file, jsonPath, null));

    /// <summary>Where an object was placed as a template instance or generator entry; null for an object written out in full.</summary>
    public Origin? PlacedAt(JsonObject node) => placements.TryGetValue(node, out var o) ? o : null;

    /// <summary>The file and JSON path of a node, from the nearest marked ancestor.</summary>
    public Origin Locate(JsonNode node, string fallbackFile)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (origins.TryGetValue(n, out var o))
            {
                var full = node.GetPath();
                var basePath = n.GetPath();
                var rest = full.Length > basePath.Length ? full[basePath.Length..] : "";
                return o with { JsonPath = o.JsonPath + rest };
            }
        }
        return new Origin(fallbackFile, node.GetPath(), null);
    }
}
