using System.Numerics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// The interface's drawing operations on the window, in pixels from the top-left. Sprites are
/// uploaded once per version; the shipped font is rasterised once per pixel size asked for.
/// </summary>
public sealed unsafe class DesktopPainter : IUiPainter, IDisposable
{
    private const int MaxFontSizes = 24;
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly string? fontFile;
    private readonly Dictionary<int, Font> fonts = new();
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> sprites = new(ReferenceEqualityComparer.Instance);

    public DesktopPainter(string contentRoot)
    {
        var file = Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf");
        fontFile = File.Exists(file) ? file : null;
    }

    public int ScreenWidth => GetScreenWidth();

    public int ScreenHeight => GetScreenHeight();

    /// <summary>Drawing operations of this frame.</summary>
    public int Operations { get; private set; }

    /// <summary>
    /// Draw calls of this frame: raylib's batch draws a run of quads with one texture in one call and
    /// starts a new call at every change of texture.
    /// </summary>
    public int DrawCalls { get; private set; }

    private uint lastTexture;

    public void BeginFrame()
    {
        Operations = 0;
        DrawCalls = 0;
        lastTexture = 0;
    }

    private void Uses(uint texture)
    {
        Operations++;
        if (texture == lastTexture) return;
        lastTexture = texture;
        DrawCalls++;
    }

    public void FillRect(Vector2 topLeft, Vector2 size, Color color)
    {
        Uses(Rlgl.GetTextureIdDefault());
        DrawRectangleV(topLeft, size, ToLibrary(color));
    }

    public void DrawSprite(Sprite sprite, Vector2 topLeft, Vector2 size, Color tint, float rotationDegrees = 0f, Vector2? pivot = null, RectangleF? source = null)
    {
        var tex = Upload(sprite);
        Uses(tex.Id);
        var src = source is RectangleF s ? new Rectangle(s.X, s.Y, s.Width, s.Height) : new Rectangle(0, 0, sprite.Width, sprite.Height);
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        var origin = new Vector2(p.X * size.X, p.Y * size.Y);
        DrawTexturePro(tex, src, new Rectangle(topLeft.X + origin.X, topLeft.Y + origin.Y, size.X, size.Y), origin, rotationDegrees, ToLibrary(tint));
    }

    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> vertices, Color tint)
    {
        if (vertices.Length < 3) return;
        var c = ToLibrary(tint);
        uint texture = sprite != null ? Upload(sprite).Id : Rlgl.GetTextureIdDefault();
        Uses(texture);
        // Raylib's batch drops the texture when the draw mode changes to triangles, so each triangle
        // goes in as a quad whose last corner repeats the third, the way raylib draws textured shapes.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                var v = vertices[i + Math.Min(k, 2)];
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        var font = FontFor(size);
        Uses(font.Texture.Id);
        DrawTextEx(font, text, topLeft, size, 0f, ToLibrary(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return new Vector2(0f, MathF.Max(0f, size));
        return MeasureTextEx(FontFor(size), text, size, 0f);
    }

    private Font FontFor(float size)
    {
        int px = Math.Clamp((int)MathF.Round(size), 4, 256);
        if (fonts.TryGetValue(px, out var f)) return f;
        if (fontFile == null) return GetFontDefault();
        // A game that animates text size would otherwise rasterise without end.
        if (fonts.Count >= MaxFontSizes)
        {
            int nearest = fonts.Keys.MinBy(k => Math.Abs(k - px));
            return fonts[nearest];
        }
        fixed (int* cps = Codepoints)
        {
            var path = System.Text.Encoding.UTF8.GetBytes(fontFile + "\0");
            fixed (byte* pp = path) f = LoadFontEx((sbyte*)pp, px, cps, Codepoints.Length);
        }
        SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[px] = f;
        return f;
    }

    private Texture2D Upload(Sprite sprite)
    {
        if (sprites.TryGetValue(sprite, out var entry) && entry.Version == sprite.Version) return entry.Texture;
        if (entry.Texture.Id != 0)
        {
            // Draws queued this frame may still name the old copy: send them before it goes.
            Rlgl.DrawRenderBatchActive();
            sprites.Remove(sprite);
            UnloadTexture(entry.Texture);
        }
        Texture2D tex;
        fixed (byte* px = sprite.Pixels)
        {
            var image = new RlImage { Data = px, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(image);
        }
        SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        sprites[sprite] = (tex, sprite.Version);
        return tex;
    }

    public static RlColor ToLibrary(Color c) =>
        new((byte)MathF.Round(Maths.Clamp01(c.R) * 255f), (byte)MathF.Round(Maths.Clamp01(c.G) * 255f),
            (byte)MathF.Round(Maths.Clamp01(c.B) * 255f), (byte)MathF.Round(Maths.Clamp01(c.A) * 255f));

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange("–—‘’“”•…−×÷→←↑↓✓✗€".Select(ch => (int)ch));
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values) UnloadFont(f);
        fonts.Clear();
        foreach (var (t, _) in sprites.Values) UnloadTexture(t);
        sprites.Clear();
    }
}
