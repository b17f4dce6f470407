using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text in the shipped font, in its colour (alpha included), aligned in its rectangle and wrapped
/// between words to the rectangle's width. Texts do not catch the pointer unless asked to, so a
/// label never hides the button or drag area below it.
/// </summary>
public class Text : Graphic
{
    private readonly List<string> lines = new();
    private readonly List<float> lineWidths = new();
    private string value = "";
    private string? wrappedValue;
    private float wrappedSize;
    private float wrappedWidth;
    private bool wrappedWrap;
    private IUiPainter? wrappedWith;

    public Text() => RaycastTarget = false;

    [Designer("The text shown.")]
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    [Designer("Height of the letters in canvas units.")]
    public float FontSize = 14f;

    [Designer("Where the text sits in its rectangle.")]
    public TextAnchor Alignment = TextAnchor.UpperLeft;

    [Designer("Long lines break to fit the rectangle's width.")]
    public bool Wrap = true;

    [Designer("Distance between lines as a multiple of the usual line height.")]
    public float LineSpacing = 1f;

    /// <summary>
    /// The size the text needs in canvas units: its widest line and the height of all its lines,
    /// wrapped to the rectangle's width as last laid out.
    /// </summary>
    public Vector2 PreferredSize
    {
        get
        {
            var painter = Engine.Renderer?.Painter;
            Lines(painter, FontSize, rect.Width);
            float widest = 0f;
            foreach (var w in lineWidths) widest = MathF.Max(widest, w);
            return new Vector2(widest, lines.Count * FontSize * TextLayout.LineHeight * LineSpacing);
        }
    }

    internal override void Paint(WidgetPainter painter)
    {
        var tint = DrawnColor;
        if (tint.A <= 0f || value.Length == 0) return;
        var box = InterfaceSystem.ScreenBounds(rect, world);
        float size = FontSize * new Vector2(world.M21, world.M22).Length();
        if (size < 1f) return;
        Lines(painter.Target, size, box.Width);
        float lineHeight = size * TextLayout.LineHeight * LineSpacing;
        float block = lines.Count * lineHeight;
        float top = painter.ScreenHeight - box.Max.Y;
        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        top += row switch { 1 => (box.Height - block) * 0.5f, 2 => box.Height - block, _ => 0f };
        for (int i = 0; i < lines.Count; i++)
        {
            float x = box.X + column switch { 1 => (box.Width - lineWidths[i]) * 0.5f, 2 => box.Width - lineWidths[i], _ => 0f };
            painter.Target.DrawText(lines[i], new Vector2(x, top + i * lineHeight + (lineHeight - size) * 0.5f), size, tint);
        }
    }

    // Wrapping allocates, so the lines are kept until the text, its size or its width changes.
    private void Lines(IUiPainter? painter, float size, float width)
    {
        if (ReferenceEquals(wrappedValue, value) && wrappedSize == size && wrappedWidth == width && wrappedWrap == Wrap &&
            ReferenceEquals(wrappedWith, painter)) return;
        TextLayout.Wrap(value, size, width, Wrap, painter, lines, lineWidths);
        wrappedValue = value;
        wrappedSize = size;
        wrappedWidth = width;
        wrappedWrap = Wrap;
        wrappedWith = painter;
    }
}
