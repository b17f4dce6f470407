/*
 * Builds tanks and terrain from small JSON recipes in a headless engine and checks the object
 * trees, component values, surface shapes and error messages that come out. Object tests go
 * through Make, which turns the JSON into a template and instantiates it in the shared host; a
 * good recipe is judged by the returned object, a bad one by the lines in the host's error list.
 * Two tests skip the engine and call TerrainShape.Build directly. The constructor must have
 * registered the component types and authoring content before Make is used.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Authoring;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class GeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects and logged errors do
    /// not carry over from one case to the next.
    /// </summary>
    private readonly HeadlessHost host = new();

    public GeneratorTests()
    {
        // ID_Settings_CS only serves to point at the game's assembly; the types in it are
        // registered, not just this one.
        host.Engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        AuthoringContent.Register(host.Engine.Content);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the instantiated root. The error tests ignore the result and read host.Errors
    /// afterwards, so they rely on a refused recipe being logged rather than thrown from here. Text
    /// that is not a JSON object fails in the parse or the cast, before the generator is reached.
    /// </summary>
    private GameObject Make(string json)
    {
        // The GUID keeps template names apart when one test makes several objects, as the recipe
        // comparison does.
        var template = host.Engine.Content.AddTemplate("T" + Guid.NewGuid().ToString("N"), (JsonObject)JsonNode.Parse(json)!);
        return host.Engine.Content.Instantiate(template);
    }

    /// <summary>
    /// With the $$ prefix only double braces interpolate, so the single braces of the JSON need no
    /// escaping.
    /// </summary>
    private GameObject Tank(string recipe) => Make($$"""{ "generator": "tank", "recipe": "recipes/{{recipe}}.json" }""");

    [Theory]
    [InlineData("light")]
    [InlineData("medium")]
    [InlineData("heavy")]
    [InlineData("scout")]
    public void A_tank_has_the_tree_the_components_look_for(string recipe)
    {
        var top = Tank(recipe);
        Assert.NotNull(top.GetComponent<ID_Settings_CS>());
        // The hull has to be the first child: it is fetched by index here and only then checked by
        // name.
        var body = top.Transform.GetChild(0);
        Assert.Equal("MainBody", body.Name);
        // GetComponentInChildren gives the first match, so a Rigidbody placed ahead of the hull's
        // in the tree would be picked up instead and fail this.
        Assert.Same(body.GameObject.GetComponent<Rigidbody>(), top.GetComponentInChildren<Rigidbody>());
        Assert.NotNull(body.GameObject.GetComponent<Drive_Control_CS>());
        Assert.NotNull(body.GameObject.GetComponent<MainBody_Setting_CS>());
        Assert.NotNull(body.Find("Turret_Base/Cannon_Base/Barrel_Base"));
        Assert.NotNull(body.Find("Camera_Pivot")!.GameObject.GetComponent<Camera_Points_Manager_CS>());
        var wheels = top.GetComponentsInChildren<Drive_Wheel_CS>();
        Assert.Equal(wheels.Count(w => w.Is_Left), wheels.Count(w => !w.Is_Left));
        foreach (var wheel in wheels)
        {
            Assert.NotNull(wheel.GetComponent<SphereCollider>());
            // The spin axis, local y, points out of the hull on the wheel's own side.
            float outward = Vector3.Dot(wheel.Transform.Up, body.Right);
            // Both vectors have unit length, so the product is the cosine between them: 1 when the
            // axis points to the hull's right, -1 when it points left. A wheel with its axis
            // flipped gives the opposite sign.
            Assert.Equal(wheel.Is_Left ? -1f : 1f, outward, 3);
            Assert.Equal(9, wheel.GameObject.Layer);
        }
        Assert.All(new[] { "Road_Wheels", "Sprockets", "Idlers" }, g => Assert.NotNull(body.Find(g)!.GameObject.GetComponent<Drive_Wheel_Parent_CS>()));
        // Idlers carry the same parent component as the driven wheels, and only this flag sets
        // them apart.
        Assert.False(body.Find("Idlers")!.GameObject.GetComponent<Drive_Wheel_Parent_CS>()!.Drive_Flag);
        Assert.All(body.Find("Road_Wheels")!.Children, w => Assert.NotNull(w.GameObject.GetComponent<SuspensionJoint>()));
    }

    [Fact]
    public void A_generated_tank_knows_when_a_camera_sees_its_hull()
    {
        var top = Tank("medium");
        // Not the player's tank, so its own camera stays off.
        top.GetComponent<ID_Settings_CS>()!.Tank_ID = 2;
        var hull = top.GetComponentInChildren<MainBody_Setting_CS>()!;
        var eye = host.Engine.CreateObject("Eye");
        // The eye is 25 m from the origin on the negative z side, and with no rotation set it
        // looks along positive z, towards the hull.
        eye.Transform.Position = new Vector3(0f, 2f, -25f);
        eye.AddComponent<Camera>();
        host.Step(3);
        Assert.True(hull.Visible_Flag);
        // Half a turn about the vertical points the eye away from the hull without moving it, so
        // only the view direction can clear the flag.
        eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.Step();
        Assert.False(hull.Visible_Flag);
    }

    [Fact]
    public void The_recipes_differ_in_mass_torque_speed_and_turning()
    {
        // The array order is light, medium, heavy, and the index comparisons below depend on it.
        var tanks = new[] { "light", "medium", "heavy" }.Select(r => Tank(r).GetComponentInChildren<Drive_Control_CS>()!).ToArray();
        var masses = tanks.Select(d => d.GetComponent<Rigidbody>()!.Mass).ToArray();
        Assert.True(masses[0] < masses[1] && masses[1] < masses[2]);
        Assert.True(tanks[0].Torque < tanks[1].Torque && tanks[1].Torque < tanks[2].Torque);
        Assert.True(tanks[0].Max_Speed > tanks[1].Max_Speed && tanks[1].Max_Speed > tanks[2].Max_Speed);
        // Three distinct tuples mean any two classes differ in at least one of the turning values;
        // they may still share the others.
        Assert.Equal(3, tanks.Select(d => (d.Allow_Pivot_Turn, d.Pivot_Turn_Rate, d.Turn_Brake_Drag)).Distinct().Count());
    }

    private const string Hilly = """{ "generator": "terrain", "size": [200, 200], "cellSize": 2.5, "seed": 4, "hills": {"height": 30, "featureSize": 30, "maxSlope": 18} }""";

    [Fact]
    public void Terrain_hills_are_scaled_to_the_steepest_slope_allowed_and_repeat_from_their_seed()
    {
        // Ramps are left out because the 20 degree ramp would break the 18 degree limit that is
        // measured here.
        var a = TerrainShape.Build(Recipe(18f, 4, ramps: false));
        var b = TerrainShape.Build(Recipe(18f, 4, ramps: false));
        var c = TerrainShape.Build(Recipe(18f, 5, ramps: false));
        // The lower bound shows the hills are scaled up to the limit, not merely kept under it;
        // the extra 0.01 allows for rounding.
        Assert.InRange(a.MaxSlopeDegrees(), 17.5f, 18.01f);
        Assert.Equal(a.Heights, b.Heights);
        Assert.NotEqual(a.Heights, c.Heights);
    }

    /// <summary>
    /// Gives the shape tests one common ground, with a level area at height 1.5 round the origin
    /// and an optional ramp near x = 50, so they vary only slope limit, seed and ramp.
    /// </summary>
    private static TerrainShape.Recipe Recipe(float maxSlope, ulong seed, bool ramps = true) => new(new Vector2(200f, 200f), 2.5f, seed, 30f, 30f, maxSlope,
        new[] { new TerrainShape.FlatArea(Vector2.Zero, new Vector2(40f, 40f), 1.5f, 10f) },
        ramps ? new[] { new TerrainShape.Ramp(new Vector2(50f, -20f), 0f, 20f, 5f, 10f, 20f, 15f) } : Array.Empty<TerrainShape.Ramp>(),
        Array.Empty<TerrainShape.Bumps>());

    [Fact]
    public void Flat_areas_are_level_and_ramps_rise_at_their_angle()
    {
        var shape = TerrainShape.Build(Recipe(25f, 1));
        Assert.Equal(1.5f, shape.HeightAt(new Vector2(10f, -10f)), 3);
        float tan20 = MathF.Tan(20f * Maths.Deg2Rad);
        // Both points lie on the ramp, 10 m apart along z. Taking the difference cancels the
        // height of the ground beneath: 10 * tan 20° is about 3.64, compared to one decimal.
        float rise = shape.HeightAt(new Vector2(50f, -5f)) - shape.HeightAt(new Vector2(50f, -15f));
        Assert.Equal(10f * tan20, rise, 1);
    }

    [Fact]
    public void The_terrain_collider_matches_the_drawn_surface_and_obstacles_stand_on_it()
    {
        var terrain = Make("""
            { "generator": "terrain", "size": [100, 100], "cellSize": 2, "seed": 2, "hills": {"height": 4},
              "obstacles": [{"kind": "building", "position": [20, 20]}, {"kind": "wall", "position": [-20, 0]}, {"kind": "rock", "position": [0, 30]}] }
            """);
        host.Step();
        var ground = terrain.Transform.Find("Ground")!.GameObject;
        var field = ground.GetComponent<TerrainCollider>()!.Heights!;
        var mesh = ground.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(field.Columns * field.Rows, mesh.VertexCount);
        // Vertices run row by row, so column 7 of row 9 is at 9 * Columns + 7. Exact equality is
        // meant: a shell that lands must meet the surface that is seen.
        Assert.Equal(field.HeightAt(7, 9), mesh.Vertices[9 * field.Columns + 7].Y);
        var obstacles = terrain.Transform.Find("Obstacles")!.Children;
        Assert.Equal(3, obstacles.Count);
        Assert.All(obstacles, o => Assert.NotNull(o.GameObject.GetComponent<BoxCollider>()));
        // The ray drops from 50 m above the building's position, and its 100 m reach passes well
        // below the ground, so the building is hit first only if it stands above the surface.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(20f, 50f, 20f), -Vector3.UnitY, out var hit, 100f));
        Assert.Equal("Building_00", hit.GameObject.Name);
    }

    /// <summary>
    /// The large values, such as 1e30 and 3e38, are still finite floats (the maximum is about
    /// 3.4e38), so a test for infinity alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("""{ "generator": "tank", "recipe": "recipes/medium.json", "hull": {"mass": "heavy"} }""", "recipes/medium.json:4: $.hull.mass")]
    [InlineData("""{ "generator": "tank", "turret": {"colour": [1, 0, 0]} }""", "turret.colour")]
    [InlineData("""{ "generator": "tank", "recipe": "recipes/none.json" }""", "recipe")]
    [InlineData("""{ "generator": "terrain", "obstacles": [{"kind": "tree"}] }""", "obstacles[0].kind")]
    [InlineData("""{ "generator": "terrain", "size": [5000, 100] }""", "size")]
    [InlineData("""{ "generator": "terrain", "flat": [{"height": 1e30}] }""", "flat[0].height")]
    [InlineData("""{ "generator": "terrain", "obstacles": [{"kind": "wall", "size": [0, 0, 0]}] }""", "obstacles[0].size")]
    [InlineData("""{ "generator": "terrain", "obstacles": [{"kind": "rock", "position": [1e9, 0]}] }""", "obstacles[0].position")]
    [InlineData("""{ "generator": "terrain", "ramps": [{"length": 3e38}] }""", "ramps[0].length")]
    [InlineData("""{ "generator": "tank", "drive": {"torque": 1e30} }""", "drive.torque")]
    public void A_bad_recipe_is_an_error_naming_where_it_is(string json, string path)
    {
        Make(json);
        // The added colon ends the path, so "size" does not match a longer key that starts the
        // same way. What comes before it, such as a file and line, is left open.
        Assert.Contains(host.Errors, line => line.Contains(path + ": ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recipe_list_longer_than_the_limit_is_an_error_before_any_ground_is_shaped()
    {
        // One entry over the limit is the smallest list that must be refused, and the message has
        // to state that count.
        var bumps = string.Join(", ", Enumerable.Repeat("{}", ContentLimits.MaxRecipeItems + 1));
        Make("""{ "generator": "terrain", "bumps": [""" + bumps + "] }");
        Assert.Contains(host.Errors, line => line.Contains($"bumps: has {ContentLimits.MaxRecipeItems + 1} entries", StringComparison.Ordinal));
    }

    [Fact]
    public void The_exercise_ground_has_its_slopes_and_no_hill_steeper_than_its_recipe()
    {
        var terrain = Make("""{ "generator": "terrain", "recipe": "recipes/exercise_terrain.json" }""");
        var ground = terrain.Transform.Find("Ground")!.GameObject.GetComponent<TerrainSurface>()!;
        float steepest = 0f;
        // Both loops stop one short of the edge because each sample is compared with its
        // neighbours at x + 1 and z + 1.
        for (int z = 0; z + 1 < ground.Rows; z++)
        {
            for (int x = 0; x + 1 < ground.Columns; x++)
            {
                float h = ground.Heights[z * ground.Columns + x];
                float dx = ground.Heights[z * ground.Columns + x + 1] - h, dz = ground.Heights[(z + 1) * ground.Columns + x] - h;
                // The two height differences form the gradient, so a slope running diagonally
                // counts in full. A rise of 1 over a cell of 2 along one axis gives atan 0.5,
                // about 26.6 degrees.
                steepest = MathF.Max(steepest, MathF.Atan(new Vector2(dx, dz).Length() / ground.Cell_Size) * Maths.Rad2Deg);
            }
        }
        // The lower bound fails a ground that came out too flat, the upper one a ground that is
        // too steep.
        Assert.InRange(steepest, 24f, 30f);
        Assert.True(terrain.Transform.Find("Obstacles")!.ChildCount > 40);
    }

    /// <summary>
    /// Reads the expected values from the recipe file itself, so retuning a tank needs no change
    /// here. The file must have an aiming section.
    /// </summary>
    private static JsonObject Aiming_Recipe(string recipe) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLibrary.FindDefaultRoot(), "recipes", recipe + ".json")))!["aiming"]!;

    /// <summary>
    /// A missing key throws instead of giving zero, so a renamed recipe key cannot pass unnoticed.
    /// </summary>
    private static float Value(JsonObject o, string key) => o[key]!.GetValue<float>();

    [Theory]
    [InlineData("light")]
    [InlineData("medium")]
    [InlineData("heavy")]
    [InlineData("scout")]
    public void Every_tank_aims_with_the_speeds_and_limits_of_its_recipe(string recipe)
    {
        var data = Aiming_Recipe(recipe);
        var body = Make($$"""{ "generator": "tank", "recipe": "recipes/{{recipe}}.json" }""").Transform.Find("MainBody")!;
        Assert.NotNull(body.GameObject.GetComponent<Aiming_Control_CS>());

        var turretBase = body.Find("Turret_Base")!;
        var traverse = turretBase.GameObject.GetComponent<Turret_Horizontal_CS>()!;
        Assert.Equal(Value(data, "traverseSpeed"), traverse.Speed_Mag);
        Assert.Equal(Value(data, "traverseAccelerationTime"), traverse.Acceleration_Time);
        Assert.False(traverse.Limit_Flag);

        var cannonBase = turretBase.Find("Cannon_Base")!;
        var elevation = cannonBase.GameObject.GetComponent<Cannon_Vertical_CS>()!;
        Assert.Equal(Value(data, "elevationSpeed"), elevation.Speed_Mag);
        Assert.Equal(Value(data, "maxElevation"), elevation.Max_Elevation);
        Assert.Equal(Value(data, "maxDepression"), elevation.Max_Depression);

        // The visible turret turns with its base, the barrel and mantle elevate with the gun.
        Assert.NotNull(turretBase.Find("Turret")!.GameObject.GetComponent<MeshRenderer>());
        Assert.NotNull(cannonBase.Find("Mantle")!.GameObject.GetComponent<MeshRenderer>());
        Assert.NotNull(cannonBase.Find("Barrel_Base/Barrel")!.GameObject.GetComponent<MeshRenderer>());

        var sight = cannonBase.Find("Gun_Camera")!;
        var gun = sight.GameObject.GetComponent<Gun_Camera_CS>()!;
        Assert.Equal(Value(data, "sightMinFov"), gun.Minimum_FOV);
        Assert.Equal(Value(data, "sightMaxFov"), gun.Maximum_FOV);
        // Must be the same instance, not just the same type: the sight works with the camera
        // manager of its own tank.
        Assert.Same(body.Find("Camera_Pivot")!.GameObject.GetComponent<Camera_Points_Manager_CS>(), gun.Camera_Manager_Script);
        Assert.NotNull(sight.GameObject.GetComponent<Camera>());
        Assert.Equal(1f, Vector3.Dot(sight.Forward, cannonBase.Forward), 4);

        // The shell spawner sits past the muzzle with its forward axis along the barrel.
        var spawner = cannonBase.Find("Barrel_Base/Bullet_Generator")!;
        Assert.NotNull(spawner.GameObject.GetComponent<Bullet_Generator_CS>());
        Assert.Equal(1f, Vector3.Dot(spawner.Forward, cannonBase.Forward), 4);
        var muzzle = cannonBase.Find("Barrel_Base/Muzzle")!;
        Assert.True(Vector3.Dot(spawner.Position - muzzle.Position, cannonBase.Forward) > 0.15f);
        // Crossing with a unit vector gives the distance at right angles to it, here how far the
        // spawner sits off the gun's axis. The check above covers the distance along it.
        Assert.Equal(0f, Vector3.Cross(spawner.Position - cannonBase.Position, cannonBase.Forward).Length(), 3);
    }

    [Fact]
    public void A_traverse_limit_in_the_recipe_limits_the_turret_to_that_sector()
    {
        // Keys written beside "recipe" are laid over the file's values, so this is the heavy tank
        // with one setting changed.
        var top = Make("""{ "generator": "tank", "recipe": "recipes/heavy.json", "aiming": {"traverseLimit": 30} }""");
        var traverse = top.GetComponentInChildren<Turret_Horizontal_CS>()!;
        Assert.True(traverse.Limit_Flag);
        // The single value applies to each side, giving a sector of 60 in all.
        Assert.Equal(30f, traverse.Max_Left);
        Assert.Equal(30f, traverse.Max_Right);
    }

    /// <summary>
    /// In the first case the minimum exceeds the maximum, and the error is expected on the
    /// minimum's key. The others are a speed of zero and a key that this section refuses.
    /// </summary>
    [Theory]
    [InlineData("""{ "generator": "tank", "aiming": {"sightMinFov": 12, "sightMaxFov": 6} }""", "aiming.sightMinFov")]
    [InlineData("""{ "generator": "tank", "aiming": {"traverseSpeed": 0} }""", "aiming.traverseSpeed")]
    [InlineData("""{ "generator": "tank", "aiming": {"reloadTime": 2} }""", "aiming.reloadTime")]
    public void A_bad_aiming_section_is_an_error_naming_its_key(string json, string path)
    {
        Make(json);
        Assert.Contains(host.Errors, line => line.Contains(path + ": ", StringComparison.Ordinal));
    }
}
