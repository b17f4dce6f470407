using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Drawing for the immediate-mode pass (components' OnGui), in pixels from the top-left: a colour and
/// a transform that apply to every texture drawn after them. Both return to white and identity at the
/// start of each frame; a component that changes them should undo its change when done. Nothing is
/// drawn when there is no painter (headless, or while a full-screen advert covers the game). A
/// component under a canvas draws at that canvas's sort order, so a panel on a higher canvas covers it.
/// </summary>
public sealed class ImmediateGui
{
    private readonly InterfaceSystem ui;

    internal ImmediateGui(InterfaceSystem ui) => this.ui = ui;

    public Color Color { get; set; } = Color.White;

    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Turns what is drawn next by degrees, clockwise on screen, about a point.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot) =>
        Matrix *= Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f), pivot);

    /// <summary>A texture over a rectangle (top-left pixels), through the current transform and colour.</summary>
    public void DrawTexture(RectangleF rect, Sprite sprite)
    {
        var painter = ui.Painter;
        if (painter == null) return;
        var m = Matrix;
        var size = rect.Size * new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        var centre = Vector2.Transform(rect.Center, m);
        float degrees = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        painter.DrawSprite(sprite, centre - size * 0.5f, size, Color, degrees, new Vector2(0.5f));
    }

    internal void Reset()
    {
        Color = Color.White;
        Matrix = Matrix3x2.Identity;
    }
}
