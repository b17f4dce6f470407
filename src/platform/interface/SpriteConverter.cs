using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>Sprites in content are named: "Ring", or with a size, "Ring:96" (see <see cref="SpriteFactory.Get"/>).</summary>
internal sealed class SpriteConverter : IValueConverter
{
    public object? Convert(JsonNode? node, BindContext context)
    {
        if (node == null) return null;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return SpriteFactory.Get(v.GetValue<string>());
        throw new FormatException($"a sprite is a name such as \"Ring\" or \"StickKnob:128\", found {ValueBinder.Describe(node)}.");
    }
}
