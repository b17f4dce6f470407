using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// How a surface looks: a colour (alpha used when transparent), an optional texture with a scale
/// and an offset the game may scroll, and whether light and shadow affect it.
/// </summary>
public sealed class Material
{
    /// <summary>The name scripts use for the main texture's offset.</summary>
    public const string MainTextureName = "_MainTex";

    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Drawn after the opaque world, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores light, shadow and fog (flashes, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Sets the offset of a named texture; only the main texture exists.</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name != MainTextureName) throw new ArgumentException($"A material has no texture named '{name}' (only {MainTextureName}).", nameof(name));
        TextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string name) =>
        name == MainTextureName ? TextureOffset : throw new ArgumentException($"A material has no texture named '{name}' (only {MainTextureName}).", nameof(name));

    public Material Clone() => (Material)MemberwiseClone();
}
