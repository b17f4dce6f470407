namespace Tankbattle.Platform;

/// <summary>
/// An RGBA image for materials (row 0 at the top), repeated across texture coordinates outside 0..1.
/// Backends upload it once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture : RgbaImage
{
    public Texture(string name, int width, int height, byte[]? rgba = null) : base("texture", name, width, height, rgba)
    {
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Maths.Clamp01(v) * 255f);
}
