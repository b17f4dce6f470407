using System.Numerics;
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>
/// Forests: trees planted at random by density in rectangular areas, kept apart, off the ground a
/// caller keeps clear (roads, rivers, houses). Each trunk is a static capsule, so tanks, shells and
/// the navigation bake all meet it; the crowns are drawn only.
/// </summary>
internal static class TerrainForest
{
    public static readonly string[] Keys = { "center", "size", "density", "seed", "color" };

    /// <summary>Trunk radius and height and crown radius of the three sizes a tree comes in (shared meshes draw instanced).</summary>
    private static readonly (float Trunk, float Height, float Crown)[] Sizes = { (0.25f, 3f, 2f), (0.35f, 4.5f, 2.7f), (0.45f, 6f, 3.4f) };

    /// <summary>
    /// A trunk's collider is at least this thick (the roots spread), so a navigation grid of cells up
    /// to 1 m always finds it.
    /// </summary>
    private const float MinTrunkCollider = 0.75f;

    /// <summary>No two trunks closer than this, metres.</summary>
    private const float Spacing = 3.5f;

    public sealed record Area(Vector2 Center, Vector2 Size, float Density, ulong Seed, Color Crown);

    public static Area Read(RecipeReader f) => new(f.Vec2("center", Vector2.Zero), f.Vec2("size", new Vector2(60f, 60f)),
        f.Number("density", 120f, 0f, 2000f), (ulong)f.Whole("seed", 1), f.Colour("color", new Color(0.2f, 0.38f, 0.17f)));

    /// <summary>The trees of every area, at most <see cref="ContentLimits.MaxTrees"/> in all.</summary>
    public static IEnumerable<JsonObject> Plant(IReadOnlyList<Area> areas, TerrainShape shape, Func<Vector2, bool> clear, RecipeReader r)
    {
        var planted = new List<Vector2>();
        float halfW = shape.Width / 2f - 2f, halfD = shape.Depth / 2f - 2f;
        foreach (var area in areas)
        {
            if (area.Size.X <= 0f || area.Size.Y <= 0f) throw r.Fail("a forest's size must be above 0 each way.", "forests");
            double wanted = area.Density * area.Size.X * area.Size.Y / 10_000.0;
            if (planted.Count + wanted > ContentLimits.MaxTrees)
                throw r.Fail($"would grow {planted.Count + (int)wanted} trees; at most {ContentLimits.MaxTrees} are allowed (lower a density or an area).", "forests");
            var random = new RandomSource(area.Seed);
            int count = (int)wanted;
            for (int attempt = 0, placed = 0; attempt < count * 10 && placed < count; attempt++)
            {
                var p = area.Center + new Vector2(random.Range(-0.5f, 0.5f) * area.Size.X, random.Range(-0.5f, 0.5f) * area.Size.Y);
                int size = random.Range(0, Sizes.Length);
                float turn = random.Range(0f, 360f);
                if (MathF.Abs(p.X) > halfW || MathF.Abs(p.Y) > halfD || !clear(p) || planted.Any(q => Vector2.DistanceSquared(p, q) < Spacing * Spacing)) continue;
                planted.Add(p);
                placed++;
                yield return Tree(p, Sizes[size], turn, area.Crown, shape, planted.Count - 1);
            }
        }
    }

    private static JsonObject Tree(Vector2 p, (float Trunk, float Height, float Crown) size, float turn, Color crown, TerrainShape shape, int n)
    {
        // Sunk a little so a slope never shows the trunk's foot in the air.
        const float sink = 0.4f;
        float ground = shape.HeightAt(p);
        float h = size.Height + sink;
        var tree = Json.Object($"Tree_{n:000}", new Vector3(p.X, ground - sink + h / 2f, p.Y), new Vector3(0f, turn, 0f),
            Json.Renderer(Json.CylinderMesh(size.Trunk, h, 8), Json.Material(new Color(0.36f, 0.27f, 0.18f), "noise")),
            new JsonObject { ["type"] = "CapsuleCollider", ["Radius"] = MathF.Max(size.Trunk, MinTrunkCollider), ["Height"] = h });
        var top = Json.Object("Crown", new Vector3(0f, h / 2f + size.Crown * 0.7f, 0f), Vector3.Zero,
            Json.Renderer(new JsonObject { ["shape"] = "sphere", ["radius"] = size.Crown, ["segments"] = 10, ["rings"] = 6 }, Json.Material(crown, "noise")));
        top["scale"] = Json.Vec(new Vector3(1f, 1.35f, 1f));
        Json.ChildrenOf(tree).Add(top);
        return tree;
    }
}
