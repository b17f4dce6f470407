using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// The drawing operations the interface layer needs from a backend, in pixels from the top-left
/// corner of the window. The headless backend has no painter; the desktop backend draws these
/// after the 3D world, in call order.
/// </summary>
public interface IUiPainter
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>A filled rectangle.</summary>
    void FillRect(Vector2 topLeft, Vector2 size, Color color);

    /// <summary>
    /// A sprite drawn into a rectangle, tinted, rotated by degrees (clockwise on screen) about a pivot
    /// given as a fraction of the rectangle. The source rectangle is in the sprite's pixels.
    /// </summary>
    void DrawSprite(Sprite sprite, Vector2 topLeft, Vector2 size, Color tint, float rotationDegrees = 0f,
        Vector2? pivot = null, RectangleF? source = null);

    /// <summary>
    /// A list of triangles (three vertices each) filled with a sprite, tinted; without a sprite they are
    /// filled with the tint. Filled and sliced images and mirrored widgets are drawn with it.
    /// </summary>
    void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> vertices, Color tint);

    /// <summary>Text in the shipped font at a pixel size, its top-left at the position.</summary>
    void DrawText(string text, Vector2 topLeft, float size, Color color);

    /// <summary>Width and height of a text in pixels at a size.</summary>
    Vector2 MeasureText(string text, float size);
}

/// <summary>A corner of a triangle: a position in pixels from the top-left, and where it falls on the sprite (0..1, v down).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);

/// <summary>A rectangle in float pixels (or in a widget's own units, y up, where the layout uses it).</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
