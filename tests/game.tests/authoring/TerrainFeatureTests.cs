/*
 * Generates terrain with forests, rivers, canyons, villages and roads and checks it in two ways.
 * Baked lays a navigation grid over the finished scene, and Path, Reaches and Walkable then ask
 * where a tank can go. Shape skips the navigation and reads the raw heights and paint through
 * Ground, in coordinates measured from the terrain's centre. Points on the map are 2D throughout,
 * with the second component standing for world z. The last test feeds in bad recipes and looks for
 * the field's path in the logged errors.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Authoring;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>Forests, rivers with their crossings, canyons, villages and roads, as the navigation and the ground see them.</summary>
public class TerrainFeatureTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Has to run before the first Make: without the registrations a template could resolve neither
    /// its generator nor the components it names.
    /// </summary>
    public TerrainFeatureTests()
    {
        host.Engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        AuthoringContent.Register(host.Engine.Content);
    }

    public void Dispose() => host.Dispose();

    private GameObject Make(string json)
    {
        var template = host.Engine.Content.AddTemplate("T" + Guid.NewGuid().ToString("N"), (JsonObject)JsonNode.Parse(json)!);
        return host.Engine.Content.Instantiate(template);
    }

    /// <summary>The terrain with a navigation surface baked over it the way the battle scenes bake theirs.</summary>
    private (GameObject Terrain, NavigationGrid Grid) Baked(string terrain)
    {
        var t = Make(terrain);
        var nav = host.Engine.CreateObject("Navigation").AddComponent<NavigationSurface>();
        // These three values shape every path test: trunks and walls block 2 m around themselves,
        // and ground steeper than 30 degrees is closed. Changing them alters which crossings and
        // passes count as open.
        nav.CellSize = 1f;
        nav.AgentRadius = 2f;
        nav.MaxSlope = 30f;
        // The frame runs before baking, so the new terrain and its obstacles are in the world when
        // the grid is built.
        host.Step();
        nav.Bake();
        // Stops here if the recipe was faulty, before a missing feature can pass for a navigation
        // result.
        Assert.Empty(host.Errors);
        return (t, nav.Grid!);
    }

    /// <summary>A whole way to the point itself, not to the walkable ground nearest it.</summary>
    private static bool Reaches(NavigationPath path, Vector2 to) =>
        path.Status == NavigationPathStatus.Complete && Vector2.Distance(Flat(path.Corners[^1]), to) < 1.5f;

    /// <summary>
    /// The result may be partial or end short of the goal, so callers pass it to Reaches instead of
    /// only checking that a path came back.
    /// </summary>
    private static NavigationPath Path(NavigationGrid grid, Vector2 from, Vector2 to)
    {
        var path = new NavigationPath();
        grid.CalculatePath(new Vector3(from.X, 0f, from.Y), new Vector3(to.X, 0f, to.Y), path);
        return path;
    }

    /// <summary>Walkable ground at a point (not the top of a roof, a wall or a tree above it).</summary>
    private static bool Walkable(NavigationGrid grid, Vector3 at) => grid.SamplePosition(at, 0.3f, out var p) && MathF.Abs(p.Y - at.Y) < 1f;

    /// <summary>
    /// The river runs 10 m past both edges of the 120 m ground, so there is no way round its ends,
    /// and its 40 degree banks are steeper than the 30 the navigation accepts. CROSSINGS is
    /// replaced by each test, with an empty text or with a property that brings its own leading
    /// comma.
    /// </summary>
    private const string River = """
        { "generator": "terrain", "size": [120, 120], "cellSize": 1,
          "rivers": [{ "points": [[-70, 0], [70, 0]], "width": 14, "depth": 3, "level": -1, "bankAngle": 40 CROSSINGS }] }
        """;

    [Fact]
    public void Every_tree_trunk_blocks_the_navigation_and_the_forest_keeps_off_the_road()
    {
        var (terrain, grid) = Baked("""
            { "generator": "terrain", "size": [100, 100], "cellSize": 2,
              "roads": [{ "points": [[-50, 0], [50, 0]], "width": 8 }],
              "forests": [{ "center": [0, 0], "size": [80, 80], "density": 250, "seed": 3 }] }
            """);
        var trees = terrain.Transform.Find("Forest")!.Children;
        // The upper bound equals 250 trees per 10,000 square metres over the 80 by 80 m wood. The
        // lower one allows for the strip that the road takes and for trees that find no place.
        Assert.InRange(trees.Count, 60, 160);
        foreach (var tree in trees)
        {
            Assert.NotNull(tree.GameObject.GetComponent<CapsuleCollider>());
            Assert.False(Walkable(grid, tree.Position with { Y = 0f }), $"{tree.Name} at {tree.Position} is walkable");
            // Half the road's 8 m plus 2 m, the same as the agent radius, so that even the nearest
            // trunk does not narrow the road for a tank.
            Assert.True(MathF.Abs(tree.Position.Z) > 4f + 2f, $"{tree.Name} stands on the road");
        }
        // The road through the wood stays open end to end.
        Assert.True(Reaches(Path(grid, new Vector2(-45f, 0f), new Vector2(45f, 0f)), new Vector2(45f, 0f)));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(""", "fords": [{ "position": [20, 0], "width": 12 }]""", true)]
    [InlineData(""", "bridges": [{ "position": [-20, 0], "width": 10 }]""", true)]
    public void A_river_is_crossed_only_at_a_ford_or_a_bridge(string crossings, bool crossable)
    {
        var (_, grid) = Baked(River.Replace("CROSSINGS", crossings, StringComparison.Ordinal));
        // Start and goal lie on opposite banks, and not straight across from either crossing.
        var path = Path(grid, new Vector2(-30f, -40f), new Vector2(30f, 40f));
        Assert.Equal(crossable, Reaches(path, new Vector2(30f, 40f)));
        Assert.False(Walkable(grid, new Vector3(-45f, -2f, 0f)), "the open water is walkable");
        if (!crossable) return;
        // The way over leads through the crossing, not the water beside it.
        var crossing = crossings.Contains("fords", StringComparison.Ordinal) ? new Vector2(20f, 0f) : new Vector2(-20f, 0f);
        // The path is sampled every half metre because its corners alone may lie far from the
        // crossing even when a leg runs right through it.
        float nearest = float.MaxValue;
        for (float t = 0f; t <= path.Length; t += 0.5f) nearest = MathF.Min(nearest, Vector2.Distance(Flat(PointAlong(path, t)), crossing));
        Assert.True(nearest < 5f, $"the path passes {nearest} m from the crossing");
    }

    [Fact]
    public void A_ford_is_shallow_water_on_a_gentle_bed_and_the_open_river_is_deep()
    {
        var shape = Shape(River.Replace("CROSSINGS", """, "fords": [{ "position": [20, 0], "width": 12 }]""", StringComparison.Ordinal));
        // The ford's bed is measured down from the water level of -1, not from the ground around
        // it.
        Assert.Equal(-1f - TerrainShape.FordDepth, shape.HeightAt(new Vector2(20f, 0f)), 2);
        // Away from the ford the full depth applies: level -1 less 3 m gives -4.
        Assert.Equal(-4f, shape.HeightAt(new Vector2(-20f, 0f)), 2);
        // Out of the ford the bed climbs to the bank no steeper than a tank drives.
        float rise = shape.HeightAt(new Vector2(20f, 12f)) - shape.HeightAt(new Vector2(20f, 10f));
        Assert.InRange(MathF.Atan(rise / 2f) * Maths.Rad2Deg, 5f, 15f);
    }

    [Fact]
    public void A_canyon_is_a_drivable_pass_between_walls_too_steep_to_climb()
    {
        // The canyon runs past both edges of the ground, so the pass is open at each end and is
        // the whole way from south to north.
        var (_, grid) = Baked("""
            { "generator": "terrain", "size": [120, 120], "cellSize": 1,
              "canyons": [{ "points": [[0, -70], [0, 70]], "width": 14, "height": 18, "wallAngle": 65, "rim": 60 }] }
            """);
        Assert.True(Reaches(Path(grid, new Vector2(0f, -55f), new Vector2(0f, 55f)), new Vector2(0f, 55f)));
        // The same recipe again, this time for its heights, so the two texts must be kept alike.
        // The grid is already baked and does not see this second terrain.
        var shape = Shape("""{ "generator": "terrain", "size": [120, 120], "cellSize": 1, "canyons": [{ "points": [[0, -70], [0, 70]], "width": 14, "height": 18, "wallAngle": 65, "rim": 60 }] }""");
        // The floor ends 7 m from the middle and a wall 18 m high at 65 degrees needs about 8.4 m,
        // so it tops out near 15.4 m. Both samples therefore lie on the wall. The check at 55
        // leaves room for rounding by the 1 m cells.
        float wall = shape.HeightAt(new Vector2(12f, 0f)) - shape.HeightAt(new Vector2(9f, 0f));
        Assert.True(MathF.Atan(wall / 3f) * Maths.Rad2Deg > 55f);
        // At 40 m the ground is well past the top of the wall and must have the full height of the
        // rim.
        Assert.Equal(18f, shape.HeightAt(new Vector2(40f, 0f)), 2);
        // From the floor no way leads up onto the rim.
        Assert.False(Reaches(Path(grid, new Vector2(0f, 0f), new Vector2(40f, 0f)), new Vector2(40f, 0f)));
    }

    [Fact]
    public void A_village_has_rows_of_houses_along_streets_that_are_open_end_to_end()
    {
        var (terrain, grid) = Baked("""
            { "generator": "terrain", "size": [160, 160], "cellSize": 1, "hills": { "height": 6, "featureSize": 40 },
              "villages": [{ "center": [0, 0], "streets": 2, "length": 80, "streetWidth": 10, "houseSize": [9, 6, 8], "gap": 3, "laneEvery": 3, "height": 0 }] }
            """);
        var houses = terrain.Transform.Find("Obstacles")!.Children;
        // 80 m holds 6 slots of 12 m; one of them is a cross lane: 5 houses, on both sides of 2 streets.
        Assert.Equal(20, houses.Count);
        // Street centres lie at ±(5 + 1.5 + 8 + 0.5) across; each runs clear along its whole length.
        foreach (float x in new[] { -15f, 15f })
        {
            // The way starts and ends 5 m beyond the 80 m street. A straight run is 90 m, so the
            // range below leaves hardly any room for a detour round something standing in the
            // street.
            var path = Path(grid, new Vector2(x, -45f), new Vector2(x, 45f));
            Assert.True(Reaches(path, new Vector2(x, 45f)));
            Assert.InRange(path.Length, 89f, 92f);
        }
        // The cross lane joins the two streets.
        Assert.True(Reaches(Path(grid, new Vector2(-15f, 0f), new Vector2(15f, 0f)), new Vector2(15f, 0f)));
        Assert.All(houses, h => Assert.False(Walkable(grid, h.Position with { Y = 0f })));
        // Every door faces its street.
        foreach (var house in houses)
        {
            var door = house.Find("Door")!.Position;
            // The sign is enough to tell the streets apart: with 5 m of half street, 1.5 m of
            // setback and half of the 8 m depth, the house centres lie at 4.5 and 25.5 m, on the
            // same side of zero as their street.
            float street = house.Position.X < 0f ? -15f : 15f;
            Assert.True(MathF.Abs(door.X - street) < MathF.Abs(house.Position.X - street), $"{house.Name}'s door faces away from the street");
        }
    }

    [Fact]
    public void A_road_is_level_across_follows_the_ground_along_and_is_painted()
    {
        var shape = Shape("""
            { "generator": "terrain", "size": [120, 120], "cellSize": 1, "seed": 7, "hills": { "height": 12, "featureSize": 30, "maxSlope": 20 },
              "roads": [{ "points": [[-60, 10], [60, 10]], "width": 8, "blend": 4 }] }
            """);
        float along = 0f;
        for (float x = -50f; x <= 50f; x += 5f)
        {
            float centre = shape.HeightAt(new Vector2(x, 10f));
            // Three metres off the centre line is still inside the road's half width of 4 m, so
            // the surface there must be level with the middle.
            Assert.Equal(centre, shape.HeightAt(new Vector2(x, 13f)), 1);
            // Keeps the largest height difference from the road's first sample; a road laid flat
            // through the hills would leave it near zero.
            along = MathF.Max(along, MathF.Abs(centre - shape.HeightAt(new Vector2(-50f, 10f))));
        }
        Assert.True(along > 1f, "the road does not follow the hills");
        // Column plus row times columns, with the centre at index 60. The point (10, 10) is column
        // 70 and row 70, which with 121 columns gives 8540.
        int i = 10 + 60 + (60 + 10) * shape.Columns;
        Assert.Equal(1f, shape.Paint[i]);
        // The same column at z = 30, which is 20 m from the road's middle and so beyond its half
        // width and blend of 8 m together.
        Assert.Equal(0f, shape.Paint[10 + 60 + (60 + 30) * shape.Columns]);
    }

    /// <summary>
    /// Lists are named down to the entry and the point at fault, such as roads[0].points[1]. The
    /// oversized forest is reported for the list as a whole, and the ford at x = 40 is refused
    /// because its river runs along x = 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "generator": "terrain", "roads": [{ "points": [[0, 0]] }] }""", "roads[0].points")]
    [InlineData("""{ "generator": "terrain", "roads": [{ "width": 8 }] }""", "roads[0].points")]
    [InlineData("""{ "generator": "terrain", "roads": [{ "points": [[0, 0], [1e9, 0]] }] }""", "roads[0].points[1]")]
    [InlineData("""{ "generator": "terrain", "rivers": [{ "points": [[0, -50], [0, 50]], "bankAngle": 20 }] }""", "rivers[0].bankAngle")]
    [InlineData("""{ "generator": "terrain", "rivers": [{ "points": [[0, -50], [0, 50]], "fords": [{ "position": [40, 0] }] }] }""", "rivers[0].fords[0].position")]
    [InlineData("""{ "generator": "terrain", "rivers": [{ "points": [[0, -50], [0, 50]], "bridges": [{ "position": [0, 0], "width": "wide" }] }] }""", "rivers[0].bridges[0].width")]
    [InlineData("""{ "generator": "terrain", "canyons": [{ "points": [[0, -50], [0, 50]], "wallAngle": 20 }] }""", "canyons[0].wallAngle")]
    [InlineData("""{ "generator": "terrain", "villages": [{ "streets": 0 }] }""", "villages[0].streets")]
    [InlineData("""{ "generator": "terrain", "villages": [{ "houseSize": [3, 5, 5], "gap": 1 }] }""", "villages[0].laneEvery")]
    [InlineData("""{ "generator": "terrain", "forests": [{ "density": -1 }] }""", "forests[0].density")]
    [InlineData("""{ "generator": "terrain", "forests": [{ "size": [2000, 2000], "density": 1000 }] }""", "forests")]
    [InlineData("""{ "generator": "terrain", "forests": [{ "trees": 10 }] }""", "forests[0].trees")]
    public void A_bad_feature_is_an_error_naming_its_field(string json, string path)
    {
        Make(json);
        Assert.Contains(host.Errors, line => line.Contains(path + ": ", StringComparison.Ordinal));
    }

    /// <summary>The generated ground's heights and paint, asked at points from the terrain's centre.</summary>
    private sealed class Ground(TerrainSurface s)
    {
        /// <summary>
        /// Reuses the engine's height field, so a point between grid nodes gets its height by the
        /// same sampling that the field provides elsewhere.
        /// </summary>
        private readonly HeightField field = new(s.Columns, s.Rows, new Vector2(s.Cell_Size, s.Cell_Size), s.Heights);

        public int Columns => s.Columns;

        public float[] Paint => s.Paint;

        /// <summary>
        /// The field counts from its corner, so half the extent is added. With 121 columns of 1 m
        /// that is 60, and a point at x = -20 is sampled at 40.
        /// </summary>
        public float HeightAt(Vector2 p) => field.SampleHeight(p.X + (s.Columns - 1) * s.Cell_Size / 2f, p.Y + (s.Rows - 1) * s.Cell_Size / 2f);
    }

    /// <summary>
    /// Heights and paint are there as soon as the object is instantiated, so no frame has to run.
    /// </summary>
    private Ground Shape(string json) => new(Make(json).Transform.Find("Ground")!.GameObject.GetComponent<TerrainSurface>()!);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Walks the legs and uses up the distance as it goes. With legs of 3 and 4 m, a distance of 5
    /// leaves 2 for the second leg and gives its midpoint. A distance beyond the end gives the last
    /// corner; a path without corners would throw.
    /// </summary>
    private static Vector3 PointAlong(NavigationPath path, float distance)
    {
        var corners = path.Corners;
        for (int i = 0; i + 1 < corners.Length; i++)
        {
            float leg = Vector3.Distance(corners[i], corners[i + 1]);
            // Two equal corners make a leg of length zero, and dividing by it would turn the point
            // into NaN.
            if (distance <= leg) return Vector3.Lerp(corners[i], corners[i + 1], leg > 0f ? distance / leg : 0f);
            distance -= leg;
        }
        return corners[^1];
    }
}
