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

    /// <summary>Text in the shipped font at a pixel size, its top-left at the position.</summary>
    void DrawText(string text, Vector2 topLeft, float size, Color color);

    /// <summary>Width and height of a text in pixels at a size.</summary>
    Vector2 MeasureText(string text, float size);
}

/// <summary>A rectangle in float pixels.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height);
