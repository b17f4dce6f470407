using System.Numerics;
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>
/// The height field of a terrain recipe: seeded rolling hills scaled so no hill is steeper than the
/// recipe allows, kept flat inside flat areas, with straight ramps of a given angle raised out of it
/// and patches of small bumps. Positions are metres from the terrain's centre.
/// </summary>
public sealed class TerrainShape
{
    // The samples themselves; the shape adds its centring and how it is raised.
    private readonly HeightField grid;

    private TerrainShape(int columns, int rows, float cellSize) =>
        grid = new HeightField(columns, rows, new Vector2(cellSize, cellSize), new float[columns * rows]);

    public int Columns => grid.Columns;

    public int Rows => grid.Rows;

    public float CellSize => grid.CellSize.X;

    /// <summary>Row by row along z, <see cref="Columns"/> samples per row along x.</summary>
    public float[] Heights => grid.Heights;

    public float Width => (Columns - 1) * CellSize;

    public float Depth => (Rows - 1) * CellSize;

    /// <summary>World offset of the height field's corner when the terrain's centre sits at the origin.</summary>
    public Vector3 Corner => new(-Width / 2f, 0f, -Depth / 2f);

    public sealed record FlatArea(Vector2 Center, Vector2 Size, float Height, float Blend);

    public sealed record Ramp(Vector2 Start, float Heading, float Length, float Plateau, float Width, float Angle, float SideAngle);

    public sealed record Bumps(Vector2 Center, Vector2 Size, float Amplitude, float Wavelength);

    /// <summary>A strip flattened across its width (it still follows the ground along it) and painted.</summary>
    public sealed record Road(TerrainPath Path, float Width, float Blend);

    /// <summary>A ford or a bridge: where a river may be crossed, and how wide the crossing is.</summary>
    public sealed record Crossing(Vector2 Position, float Width);

    /// <summary>
    /// A valley cut to a bed below a level water surface of the given width, its banks at the bank
    /// angle; fords raise the bed to a shallow, gently sloping crossing.
    /// </summary>
    public sealed record River(TerrainPath Path, float Width, float Depth, float Level, float BankAngle, IReadOnlyList<Crossing> Fords, IReadOnlyList<Crossing> Bridges)
    {
        public float Bed => Level - Depth;

        /// <summary>Half the width of the cut where it meets the water's level plus a height above it.</summary>
        public float HalfWidthAt(float above) => Width / 2f + MathF.Max(0f, above) / MathF.Tan(BankAngle * Maths.Deg2Rad);
    }

    /// <summary>A pass of the given floor width between walls raised at the wall angle, open at both ends.</summary>
    public sealed record Canyon(TerrainPath Path, float Width, float Height, float WallAngle, float Rim, float OuterAngle);

    public sealed record Recipe(
        Vector2 Size, float CellSize, ulong Seed, float HillHeight, float HillFeatureSize, float MaxHillSlope,
        IReadOnlyList<FlatArea> FlatAreas, IReadOnlyList<Ramp> Ramps, IReadOnlyList<Bumps> BumpPatches)
    {
        public IReadOnlyList<Canyon> Canyons { get; init; } = Array.Empty<Canyon>();

        public IReadOnlyList<Road> Roads { get; init; } = Array.Empty<Road>();

        public IReadOnlyList<River> Rivers { get; init; } = Array.Empty<River>();
    }

    /// <summary>How much of the road colour each sample takes (0 to 1), row by row as <see cref="Heights"/>; empty without roads.</summary>
    public float[] Paint { get; private set; } = Array.Empty<float>();

    /// <summary>Ford bed below the water, metres, and the slope of a ford's approaches, degrees.</summary>
    public const float FordDepth = 0.4f;
    private const float FordSlope = 10f;

