/*
 * Builds the JSON object tree of a terrain: ground, obstacles, forest, rivers and the boundary
 * around them. Generate reads the recipe and ReadShape merges the villages' grounds and streets
 * into it, then TerrainShape.Build makes the height field that everything else is placed on.
 * Obstacles, houses and scattered rocks come next, and their footprints are collected before the
 * trees are planted, because IsClear tests each tree against them. Random placement comes from
 * seeds in the recipe, so the order of random draws is part of the result.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>
/// "terrain": a seeded height field with its collider and textured surface, and static obstacles
/// (rocks, buildings, walls) standing on it, all from a recipe. The terrain's centre is its origin.
/// </summary>
public sealed class TerrainGenerator : IContentGenerator
{
    public string Name => "terrain";

    /// <summary>
    /// The top-level keys given to the reader; a new section needs its name here as well as the
    /// code that reads it.
    /// </summary>
    private static readonly string[] Keys =
        { "name", "size", "cellSize", "seed", "hills", "flat", "ramps", "bumps", "canyons", "roads", "rivers", "villages", "forests", "surface", "obstacles", "scatter" };

    public JsonObject Generate(JsonObject parameters, GeneratorContext context)
    {
        var (recipe, file, path) = RecipeReader.Load(parameters, context);
        var r = new RecipeReader(recipe, file, path, Keys);
        // Villages are read before the shape because ReadShape needs their grounds and streets,
        // and their houses are built later from the same layouts.
        var villages = r.Children("villages", TerrainVillage.Keys).Select(TerrainVillage.Read).ToList();
        var shapeRecipe = ReadShape(r, villages);
        // ToList makes the forests be read now, so a bad value is reported before the height field
        // is built.
        var forests = r.Children("forests", TerrainForest.Keys).Select(TerrainForest.Read).ToList();
        var shape = TerrainShape.Build(shapeRecipe);
        // May be null, so each surface default below is written twice, once for a missing key and
        // once for a missing section. Change both together.
        var surface = r.Child("surface", "texture", "color", "flatColor", "steepColor", "roadColor", "uvPerCell");

        // The ground's own origin is the corner of the grid, so it is moved by shape.Corner to put
        // the terrain's centre at zero. Heights are rounded to three decimals and paint weights to
        // two, which keeps the long arrays compact: 1.23456 is written as 1.235.
        var ground = new JsonObject
        {
            ["name"] = "Ground",
            ["position"] = Json.Vec(shape.Corner),
            ["components"] = new JsonArray
            {
                new JsonObject
                {
                    ["type"] = "MeshRenderer",
                    ["CastShadows"] = false,
                    ["Material"] = Json.Material(surface?.Colour("color", Color.White) ?? Color.White, surface?.Text("texture", "grass") ?? "grass"),
                },
                new JsonObject { ["type"] = "TerrainCollider" },
                new JsonObject
                {
                    ["type"] = "TerrainSurface",
                    ["Columns"] = shape.Columns,
                    ["Rows"] = shape.Rows,
                    ["Cell_Size"] = shape.CellSize,
                    ["Heights"] = new JsonArray(shape.Heights.Select(h => (JsonNode)MathF.Round(h, 3)).ToArray()),
                    ["Uv_Per_Cell"] = surface?.Number("uvPerCell", 0.25f, 0.001f, 1_000f) ?? 0.25f,
                    ["Flat_Color"] = Json.Colour(surface?.Colour("flatColor", new Color(0.42f, 0.55f, 0.3f)) ?? new Color(0.42f, 0.55f, 0.3f)),
                    ["Steep_Color"] = Json.Colour(surface?.Colour("steepColor", new Color(0.55f, 0.48f, 0.36f)) ?? new Color(0.55f, 0.48f, 0.36f)),
                    ["Paint"] = new JsonArray(shape.Paint.Select(w => (JsonNode)MathF.Round(w, 2)).ToArray()),
                    ["Paint_Color"] = Json.Colour(surface?.Colour("roadColor", RoadColour) ?? RoadColour),
                },
            },
        };

        var obstacles = new JsonArray();
        // One counter runs through recipe obstacles, houses and scattered rocks, so numbers are
        // not per kind. After two obstacles and three houses, the first scattered rock is Rock_05.
        int n = 0;
        foreach (var o in r.Children("obstacles", "kind", "position", "size", "heading", "color"))
            obstacles.Add(Obstacle(o, shape, n++));
        // Circles that trees must keep out of. Each radius is half the diagonal of the footprint,
        // so the heading does not matter: a 10 by 8 house reaches about 6.4.
        var footprints = new List<(Vector2 Centre, float Radius)>();
        foreach (var house in villages.SelectMany(v => v.Houses))
        {
            obstacles.Add(Building(house.Position, house.Size, house.Heading, house.Colour, shape, n++));
            footprints.Add((house.Position, new Vector2(house.Size.X, house.Size.Z).Length() / 2f));
        }
        // Without a scatter section there are no loose rocks at all; an empty section still gives
        // the default of 20.
        if (r.Child("scatter", "rocks", "seed", "minSize", "maxSize") is { } scatter)
        {
            foreach (var rock in Scatter(scatter, shape, shapeRecipe)) obstacles.Add(Rock(rock.Position, rock.Size, rock.Heading, RockColour, shape, n++));
        }
        // Runs after the last obstacle is added and before planting, since IsClear sees only what
        // the list holds when a tree is tried.
        foreach (var o in obstacles) footprints.Add(Footprint((JsonObject)o!));
        var trees = new JsonArray();
        // Plant is a lazy iterator, so its checks and the calls to IsClear happen during this
        // loop, and a forest that is too large fails here.
        foreach (var tree in TerrainForest.Plant(forests, shape, p => IsClear(p, shapeRecipe, footprints), r)) trees.Add(tree);
        var children = new JsonArray { ground, new JsonObject { ["name"] = "Obstacles", ["children"] = obstacles } };
        // The Forest object is left out when no tree was placed, while Obstacles is written even
        // when empty.
        if (trees.Count > 0) children.Add(new JsonObject { ["name"] = "Forest", ["children"] = trees });
        for (int i = 0; i < shapeRecipe.Rivers.Count; i++) children.Add(TerrainRiverWorks.Build(shapeRecipe.Rivers[i], shape, i));
        children.Add(Edges(shape));
        return new JsonObject
        {
            ["name"] = r.Text("name", "Terrain"),
            ["children"] = children,
        };
    }

    /// <summary>
    /// Walls have this thickness outside the terrain, so they take no ground away from it.
    /// </summary>
    private const float EdgeThickness = 4f;
    /// <summary>
    /// How far the walls rise above the highest ground.
    /// </summary>
    private const float EdgeHeadroom = 40f;
    /// <summary>
    /// Gap between the lowest ground and the top of the floor trigger, so standing at the lowest
    /// point does not touch it.
    /// </summary>
    private const float FloorMargin = 20f;
    private const float FloorDepth = 500f;

    /// <summary>
    /// Invisible walls round the terrain that no tank can cross, and under it a floor that removes
    /// whatever still gets below the lowest ground by more than a margin. Both ignore ray casts.
    /// </summary>
    private static JsonObject Edges(TerrainShape shape)
    {
        // With ground from -5 to 15, bottom is -25, top is 55, and the walls are 80 high, centred
        // at 15.
        float low = shape.Heights.Min(), high = shape.Heights.Max();
        float bottom = low - FloorMargin, top = high + EdgeHeadroom, height = top - bottom;
        // Half a thickness is added so the inner faces lie exactly on the terrain's edge: a width
        // of 320 puts the centres at 162 and the walls from 160 to 164.
        float halfW = shape.Width / 2f + EdgeThickness / 2f, halfD = shape.Depth / 2f + EdgeThickness / 2f;
        var edges = Json.Object("Edges", Vector3.Zero, Vector3.Zero);
        var walls = Json.ChildrenOf(edges);
        // The extra thickness in the length makes the walls overlap at the corners. For a depth of
        // 320 the wall is 328 long and ends at 164, level with the outer faces of the north and
        // south walls.
        walls.Add(EdgeWall("Edge_West", new Vector3(-halfW, bottom + height / 2f, 0f), new Vector3(EdgeThickness, height, 2f * halfD + EdgeThickness)));
        walls.Add(EdgeWall("Edge_East", new Vector3(halfW, bottom + height / 2f, 0f), new Vector3(EdgeThickness, height, 2f * halfD + EdgeThickness)));
        walls.Add(EdgeWall("Edge_South", new Vector3(0f, bottom + height / 2f, -halfD), new Vector3(2f * halfW + EdgeThickness, height, EdgeThickness)));
        walls.Add(EdgeWall("Edge_North", new Vector3(0f, bottom + height / 2f, halfD), new Vector3(2f * halfW + EdgeThickness, height, EdgeThickness)));
        // Far wider than the walls, and deep, so nothing falls past it between two physics steps.
        var floorSize = new Vector3(2f * halfW + 2000f, FloorDepth, 2f * halfD + 2000f);
        // Centred half its depth below bottom, so its upper face is level with the foot of the
        // walls. It is a trigger, so it detects bodies instead of holding them up.
        var floor = Json.Object("World_Floor", new Vector3(0f, bottom - FloorDepth / 2f, 0f), Vector3.Zero,
            new JsonObject { ["type"] = "BoxCollider", ["Size"] = Json.Vec(floorSize), ["IsTrigger"] = true },
            new JsonObject { ["type"] = "WorldFloor" });
        floor["layer"] = PhysicsWorld.IgnoreRaycastLayer;
        walls.Add(floor);
        return edges;
    }

    private static JsonObject EdgeWall(string name, Vector3 position, Vector3 size)
    {
        // A collider with no renderer, which is what keeps the wall out of sight.
        var wall = Json.Object(name, position, Vector3.Zero, new JsonObject { ["type"] = "BoxCollider", ["Size"] = Json.Vec(size) });
        wall["layer"] = PhysicsWorld.IgnoreRaycastLayer;
        return wall;
    }

    private static readonly Color RoadColour = new(0.5f, 0.45f, 0.36f);

    /// <summary>Trees keep off roads, rivers, canyon floors, ramps and anything already standing.</summary>
    private static bool IsClear(Vector2 p, TerrainShape.Recipe recipe, List<(Vector2 Centre, float Radius)> footprints)
    {
        // Village streets are in this list too, because ReadShape adds them. Distance is measured
        // from the centre line, so an 8 m road keeps trunks 6.5 m away.
        foreach (var road in recipe.Roads)
        {
            if (road.Path.Locate(p).Distance < road.Width / 2f + 2.5f) return false;
        }
        foreach (var river in recipe.Rivers)
        {
            if (river.Path.Locate(p).Distance < river.HalfWidthAt(3f) + 2f) return false;
        }
        foreach (var canyon in recipe.Canyons)
        {
            // Only the floor and 1 m beyond it are barred, so trees may grow on the walls and rim.
            // A point that Locate reports as beyond the path is not held back by the canyon.
            var (d, _, beyond) = canyon.Path.Locate(p);
            if (!beyond && d < canyon.Width / 2f + 1f) return false;
        }
        // The limit is below zero, so points where RampHeight is slightly negative are refused as
        // well. Scatter uses the same limit for rocks.
        if (recipe.Ramps.Any(rp => TerrainShape.RampHeight(rp, p) > -4f)) return false;
        foreach (var (centre, radius) in footprints)
        {
            // The gap runs from the circle to the trunk's centre, so a 10 by 8 house keeps trees
            // about 8.9 m from its middle.
            if (Vector2.Distance(p, centre) < radius + 2.5f) return false;
        }
        // Flat areas are not tested, so a forest may cover one, whereas Scatter keeps rocks away
        // from them.
        return true;
    }

    /// <summary>Where an obstacle written by this generator stands and how far it reaches.</summary>
    private static (Vector2 Centre, float Radius) Footprint(JsonObject o)
    {
        // Relies on the layout Json.Box gives a box with a collider: the second component must be
        // the one that holds Size. An obstacle built in another way has to keep that order. Only X
        // and Z are used, as the footprint is seen from above.
        var pos = (JsonArray)o["position"]!;
        var size = (JsonArray)((JsonObject)((JsonArray)o["components"]!)[1]!)["Size"]!;
        return (new Vector2((float)pos[0]!, (float)pos[2]!), new Vector2((float)size[0]!, (float)size[2]!).Length() / 2f);
    }

    private static TerrainShape.Recipe ReadShape(RecipeReader r, List<TerrainVillage.Layout> villages)
    {
        // The pair is checked by hand because Vec2 is given no range here.
        var size = r.Vec2("size", new Vector2(320f, 320f));
        if (size.X < 10f || size.Y < 10f || size.X > 2000f || size.Y > 2000f) throw r.Fail("must be from 10 to 2000 metres each way.", "size");
        float cell = r.Number("cellSize", 2.5f, 0.5f, 20f);
        // Caps the grid at 512 cells a side, whatever the size. The defaults give 320 / 2.5 = 128,
        // while a 2000 m side needs cells of at least about 3.91 m.
        if (size.X / cell > 512f || size.Y / cell > 512f) throw r.Fail("gives more than 512 cells along one side; use larger cells.", "cellSize");
        // A missing hills section gives a height of 0, and so level ground before the other
        // features, but a section without a height gets 5.
        var hills = r.Child("hills", "height", "featureSize", "maxSlope");
        var flats = r.Children("flat", "center", "size", "height", "blend").Select(f => new TerrainShape.FlatArea(
            f.Vec2("center", Vector2.Zero), f.Vec2("size", new Vector2(50f, 50f)), f.Number("height", 0f, -MaxHeight, MaxHeight),
            f.Number("blend", 20f, 0f, ContentLimits.MaxSize))).ToList();
        var ramps = r.Children("ramps", "start", "heading", "length", "plateau", "width", "angle", "sideAngle").Select(p => new TerrainShape.Ramp(
            p.Vec2("start", Vector2.Zero), p.Number("heading", 0f, -ContentLimits.MaxAngle, ContentLimits.MaxAngle), p.Number("length", 30f, 1f, MaxHeight),
            p.Number("plateau", 10f, 0f, ContentLimits.MaxSize), p.Number("width", 12f, 1f, ContentLimits.MaxSize), p.Number("angle", 15f, 0f, 60f),
            p.Number("sideAngle", 15f, 1f, 60f))).ToList();
        var bumps = r.Children("bumps", "center", "size", "amplitude", "wavelength").Select(b => new TerrainShape.Bumps(
            b.Vec2("center", Vector2.Zero), b.Vec2("size", new Vector2(40f, 40f)), b.Number("amplitude", 0.2f, 0f, 5f), b.Number("wavelength", 6f, 0.5f, ContentLimits.MaxSize))).ToList();
        // Village grounds are treated as ordinary flat areas and come after those of the recipe.
        // Being in this list also keeps scattered rocks off them.
        flats.AddRange(villages.Select(v => v.Ground));
        var canyons = r.Children("canyons", "points", "width", "height", "wallAngle", "rim", "outerAngle").Select(c => new TerrainShape.Canyon(
            Path(c), c.Number("width", 14f, 4f, ContentLimits.MaxSize), c.Number("height", 15f, 1f, MaxHeight), c.Number("wallAngle", 65f, 35f, 85f),
            c.Number("rim", 20f, 0f, ContentLimits.MaxSize), c.Number("outerAngle", 25f, 5f, 85f))).ToList();
        var roads = r.Children("roads", "points", "width", "blend").Select(p => new TerrainShape.Road(
            Path(p), p.Number("width", 8f, 1f, 100f), p.Number("blend", 4f, 0f, 100f))).ToList();
        // Merging the streets here gives them the same treatment as recipe roads, in the shape and
        // in the test for trees.
        roads.AddRange(villages.SelectMany(v => v.Streets));
        var rivers = r.Children("rivers", "points", "width", "depth", "level", "bankAngle", "fords", "bridges").Select(ReadRiver).ToList();
        return new TerrainShape.Recipe(size, cell, (ulong)r.Whole("seed", 1), hills?.Number("height", 5f, 0f, 200f) ?? 0f,
            hills?.Number("featureSize", 40f, 1f, ContentLimits.MaxSize) ?? 40f, hills?.Number("maxSlope", 25f, 0f, 80f) ?? 25f, flats, ramps, bumps)
        {
            Canyons = canyons,
            Roads = roads,
            Rivers = rivers,
        };
    }

    /// <summary>
    /// At least two points are required, since one point gives no line to follow.
    /// </summary>
    private static TerrainPath Path(RecipeReader r) => new(r.Points("points", 2, ContentLimits.MaxPathPoints));

    private static TerrainShape.River ReadRiver(RecipeReader r)
    {
        // Read first because the crossings below are checked against this path.
        var path = Path(r);
        // The smallest depth is just over FordDepth, so the river is deeper than a ford.
        float width = r.Number("width", 16f, 2f, 500f), depth = r.Number("depth", 3f, TerrainShape.FordDepth + 0.1f, 100f);
        float level = r.Number("level", -1.5f, -MaxHeight, MaxHeight), bank = r.Number("bankAngle", 40f, 31f, 80f);
        // Serves both fords and bridges, which share their keys and checks, and uses the path and
        // width read above.
        List<TerrainShape.Crossing> Crossings(string key)
        {
            var list = new List<TerrainShape.Crossing>();
            var items = r.Children(key, "position", "width");
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                var at = c.Vec2("position", Vector2.Zero);
                // A crossing may be at most half the river's width from its line, so 8 m for the
                // default 16. The failure is raised on the crossing's own reader, so the message
                // concerns that entry.
                if (path.Locate(at).Distance > width / 2f) throw c.Fail($"lies {path.Locate(at).Distance:0.#} m from the river's line; a crossing must lie on the water.", "position");
                list.Add(new TerrainShape.Crossing(at, c.Number("width", 12f, 6f, 200f)));
            }
            return list;
        }
        return new TerrainShape.River(path, width, depth, level, bank, Crossings("fords"), Crossings("bridges"));
    }

    private static readonly Color RockColour = new(0.5f, 0.49f, 0.46f);

    /// <summary>Highest flat area or ramp, so the ground stays far inside the world's bounds.</summary>
    private const float MaxHeight = 1_000f;

    /// <summary>Largest scattered rock: its box, stretched by up to 1.4, stays within the size bounds.</summary>
    private const float MaxRock = 1_000f;

    private static JsonObject Obstacle(RecipeReader o, TerrainShape shape, int n)
    {
        // An entry without a kind is a rock. Each kind has its own default size and colour, and an
        // unknown kind fails instead of being skipped.
        var kind = o.Text("kind", "rock");
        var position = o.Vec2("position", Vector2.Zero);
        float heading = o.Number("heading", 0f, -ContentLimits.MaxAngle, ContentLimits.MaxAngle);
        switch (kind)
        {
            case "rock":
                return Rock(position, o.Size3("size", new Vector3(3f, 2f, 2.5f)), heading, o.Colour("color", RockColour), shape, n);
            case "building":
                return Building(position, o.Size3("size", new Vector3(10f, 6f, 8f)), heading, o.Colour("color", new Color(0.72f, 0.66f, 0.56f)), shape, n);
            case "wall":
                return Wall(position, o.Size3("size", new Vector3(20f, 2.5f, 0.8f)), heading, o.Colour("color", new Color(0.62f, 0.6f, 0.56f)), shape, n);
            default:
                throw o.Fail($"'{kind}' is not an obstacle kind (rock, building, wall).", "kind");
        }
    }

    /// <summary>The lowest ground under a footprint, so nothing floats over a slope.</summary>
    private static float Base(TerrainShape shape, Vector2 position, Vector3 size, float heading)
    {
        // Starts at the largest float so the first sample replaces it.
        float h = float.MaxValue;
        // Must be the same heading the object is placed with, or the samples fall outside its real
        // corners.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Maths.Deg2Rad);
        // Samples the four corners and the centre and keeps the lowest: ground at 2.0, 2.4, 1.6,
        // 2.1 and 2.0 gives 1.6.
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f) })
        {
            var c = Vector3.Transform(new Vector3(sx * size.X / 2f, 0f, sz * size.Z / 2f), q);
            h = MathF.Min(h, shape.HeightAt(position + new Vector2(c.X, c.Z)));
        }
        return h;
    }

    private static JsonObject Rock(Vector2 position, Vector3 size, float heading, Color colour, TerrainShape shape, int n)
    {
        // The centre is only 0.3 of the height above the base, so a fifth of the rock is buried:
        // one 2 m high, before tilting, runs from 0.4 below the base to 1.6 above. That helps hide
        // the edge lifted by the fixed tilt of 6 and 4 degrees.
        float y = Base(shape, position, size, heading) + size.Y * 0.3f;
        return Json.Box($"Rock_{n:00}", new Vector3(position.X, y, position.Y), new Vector3(6f, heading, 4f), size,
            Json.Material(colour, "noise"), bevel: MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.3f, collider: true);
    }

    private static JsonObject Building(Vector2 position, Vector3 size, float heading, Color colour, TerrainShape shape, int n)
    {
        // The box stands on the lowest ground under it, so on a slope its uphill side is partly
        // buried.
        float y = Base(shape, position, size, heading);
        var building = Json.Box($"Building_{n:00}", new Vector3(position.X, y + size.Y / 2f, position.Y), new Vector3(0f, heading, 0f), size,
            Json.Material(colour, "concrete"), bevel: 0.1f, collider: true);
        // Child positions are relative to the middle of the building's box. The roof is 0.4 thick
        // and raised by 0.2, so it rests on the top face, and it overhangs by 0.3 on each side.
        var roof = Json.Box("Roof", new Vector3(0f, size.Y / 2f + 0.2f, 0f), Vector3.Zero, new Vector3(size.X + 0.6f, 0.4f, size.Z + 0.6f),
            Json.Material(new Color(0.45f, 0.22f, 0.18f), "white"), bevel: 0.05f, collider: false);
        // The front is the face towards negative Z. Raising the door by half its 2.2 height puts
        // its foot at the box's bottom, and the 0.02 shift leaves its outer face 0.07 proud of the
        // wall.
        var door = Json.Box("Door", new Vector3(0f, -size.Y / 2f + 1.1f, -size.Z / 2f - 0.02f), Vector3.Zero, new Vector3(1.4f, 2.2f, 0.1f),
            Json.Material(new Color(0.25f, 0.18f, 0.12f), "white"), bevel: 0f, collider: false);
        var windows = new JsonArray();
        // Runs for -1 and 1 only, giving the left and right windows. On a house 10 wide and 6 high
        // they are 2.5 to each side and 1 above the middle.
        for (int i = -1; i <= 1; i += 2)
        {
            windows.Add(Json.Box($"Window_{(i < 0 ? "L" : "R")}", new Vector3(i * size.X / 4f, size.Y / 6f, -size.Z / 2f - 0.02f), Vector3.Zero,
                new Vector3(1.2f, 1.2f, 0.1f), Json.Material(new Color(0.2f, 0.25f, 0.3f), "white"), bevel: 0f, collider: false));
        }
        var children = (JsonArray)building["children"]!;
        children.Add(roof);
        children.Add(door);
        // A JSON node can have only one parent, so the windows are cloned; adding one that still
        // belongs to the windows array would throw.
        foreach (var w in windows) children.Add(w!.DeepClone());
        return building;
    }

    private static JsonObject Wall(Vector2 position, Vector3 size, float heading, Color colour, TerrainShape shape, int n)
    {
        // Sunk a little into the ground so a slope never shows a gap under it.
        const float sink = 0.3f;
        // The base drops by the sink and the height grows by as much, so the visible top stays
        // put: a 2.5 m wall becomes 2.8 m, from 0.3 below the base to 2.5 above it.
        float y = Base(shape, position, size, heading) - sink;
        var tall = size + new Vector3(0f, sink, 0f);
        return Json.Box($"Wall_{n:00}", new Vector3(position.X, y + tall.Y / 2f, position.Y), new Vector3(0f, heading, 0f),
            tall, Json.Material(colour, "concrete"), bevel: 0.05f, collider: true);
    }

    private static IEnumerable<(Vector2 Position, Vector3 Size, float Heading)> Scatter(RecipeReader s, TerrainShape shape, TerrainShape.Recipe recipe)
    {
        int count = s.Whole("rocks", 20, 0, 500);
        var random = new RandomSource((ulong)s.Whole("seed", 1));
        float min = s.Number("minSize", 1.5f, 0.1f, MaxRock), max = s.Number("maxSize", 4f, 0.1f, MaxRock);
        // Rock centres stay 5 m inside the terrain's edges.
        float halfW = shape.Width / 2f - 5f, halfD = shape.Depth / 2f - 5f;
        int placed = 0;
        // Attempts are limited to 20 per rock, so a terrain mostly covered by flats and ramps ends
        // with fewer rocks instead of looping for ever. A count of 0 yields nothing.
        for (int attempt = 0; attempt < count * 20 && placed < count; attempt++)
        {
            // A refused point uses up two random draws and an accepted one uses more, so adding or
            // reordering draws moves the later rocks for the same seed.
            var p = new Vector2(random.Range(-halfW, halfW), random.Range(-halfD, halfD));
            // Rocks stay off the flat areas and ramps that are kept clear for driving.
            if (recipe.FlatAreas.Any(f => Vector2.Max(Vector2.Abs(p - f.Center) - f.Size / 2f, Vector2.Zero).Length() < 6f)) continue;
            if (recipe.Ramps.Any(rp => TerrainShape.RampHeight(rp, p) > -4f)) continue;
            float k = random.Range(min, max);
            placed++;
            // Each side is stretched separately, and the height stays below k: for k = 4 the rock
            // is 3.2 to 5.6 long, 2 to 3.6 high and 3.2 to 5.2 deep.
            yield return (p, new Vector3(k * random.Range(0.8f, 1.4f), k * random.Range(0.5f, 0.9f), k * random.Range(0.8f, 1.3f)), random.Range(0f, 360f));
        }
    }
}
