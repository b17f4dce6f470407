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

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
