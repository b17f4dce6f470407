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
        ["HitMarker"] = "64",
        ["Arrow"] = "32",
        ["Heading"] = "32",
        ["Bar"] = "64x16",
        ["Panel"] = "64",
        ["Reticle"] = "256",
        ["Wheel"] = "256",
        ["RadarBack"] = "256",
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
                "HitMarker" => HitMarker(n, MathF.Max(2f, n / 16f)),
                "Arrow" => Arrow(n),
                "Heading" => Heading(n),
                "Reticle" => Reticle(n),
                "Wheel" => Wheel(n),
                "RadarBack" => RadarBack(n),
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

    /// <summary>Four short diagonal strokes around an open centre: the mark of a shell that struck.</summary>
    public static Sprite HitMarker(int size, float thickness)
    {
        var c = Centre(size);
        float inner = size * 0.2f, outer = size * 0.46f;
        return Paint($"HitMarker {size}", size, size, p =>
        {
            float d = float.MaxValue;
            foreach (var (x, y) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
            {
                var dir = new Vector2(x, y) * 0.70710677f;
                d = MathF.Min(d, Segment(p, c + dir * inner, c + dir * outer) - thickness * 0.5f);
            }
            return (1f, Cover(d));
        });
    }

    /// <summary>A gun-sight reticle: a thin cross with a gap in the middle, open at the top, and range ticks below the centre.</summary>
    public static Sprite Reticle(int size)
    {
        var c = Centre(size);
        float line = MathF.Max(1.2f, size / 160f);
        float gap = size * 0.04f, outer = size * 0.48f;
        return Paint($"Reticle {size}", size, size, p =>
        {
            float d = Segment(p, c + new Vector2(-outer, 0f), c + new Vector2(-gap, 0f));
            d = MathF.Min(d, Segment(p, c + new Vector2(gap, 0f), c + new Vector2(outer, 0f)));
            d = MathF.Min(d, Segment(p, c + new Vector2(0f, gap), c + new Vector2(0f, outer)));
            for (int i = 1; i <= 4; i++)
            {
                float y = c.Y + i * size * 0.07f;
                float half = size * (i % 2 == 0 ? 0.05f : 0.025f);
                d = MathF.Min(d, Segment(p, new Vector2(c.X - half, y), new Vector2(c.X + half, y)));
            }
            return (1f, Cover(d - line * 0.5f));
        });
    }

    /// <summary>A ring with ticks on its inside, longer every fifth, so its turning can be read; one long tick at the top.</summary>
    public static Sprite Wheel(int size, int ticks = 40)
    {
        var c = Centre(size);
        float r = size * 0.5f - 1f;
        float line = MathF.Max(1.2f, size / 160f);
        float step = MathF.Tau / ticks;
        return Paint($"Wheel {size}", size, size, p =>
        {
            var v = p - c;
            float len = v.Length();
            float ring = Band(len, r - line, line * 1.5f);
            float angle = MathF.Atan2(v.X, -v.Y);
            int k = (int)MathF.Round(angle / step);
            float length = k == 0 ? size * 0.12f : k % 5 == 0 ? size * 0.07f : size * 0.035f;
            float a = k * step;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float tick = Segment(p, c + dir * (r - line), c + dir * (r - line - length));
            return (1f, Cover(MathF.Min(ring, tick - line * 0.5f)));
        });
    }

    /// <summary>
    /// The face of a radar, drawn dark and see-through in the sprite itself (it is drawn untinted): a
    /// disc with a bright rim, two range rings and a cross.
    /// </summary>
    public static Sprite RadarBack(int size)
    {
        var c = Centre(size);
        float r = size * 0.5f - 0.5f;
        float line = MathF.Max(1f, size / 200f);
        return Paint($"RadarBack {size}", size, size, p =>
        {
            float len = Vector2.Distance(p, c);
            float disc = Cover(len - r);
            float marks = MathF.Max(Cover(Band(len, r - line, line * 2f)) * 0.9f,
                MathF.Max(Cover(Band(len, r * 0.66f, line)), Cover(Band(len, r * 0.33f, line))) * 0.45f);
            marks = MathF.Max(marks, MathF.Min(Cover(MathF.Min(MathF.Abs(p.X - c.X), MathF.Abs(p.Y - c.Y)) - line * 0.5f) * 0.3f, disc));
            return (0.12f + 0.7f * marks, disc * (0.55f + 0.4f * marks));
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

    /// <summary>
    /// A dart pointing up, narrow at the tip and notched at the tail, so it reads one way only at any
    /// turn (a triangle of equal sides turned a third looks the same, and a sixth reads backwards).
    /// </summary>
    public static Sprite Heading(int size)
    {
        var tip = new Vector2(size * 0.5f, size * 0.02f);
        var right = new Vector2(size * 0.78f, size * 0.98f);
        var notch = new Vector2(size * 0.5f, size * 0.72f);
        var left = new Vector2(size * 0.22f, size * 0.98f);
        return Paint($"Heading {size}", size, size, p =>
        {
            float edge = MathF.Min(MathF.Min(Segment(p, tip, right), Segment(p, right, notch)), MathF.Min(Segment(p, notch, left), Segment(p, left, tip)));
            // The outline is concave at the notch: inside is either half of the dart.
            bool inside = InTriangle(p, tip, right, notch) || InTriangle(p, tip, notch, left);
            return (1f, Cover(inside ? -edge : edge));
        });
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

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
