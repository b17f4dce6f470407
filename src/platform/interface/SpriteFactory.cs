using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// The interface's sprites, drawn in code: white shapes with soft one-pixel edges, so an image's
/// colour tints them. Sprites asked for by name (as content does) are made once and shared.
/// </summary>
public static class SpriteFactory
{
    private static readonly ConcurrentDictionary<string, Sprite> Shared = new(StringComparer.Ordinal);

    /// <summary>The names <see cref="Get"/> knows, each with the size it takes when none is given.</summary>
    public static IReadOnlyDictionary<string, string> Names { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Circle"] = "64",
        ["Ring"] = "128",
        ["RadialGauge"] = "128",
        ["StickBase"] = "256",
        ["StickKnob"] = "128",
        ["Crosshair"] = "64",
        ["Arrow"] = "32",
        ["Bar"] = "64x16",
        ["Panel"] = "64",
    };

    /// <summary>
    /// A shared sprite by name, "Ring" or with a size, "Ring:96" ("Bar:128x24" for bars). Throws
    /// <see cref="FormatException"/> naming the known sprites when the name is not one of them.
    /// </summary>
    public static Sprite Get(string nameAndSize)
    {
        if (Shared.TryGetValue(nameAndSize, out var known)) return known;
        var parts = nameAndSize.Split(':', 2);
        if (!Names.TryGetValue(parts[0], out var defaultSize))
            throw new FormatException($"'{parts[0]}' is not a sprite; the sprites are {string.Join(", ", Names.Keys)}, optionally with a size (\"Ring:96\").");
        var size = parts.Length > 1 ? parts[1] : defaultSize;
        Sprite sprite;
        if (parts[0] == "Bar")
        {
            var wh = size.Split('x');
            if (wh.Length != 2) throw new FormatException($"a bar's size is WIDTHxHEIGHT, for example \"Bar:128x24\", not '{size}'.");
            sprite = Bar(Pixels(wh[0]), Pixels(wh[1]));
        }
        else
        {
            int n = Pixels(size);
            sprite = parts[0] switch
            {
                "Circle" => FilledCircle(n),
                "Ring" => Ring(n, MathF.Max(2f, n * 0.08f)),
                "RadialGauge" => RadialGauge(n, MathF.Max(3f, n * 0.14f)),
                "StickBase" => StickBase(n),
                "StickKnob" => StickKnob(n),
                "Crosshair" => Crosshair(n, MathF.Max(1.5f, n / 32f)),
                "Arrow" => Arrow(n),
                _ => RoundedPanel(n, n / 4f),
            };
        }
        return Shared.GetOrAdd(nameAndSize, sprite);
    }

