namespace Tankbattle.Platform;

/// <summary>
/// Textures generated in code by name: "white", "checker", "noise", "grass", "camo", "concrete",
/// "particle" (a soft round spot) and "track" (one link of a track belt along u, its cleat across v). Each is made once per process and shared.
/// </summary>
public static class ProceduralTextures
{
    private static readonly Dictionary<string, Texture> Made = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static IReadOnlyList<string> Names { get; } = new[] { "white", "checker", "noise", "grass", "camo", "concrete", "particle", "track" };

    /// <summary>The texture of that name, or null when no generator has that name.</summary>
    public static Texture? Find(string name)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(name, out var t)) return t;
            t = name switch
            {
                "white" => Fill(name, 4, (_, _) => Color.White),
                "checker" => Fill(name, 64, (x, y) => ((x / 8 + y / 8) & 1) == 0 ? new Color(0.92f, 0.92f, 0.92f) : new Color(0.55f, 0.55f, 0.58f)),
                "noise" => Fill(name, 128, (x, y) => Grey(0.75f + 0.25f * Fractal(x, y, 128, 11))),
                "grass" => Fill(name, 128, Grass),
                "camo" => Fill(name, 128, Camo),
                "concrete" => Fill(name, 128, Concrete),
                "particle" => Fill(name, 64, Spot),
                "track" => Fill(name, 64, TrackLink),
                _ => null,
            };
            if (t != null) Made[name] = t;
            return t;
        }
    }

    private static Texture Fill(string name, int size, Func<int, int, Color> pixel)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) t.SetPixel(x, y, pixel(x, y));
        }
        return t;
    }

    private static Color Grey(float v) => new(v, v, v);

    private static Color Grass(int x, int y)
    {
        float broad = Fractal(x, y, 128, 3);
        float blades = Hash(x, y, 7);
        var dark = new Color(0.78f, 0.86f, 0.7f);
        var light = new Color(1f, 1f, 0.92f);
        var c = Color.Lerp(dark, light, broad * 0.8f + blades * 0.2f);
        return c;
    }

    private static Color Camo(int x, int y)
    {
        float n = Fractal(x, y, 128, 5);
        if (n < 0.38f) return new Color(0.32f, 0.36f, 0.22f);
        if (n < 0.55f) return new Color(0.5f, 0.52f, 0.34f);
        if (n < 0.7f) return new Color(0.42f, 0.33f, 0.22f);
        return new Color(0.2f, 0.2f, 0.16f);
    }

    private static Color Concrete(int x, int y)
    {
        float v = 0.7f + 0.2f * Fractal(x, y, 128, 13) + 0.08f * Hash(x, y, 17);
        // Panel joints every 32 pixels.
        if (x % 32 == 0 || y % 32 == 0) v *= 0.7f;
        return Grey(v);
    }

    private static Color TrackLink(int x, int y)
    {
        // A raised cleat across the middle of the link, a pin gap at its ends and guide teeth down the centre.
        float v = 0.55f + 0.1f * Hash(x, y, 23);
        if (x >= 20 && x < 44) v = 0.8f + 0.08f * Hash(x, y, 29);
        if (x < 4 || x >= 60) v = 0.25f;
        if (y >= 28 && y < 36 && x >= 24 && x < 40) v = 0.95f;
        return Grey(v);
    }

    private static Color Spot(int x, int y)
    {
        float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = Maths.Clamp01(1f - d);
        return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
    }

    /// <summary>Tileable smooth noise in 0..1 over a square of the given size.</summary>
    private static float Fractal(int x, int y, int size, uint seed)
    {
        float sum = 0f, weight = 0f, amp = 1f;
        for (int cells = 4; cells <= 32; cells *= 2)
        {
            sum += amp * Smooth(x * cells / (float)size, y * cells / (float)size, cells, seed + (uint)cells);
            weight += amp;
            amp *= 0.5f;
        }
        return sum / weight;
    }

    private static float Smooth(float x, float y, int period, uint seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float V(int ix, int iy) => Hash(((ix % period) + period) % period, ((iy % period) + period) % period, seed);
        float a = V(x0, y0) + (V(x0 + 1, y0) - V(x0, y0)) * fx;
        float b = V(x0, y0 + 1) + (V(x0 + 1, y0 + 1) - V(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }

    private static float Hash(int x, int y, uint seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
