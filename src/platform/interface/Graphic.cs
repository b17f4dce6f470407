using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// A widget that draws: its colour (alpha included) and whether it catches the pointer. It fills the
/// rectangle of the <see cref="RectLayout"/> on its object, or its parent's rectangle without one.
/// </summary>
public abstract class Graphic : Component
{
    internal Color stateTint = Color.White;
    internal Matrix4x4 world;
    internal RectangleF rect;
    internal int pass = -1;

    [Designer("Colour of the widget (the tint of its sprite).")]
    public Color Color = Color.White;

    [Designer("Catches the pointer (even where it is fully transparent), hiding what lies below.")]
    public bool RaycastTarget = true;

    /// <summary>The colour drawn: <see cref="Color"/> times the tint of a button or other control using it.</summary>
    public Color DrawnColor => new(Color.R * stateTint.R, Color.G * stateTint.G, Color.B * stateTint.B, Color.A * stateTint.A);

    /// <summary>The rectangle in the object's own units, relative to its pivot (y up), as last laid out.</summary>
    public RectangleF Rect => rect;

    /// <summary>The upright box around the widget on screen, in pixels from the bottom-left, as last laid out.</summary>
    public RectangleF ScreenRect => InterfaceSystem.ScreenBounds(rect, world);

    internal void Place(RectangleF ownRect, in Matrix4x4 worldMatrix, int layoutPass)
    {
        rect = ownRect;
        world = worldMatrix;
        pass = layoutPass;
    }

    /// <summary>Whether a screen point (bottom-left pixels) falls inside the widget as laid out.</summary>
    internal bool Contains(Vector2 screenPoint)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || !Matrix4x4.Invert(world, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    internal abstract void Paint(WidgetPainter painter);
}
