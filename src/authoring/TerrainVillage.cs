using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>
/// A village from a compact description: parallel streets with a row of houses on each side, doors to
/// the street, the rows broken by cross lanes, all on a levelled patch of ground.
/// </summary>
internal static class TerrainVillage
{
    public sealed record House(Vector2 Position, Vector3 Size, float Heading, Color Colour);

    public sealed record Layout(TerrainShape.FlatArea Ground, IReadOnlyList<TerrainShape.Road> Streets, IReadOnlyList<House> Houses);

    /// <summary>Between the house rows and the street edge, and between two back-to-back rows, metres.</summary>
    private const float Setback = 1.5f;
    private const float BackGap = 1f;

    /// <summary>A cross lane must let a tank through: the gap it takes from the row.</summary>
    private const float MinLane = 7f;

    private static readonly Color[] Walls =
    {
        new(0.78f, 0.72f, 0.6f), new(0.7f, 0.64f, 0.55f), new(0.82f, 0.78f, 0.7f), new(0.66f, 0.6f, 0.52f), new(0.75f, 0.68f, 0.62f),
    };

    public static readonly string[] Keys = { "center", "heading", "streets", "length", "streetWidth", "houseSize", "gap", "laneEvery", "height", "seed" };

    public static Layout Read(RecipeReader v)
    {
        var centre = v.Vec2("center", Vector2.Zero);
        float heading = v.Number("heading", 0f, -ContentLimits.MaxAngle, ContentLimits.MaxAngle);
        int streets = v.Whole("streets", 2, 1, 8);
        float length = v.Number("length", 80f, 10f, 1000f);
        float streetWidth = v.Number("streetWidth", 10f, 4f, 50f);
        var house = v.Size3("houseSize", new Vector3(9f, 6f, 8f));
        if (house.X > 100f || house.Y > 100f || house.Z > 100f) throw v.Fail("parts must be at most 100 metres.", "houseSize");
        float gap = v.Number("gap", 3f, 0f, 100f);
        int laneEvery = v.Whole("laneEvery", 4, 0, 100);
        if (laneEvery > 0 && house.X + gap < MinLane)
            throw v.Fail($"a cross lane takes one house and its gap ({house.X + gap} m), too narrow for a tank; make the houses or the gap wider, or give laneEvery 0.", "laneEvery");
        float height = v.Number("height", 0f, -1000f, 1000f);
        var random = new RandomSource((ulong)v.Whole("seed", 1));

        float rad = heading * Maths.Deg2Rad;
        var along = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var across = new Vector2(along.Y, -along.X);
        float spacing = streetWidth + 2f * (Setback + house.Z) + BackGap;
        float pitch = house.X + gap;
        int slots = Math.Max(1, (int)MathF.Floor((length + gap) / pitch));
        float start = -(slots * pitch - gap) / 2f;
        float reach = length / 2f + streetWidth;

        var roads = new List<TerrainShape.Road>();
        var houses = new List<House>();
        float first = -(streets - 1) * spacing / 2f, last = -first;
        for (int i = 0; i < streets; i++)
        {
            float offset = first + i * spacing;
            var c = centre + across * offset;
            roads.Add(new TerrainShape.Road(new TerrainPath(new[] { c - along * reach, c + along * reach }), streetWidth, 3f));
            for (int side = -1; side <= 1; side += 2)
            {
                // The house's own forward (+z) points away from the street, so its door (on -z) faces it.
                var outward = across * side;
                float houseHeading = MathF.Atan2(outward.X, outward.Y) * Maths.Rad2Deg;
                for (int k = 0; k < slots; k++)
                {
                    if (IsLane(k, laneEvery)) continue;
                    float u = start + k * pitch + house.X / 2f;
                    var p = c + outward * (streetWidth / 2f + Setback + house.Z / 2f) + along * u;
                    var size = house with { Y = house.Y * random.Range(0.8f, 1.25f) };
                    houses.Add(new House(p, size, houseHeading, Walls[random.Range(0, Walls.Length)]));
                }
            }
        }
        for (int k = 0; k < slots; k++)
        {
            if (!IsLane(k, laneEvery)) continue;
            float u = start + k * pitch + house.X / 2f;
            var a = centre + along * u + across * (first - spacing / 2f);
            var b = centre + along * u + across * (last + spacing / 2f);
            roads.Add(new TerrainShape.Road(new TerrainPath(new[] { a, b }), MathF.Min(pitch - 1f, streetWidth), 3f));
        }

        // The levelled ground covers the turned village, its streets' ends and a margin.
        float halfAlong = reach + 5f, halfAcross = (last - first) / 2f + spacing / 2f + 5f;
        var extent = new Vector2(
            MathF.Abs(along.X) * halfAlong + MathF.Abs(across.X) * halfAcross,
            MathF.Abs(along.Y) * halfAlong + MathF.Abs(across.Y) * halfAcross);
        return new Layout(new TerrainShape.FlatArea(centre, extent * 2f, height, 20f), roads, houses);
    }

    private static bool IsLane(int slot, int laneEvery) => laneEvery > 0 && slot % (laneEvery + 1) == laneEvery;
}
