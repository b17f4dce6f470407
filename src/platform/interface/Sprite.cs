namespace Tankbattle.Platform;

/// <summary>
/// An image for the interface, kept as RGBA bytes (row 0 at the top). Backends upload it once and
/// draw it as often as asked; change <see cref="Version"/> after editing the pixels.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public int Version { get; set; }

    /// <summary>Pixels at each edge that keep their size when a sliced image stretches the sprite.</summary>
    public SpriteBorder Border { get; init; }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

/// <summary>The fixed edges of a sliced sprite, in its pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsEmpty => Left <= 0f && Bottom <= 0f && Right <= 0f && Top <= 0f;
}
