/*
 * Draws a rectangle of plain colour or a tinted sprite, whole, in nine slices or partly filled.
 * Paint takes the rectangle and world matrix stored by the last layout and hands slices and fills
 * to helpers. These work in the widget's own units with y up, while sprite coordinates have v
 * down, so they flip v. Their shapes are gathered in the painter with AddQuad or AddTriangle and
 * then sent by one Flush with sprite and tint.
 */
using System.Numerics;

namespace Tankbattle.Platform;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>The sprite's border keeps its size and the middle stretches (panels, bars).</summary>
    Sliced,

    /// <summary>Only the part given by the fill amount is drawn (gauges, hit-point bars, progress).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A rectangle of colour, or a sprite tinted by the colour, whole, sliced or partly filled.</summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    [Designer("The picture drawn; a plain rectangle of colour when not set.")]
    public Sprite? Sprite;

    [Designer("How the sprite covers the rectangle: simple, sliced or filled.")]
    public ImageType Type = ImageType.Simple;

    [Designer("How a filled image grows: horizontally, vertically or round.")]
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>
    /// Horizontal and vertical fills test for 1 alone, so other values act as 0; a radial fill
    /// keeps the lowest two bits, so 5 acts as 1.
    /// </summary>
    [Designer("Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.")]
    public int FillOrigin;

    [Designer("A radial fill sweeps clockwise from its origin (else anticlockwise).")]
    public bool FillClockwise = true;

    [Designer("Shrinks the drawn sprite to keep its proportions, centred in the rectangle.")]
    public bool PreserveAspect;

    [Designer("The filled part, 0 to 1.")]
    public float FillAmount
    {
        get => fillAmount;
        // NaN becomes 0 before the clamp, so the painting code can count on a number from 0 to 1.
        set => fillAmount = float.IsNaN(value) ? 0f : Maths.Clamp01(value);
    }

    internal override void Paint(WidgetPainter painter)
    {
        var tint = DrawnColor;
        var r = rect;
        if (tint.A <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        // The fill below then works on the shrunken rectangle, so the fill amount is a share of
        // the fitted sprite, not of the widget.
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced) r = Fit(r, Sprite);
        switch (Type)
        {
            // Without a sprite or a border this guard fails and the image is drawn by the default
            // case, stretched.
            case ImageType.Sliced when Sprite != null && !Sprite.Border.IsEmpty:
                PaintSliced(painter, r, tint, Sprite);
                break;
            case ImageType.Filled:
                PaintFilled(painter, r, tint);
                break;
            default:
                painter.DrawRect(Sprite, world, r, tint);
                break;
        }
    }

    private static RectangleF Fit(RectangleF r, Sprite sprite)
    {
        // A 100 by 50 rectangle with a square sprite compares 2 with 1, so the height limits: the
        // result is 50 by 50, inset 25 at left and right.
        float aspect = (float)sprite.Width / sprite.Height;
        var size = r.Width / r.Height > aspect ? new Vector2(r.Height * aspect, r.Height) : new Vector2(r.Width, r.Width / aspect);
        var c = r.Center;
        return new RectangleF(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
    }

    private void PaintSliced(WidgetPainter painter, RectangleF r, Color tint, Sprite sprite)
    {
        var b = sprite.Border;
        // Borders are in sprite pixels, one pixel to a widget unit; they shrink together when the rectangle is smaller.
        float fitX = MathF.Min(1f, r.Width / MathF.Max(1e-3f, b.Left + b.Right));
        float fitY = MathF.Min(1f, r.Height / MathF.Max(1e-3f, b.Bottom + b.Top));
        // Borders of 20 and 20 in a width of 30 give a factor of 30 / 40 = 0.75: each side takes
        // 15 and the middle column has no width.
        Span<float> xs = stackalloc float[] { r.X, r.X + b.Left * fitX, r.X + r.Width - b.Right * fitX, r.X + r.Width };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Bottom * fitY, r.Y + r.Height - b.Top * fitY, r.Y + r.Height };
        Span<float> us = stackalloc float[] { 0f, b.Left / sprite.Width, 1f - b.Right / sprite.Width, 1f };
        // v falls from 1 to 0 as y rises, so the loop starts each source rectangle at index j + 1
        // to keep its height positive.
        Span<float> vs = stackalloc float[] { 1f, 1f - b.Bottom / sprite.Height, b.Top / sprite.Height, 0f };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                painter.AddQuad(world, new RectangleF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new RectangleF(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]));
            }
        }
        painter.Flush(sprite, tint);
    }

    private void PaintFilled(WidgetPainter painter, RectangleF r, Color tint)
    {
        float f = fillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            // The sprite is cropped by the same share as the rectangle, so it is uncovered, not
            // squeezed: 0.25 from the right of a width of 200 draws the last 50 units with u from
            // 0.75 to 1.
            case FillMethod.Horizontal:
                painter.AddQuad(world, FillOrigin == 1
                        ? new RectangleF(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height)
                        : new RectangleF(r.X, r.Y, r.Width * f, r.Height),
                    FillOrigin == 1 ? new RectangleF(1f - f, 0f, f, 1f) : new RectangleF(0f, 0f, f, 1f));
                break;
            case FillMethod.Vertical:
                painter.AddQuad(world, FillOrigin == 1
                        ? new RectangleF(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f)
                        : new RectangleF(r.X, r.Y, r.Width, r.Height * f),
                    FillOrigin == 1 ? new RectangleF(0f, 0f, 1f, f) : new RectangleF(0f, 1f - f, 1f, f));
                break;
            default:
                AddRadial(painter, r, f);
                break;
        }
        painter.Flush(Sprite, tint);
    }

    /// <summary>
    /// A fan from the centre over the swept angle, with a point at every corner of the rectangle the
    /// sweep passes, so the shape is exact (angles measured in the rectangle stretched to a square).
    /// </summary>
    private void AddRadial(WidgetPainter painter, RectangleF r, float f)
    {
        float start = (FillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float sign = FillClockwise ? -1f : 1f;
        float end = start + sign * 360f * f;
        var centre = Corner(painter, r, Vector2.Zero);
        var previous = Corner(painter, r, OnSquare(start));
        // The first corner strictly past the start, in the direction of the sweep.
        float corner = FillClockwise ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (corner == start) corner += sign * 90f;
        // From the top, clockwise at 0.5, the sweep runs from 90 to -90 and passes the corners at
        // 45 and -45, which makes three triangles with the closing one.
        while (FillClockwise ? corner > end : corner < end)
        {
            var next = Corner(painter, r, OnSquare(corner));
            painter.AddTriangle(centre, previous, next);
            previous = next;
            corner += sign * 90f;
        }
        painter.AddTriangle(centre, previous, Corner(painter, r, OnSquare(end)));
    }

    private static Vector2 OnSquare(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // Dividing by the larger component pushes the point from the circle out to the square's
        // edge: 45 degrees gives (1, 1). The divisor is at least about 0.707, never zero.
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private UiVertex Corner(WidgetPainter painter, RectangleF r, Vector2 onSquare)
    {
        var local = r.Center + onSquare * (r.Size * 0.5f);
        return new UiVertex(painter.ToScreen(world, local), new Vector2((onSquare.X + 1f) * 0.5f, 1f - (onSquare.Y + 1f) * 0.5f));
    }
}
