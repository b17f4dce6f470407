namespace Tankbattle.Platform;

/// <summary>
/// An image for the interface, kept as RGBA bytes (row 0 at the top). Backends upload it once and
/// draw it as often as asked; change <see cref="Version"/> after editing the pixels.
/// </summary>
public sealed class Sprite : RgbaImage
{
    public Sprite(string name, int width, int height, byte[]? rgba = null) : base("sprite", name, width, height, rgba)
    {
    }

    /// <summary>Pixels at each edge that keep their size when a sliced image stretches the sprite.</summary>
    public SpriteBorder Border { get; init; }
}

/// <summary>The fixed edges of a sliced sprite, in its pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsEmpty => Left <= 0f && Bottom <= 0f && Right <= 0f && Top <= 0f;
}
