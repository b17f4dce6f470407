using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Measuring and wrapping text: through the painter's font when there is one, otherwise with fixed
/// metrics (every character 0.55 of the size wide), so texts lay out headless too.
/// </summary>
internal static class TextLayout
{
    public const float FallbackAdvance = 0.55f;

    /// <summary>Height of a line as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    public static Vector2 Measure(IUiPainter? painter, string text, float size) =>
        painter?.MeasureText(text, size) ?? new Vector2(FallbackAdvance * size * text.Length, size);

    /// <summary>
    /// Breaks a text into lines at its line breaks and, when wrapping, between words so no line is
    /// wider than the width (a word wider than the width is broken between characters).
    /// </summary>
    public static void Wrap(string text, float size, float width, bool wrap, IUiPainter? painter, List<string> lines, List<float> widths)
    {
        lines.Clear();
        widths.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap || width <= 0f)
            {
                Emit(paragraph);
                continue;
            }
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (Measure(painter, candidate, size).X <= width)
                {
                    current = candidate;
                    continue;
                }
                if (current.Length > 0) Emit(current);
                current = word;
                while (current.Length > 1 && Measure(painter, current, size).X > width)
                {
                    int fit = 1;
                    while (fit < current.Length - 1 && Measure(painter, current[..(fit + 1)], size).X <= width) fit++;
                    Emit(current[..fit]);
                    current = current[fit..];
                }
            }
            Emit(current);
        }

        void Emit(string line)
        {
            lines.Add(line);
            widths.Add(Measure(painter, line, size).X);
        }
    }
}