    public static TerrainShape Build(Recipe recipe)
    {
        int columns = Math.Max(2, (int)MathF.Round(recipe.Size.X / recipe.CellSize) + 1);
        int rows = Math.Max(2, (int)MathF.Round(recipe.Size.Y / recipe.CellSize) + 1);
        float cell = recipe.CellSize;
        var shape = new TerrainShape(columns, rows, cell);
        var h = shape.Heights;

        if (recipe.HillHeight > 0f)
        {
            var hills = MeshShapes.RollingHeights(columns, rows, cell, recipe.HillHeight, recipe.HillFeatureSize, recipe.Seed);
            var weight = new float[h.Length];
            var level = new float[h.Length];
            for (int z = 0; z < rows; z++)
            {
                for (int x = 0; x < columns; x++)
                {
                    (weight[z * columns + x], level[z * columns + x]) = HillWeight(shape.PointOf(x, z), recipe.FlatAreas);
                }
            }
            void Blend(float k)
            {
                for (int i = 0; i < h.Length; i++) h[i] = level[i] + (k * hills[i] - level[i]) * weight[i];
            }
            // Scale the hills, not the flat areas or the ramps, down to the steepest slope allowed.
            Blend(1f);
            if (shape.MaxSlopeDegrees() > recipe.MaxHillSlope)
            {
                float low = 0f, high = 1f;
                for (int step = 0; step < 14; step++)
                {
                    float k = (low + high) / 2f;
                    Blend(k);
                    if (shape.MaxSlopeDegrees() > recipe.MaxHillSlope) high = k;
                    else low = k;
                }
                Blend(low);
            }
        }
        else
        {
            for (int i = 0; i < h.Length; i++)
            {
                var (weight, level) = HillWeight(shape.PointOf(i % columns, i / columns), recipe.FlatAreas);
                h[i] = level * (1f - weight);
            }
        }

        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                var p = shape.PointOf(x, z);
                int i = z * columns + x;
                foreach (var bumps in recipe.BumpPatches)
                {
                    if (!Inside(p, bumps.Center, bumps.Size)) continue;
                    float k = MathF.Tau / bumps.Wavelength;
                    h[i] += bumps.Amplitude * MathF.Sin(p.X * k) * MathF.Sin(p.Y * k * 1.3f);
                }
                foreach (var ramp in recipe.Ramps) h[i] = MathF.Max(h[i], RampHeight(ramp, p));
            }
        }
        shape.Carve(recipe);
        return shape;
    }

    /// <summary>Canyons, then roads, then rivers, each shaped from the ground the one before left.</summary>
    private void Carve(Recipe recipe)
    {
        var h = Heights;
        if (recipe.Canyons.Count > 0)
        {
            var before = (float[])h.Clone();
            var field = new HeightField(Columns, Rows, grid.CellSize, before);
            for (int i = 0; i < h.Length; i++)
            {
                var p = PointOf(i % Columns, i / Columns);
                foreach (var c in recipe.Canyons)
                {
                    var (d, nearest, beyond) = c.Path.Locate(p);
                    if (beyond || d <= c.Width / 2f) continue;
                    float floor = field.SampleHeight(nearest.X + Width / 2f, nearest.Y + Depth / 2f);
                    float wall = (d - c.Width / 2f) * MathF.Tan(c.WallAngle * Maths.Deg2Rad);
                    float outer = d - c.Width / 2f - c.Height / MathF.Tan(c.WallAngle * Maths.Deg2Rad) - c.Rim;
                    float raise = MathF.Min(c.Height, wall) - MathF.Max(0f, outer) * MathF.Tan(c.OuterAngle * Maths.Deg2Rad);
                    if (raise > 0f) h[i] = MathF.Max(h[i], floor + raise);
                }
            }
        }
        if (recipe.Roads.Count > 0)
        {
            var before = (float[])h.Clone();
            var field = new HeightField(Columns, Rows, grid.CellSize, before);
            Paint = new float[h.Length];
            for (int i = 0; i < h.Length; i++)
            {
                var p = PointOf(i % Columns, i / Columns);
                foreach (var road in recipe.Roads)
                {
                    var (d, nearest, _) = road.Path.Locate(p);
                    float edge = d - road.Width / 2f;
                    if (edge > road.Blend) continue;
                    float t = road.Blend <= 0f ? (edge > 0f ? 0f : 1f) : 1f - Maths.Clamp01(edge / road.Blend);
                    float level = field.SampleHeight(nearest.X + Width / 2f, nearest.Y + Depth / 2f);
                    h[i] += (level - h[i]) * t * t * (3f - 2f * t);
                    Paint[i] = MathF.Max(Paint[i], 1f - Maths.Clamp01(edge / CellSize));
                }
            }
        }
        foreach (var river in recipe.Rivers)
        {
            float bank = MathF.Tan(river.BankAngle * Maths.Deg2Rad), ford = MathF.Tan(FordSlope * Maths.Deg2Rad);
            float bedHalf = MathF.Max(0.5f, river.Width / 2f - river.Depth / bank);
            for (int i = 0; i < h.Length; i++)
            {
                var p = PointOf(i % Columns, i / Columns);
                var (d, nearest, _) = river.Path.Locate(p);
                var inFord = river.Fords.FirstOrDefault(f => Vector2.Distance(nearest, f.Position) <= f.Width / 2f);
                if (inFord != null)
                {
                    h[i] = MathF.Min(h[i], river.Level - FordDepth + MathF.Max(0f, d - river.Width / 2f) * ford);
                    continue;
                }
                h[i] = MathF.Min(h[i], river.Bed + MathF.Max(0f, d - bedHalf) * bank);
            }
        }
    }

    /// <summary>How much of the hills shows at a point, and the level of the nearest flat area they fade into.</summary>
    private static (float Weight, float Level) HillWeight(Vector2 p, IReadOnlyList<FlatArea> flats)
    {
        float w = 1f, level = 0f;
        foreach (var f in flats)
        {
            var d = Vector2.Max(Vector2.Abs(p - f.Center) - f.Size / 2f, Vector2.Zero).Length();
            float t = f.Blend <= 0f ? (d > 0f ? 1f : 0f) : Maths.Clamp01(d / f.Blend);
            float fw = t * t * (3f - 2f * t);
            if (fw < w)
            {
                w = fw;
                level = f.Height;
            }
        }
        return (w, level);
    }

    private static bool Inside(Vector2 p, Vector2 center, Vector2 size)
    {
        var d = Vector2.Abs(p - center);
        return d.X <= size.X / 2f && d.Y <= size.Y / 2f;
    }

    /// <summary>An embankment: rising at the ramp angle, a level top, and sides falling at the side angle.</summary>
    public static float RampHeight(Ramp ramp, Vector2 p)
    {
        float heading = ramp.Heading * Maths.Deg2Rad;
        var along = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
        var across = new Vector2(along.Y, -along.X);
        var d = p - ramp.Start;
        float u = Vector2.Dot(d, along), v = Vector2.Dot(d, across);
        float rise = MathF.Tan(ramp.Angle * Maths.Deg2Rad);
        float side = MathF.Tan(ramp.SideAngle * Maths.Deg2Rad);
        float top = rise * ramp.Length;
        float profile = u <= ramp.Length ? rise * u : top - MathF.Max(0f, u - ramp.Length - ramp.Plateau) * side;
        return profile - MathF.Max(0f, MathF.Abs(v) - ramp.Width / 2f) * side;
    }

    public Vector2 PointOf(int x, int z) => new(x * CellSize - Width / 2f, z * CellSize - Depth / 2f);

    /// <summary>Height under a point given from the terrain's centre, following the surface's triangles.</summary>
    public float HeightAt(Vector2 p) => grid.SampleHeight(p.X + Width / 2f, p.Y + Depth / 2f);

    public HeightField ToField() => grid;

    /// <summary>The steepest triangle of the surface, in degrees.</summary>
    public float MaxSlopeDegrees()
    {
        float steepest = 0f;
        for (int z = 0; z + 1 < Rows; z++)
        {
            for (int x = 0; x + 1 < Columns; x++)
            {
                float h00 = grid.HeightAt(x, z), h10 = grid.HeightAt(x + 1, z);
                float h01 = grid.HeightAt(x, z + 1), h11 = grid.HeightAt(x + 1, z + 1);
                // The two triangles of the cell, split along the diagonal from (x+1, z) to (x, z+1).
                float a = new Vector2(h10 - h00, h01 - h00).Length();
                float b = new Vector2(h11 - h01, h11 - h10).Length();
                steepest = MathF.Max(steepest, MathF.Max(a, b));
            }
        }
        return MathF.Atan(steepest / CellSize) * Maths.Rad2Deg;
    }
}