    private static int Pixels(string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 4 or > 1024)
            throw new FormatException($"a sprite size is a whole number of pixels from 4 to 1024, not '{text}'.");
        return n;
    }

    public static Sprite FilledCircle(int size) =>
        Paint($"Circle {size}", size, size, p => (1f, Cover(Vector2.Distance(p, Centre(size)) - (size * 0.5f - 0.5f))));

    public static Sprite Ring(int size, float thickness)
    {
        float r = size * 0.5f - 0.5f;
        return Paint($"Ring {size}", size, size, p => (1f, Cover(Band(Vector2.Distance(p, Centre(size)), r - thickness * 0.5f, thickness))));
    }

    /// <summary>A thick ring cut into segments, the face of a gauge that a radial fill uncovers; a cut sits at the top.</summary>
    public static Sprite RadialGauge(int size, float thickness, int segments = 12)
    {
        float r = size * 0.5f - 0.5f;
        float step = MathF.Tau / segments;
        float gap = MathF.Max(1.5f, size * 0.02f);
        return Paint($"RadialGauge {size}", size, size, p =>
        {
            var d = p - Centre(size);
            float len = d.Length();
            float angle = MathF.Atan2(-d.Y, d.X) - MathF.PI * 0.5f;
            float fromCut = MathF.Abs(angle - MathF.Round(angle / step) * step) * len;
            return (1f, Cover(Band(len, r - thickness * 0.5f, thickness)) * Maths.Clamp01(fromCut - gap * 0.5f + 0.5f));
        });
    }

    /// <summary>The ground of a touch stick: a faint disc with a bright rim and an inner guide ring.</summary>
    public static Sprite StickBase(int size)
    {
        float r = size * 0.5f - 0.5f;
        float rim = MathF.Max(2f, size * 0.035f);
        return Paint($"StickBase {size}", size, size, p =>
        {
            float len = Vector2.Distance(p, Centre(size));
            float disc = 0.22f * Cover(len - r);
            float edge = 0.9f * Cover(Band(len, r - rim * 0.5f, rim));
            float guide = 0.35f * Cover(Band(len, r * 0.6f, rim * 0.6f));
            return (1f, MathF.Max(disc, MathF.Max(edge, guide)));
        });
    }

    /// <summary>The knob of a touch stick: a disc lit from above with a darker rim.</summary>
    public static Sprite StickKnob(int size)
    {
        float r = size * 0.5f - 0.5f;
        float rim = size * 0.06f;
        return Paint($"StickKnob {size}", size, size, p =>
        {
            float len = Vector2.Distance(p, Centre(size));
            float grey = 1f - 0.28f * (p.Y / size);
            if (len > r - rim) grey *= 0.8f;
            return (grey, Cover(len - r));
        });
    }

    /// <summary>Four arms around an open centre and a dot in the middle.</summary>
    public static Sprite Crosshair(int size, float thickness)
    {
        var c = Centre(size);
        float inner = size * 0.15f, outer = size * 0.45f;
        return Paint($"Crosshair {size}", size, size, p =>
        {
            float d = Vector2.Distance(p, c) - thickness * 0.75f;
            d = MathF.Min(d, Segment(p, c + new Vector2(0, -inner), c + new Vector2(0, -outer)) - thickness * 0.5f);
            d = MathF.Min(d, Segment(p, c + new Vector2(0, inner), c + new Vector2(0, outer)) - thickness * 0.5f);
            d = MathF.Min(d, Segment(p, c + new Vector2(-inner, 0), c + new Vector2(-outer, 0)) - thickness * 0.5f);
            d = MathF.Min(d, Segment(p, c + new Vector2(inner, 0), c + new Vector2(outer, 0)) - thickness * 0.5f);
            return (1f, Cover(d));
        });
    }

    /// <summary>A triangle pointing up (rotate the image to point elsewhere).</summary>
    public static Sprite Arrow(int size)
    {
        var a = new Vector2(size * 0.5f, size * 0.1f);
        var b = new Vector2(size * 0.88f, size * 0.86f);
        var c = new Vector2(size * 0.12f, size * 0.86f);
        return Paint($"Arrow {size}", size, size, p =>
        {
            float edge = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
            bool inside = Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
            return (1f, Cover(inside ? -edge : edge));
        });
    }

    /// <summary>A bar with round ends; its ends keep their shape when a sliced image stretches it.</summary>
    public static Sprite Bar(int width, int height)
    {
        float radius = height * 0.5f - 0.5f;
        return Paint($"Bar {width}x{height}", width, height,
            p => (1f, Cover(RoundedBox(p, new Vector2(width, height), radius))),
            new SpriteBorder(height * 0.5f, 0f, height * 0.5f, 0f));
    }

    /// <summary>A rounded rectangle whose corners keep their size when a sliced image stretches it.</summary>
    public static Sprite RoundedPanel(int size, float radius) =>
        Paint($"Panel {size}", size, size, p => (1f, Cover(RoundedBox(p, new Vector2(size, size), radius))),
            new SpriteBorder(radius + 1f, radius + 1f, radius + 1f, radius + 1f));

    private static Sprite Paint(string name, int width, int height, Func<Vector2, (float Grey, float Alpha)> shade, SpriteBorder border = default)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (grey, alpha) = shade(new Vector2(x + 0.5f, y + 0.5f));
                int i = (y * width + x) * 4;
                byte g = (byte)MathF.Round(Maths.Clamp01(grey) * 255f);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = g;
                rgba[i + 3] = (byte)MathF.Round(Maths.Clamp01(alpha) * 255f);
            }
        }
        return new Sprite(name, width, height, rgba) { Border = border };
    }

    private static Vector2 Centre(int size) => new(size * 0.5f, size * 0.5f);

    // Coverage of a pixel by a shape, from the signed distance of its centre to the shape's edge.
    private static float Cover(float signedDistance) => Maths.Clamp01(0.5f - signedDistance);

    private static float Band(float distance, float middle, float width) => MathF.Abs(distance - middle) - width * 0.5f;

    private static float RoundedBox(Vector2 p, Vector2 size, float radius)
    {
        var half = size * 0.5f - new Vector2(0.5f);
        var q = Vector2.Abs(p - size * 0.5f) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Maths.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
