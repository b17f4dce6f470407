namespace Tankbattle.Platform;

/// <summary>
/// Base of the images backends upload: RGBA bytes, row 0 at the top. Change <see cref="Version"/>
/// after editing the pixels so backends upload them again.
/// </summary>
public abstract class RgbaImage
{
    private protected RgbaImage(string kind, string name, int width, int height, byte[]? rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A {kind} needs a positive size.");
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
