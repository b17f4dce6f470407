/*
 * Builds tanks from JSON templates in a headless engine host and checks that turret, gun, sight
 * and shell spawner come out wired and tuned as the recipe's aiming section says. The constructor
 * registers component types and authoring content, which Make then relies on to turn a template
 * into live objects. xUnit creates a new instance per test case, so no host is shared between
 * them. Expected numbers are read from the same recipe files the generator is pointed at, so
 * retuning a recipe does not break the comparison. Bad input is judged by the host's error log.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Authoring;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class WeaponWiringTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public WeaponWiringTests()
    {
        host.Engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        AuthoringContent.Register(host.Engine.Content);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The template name carries a fresh GUID, so repeated calls on one host cannot collide by
    /// name. The JSON root must be an object, otherwise the cast throws.
    /// </summary>
    private GameObject Make(string json)
    {
        var template = host.Engine.Content.AddTemplate("T" + Guid.NewGuid().ToString("N"), (JsonObject)JsonNode.Parse(json)!);
        return host.Engine.Content.Instantiate(template);
    }

    private static JsonObject Aiming_Recipe(string recipe) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLibrary.FindDefaultRoot(), "recipes", recipe + ".json")))!["aiming"]!;

    /// <summary>
    /// A key missing from the recipe throws here, so each value compared below has to be spelled
    /// out in the recipe file.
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
        // In this raw string single braces are literal and the doubled ones hold the value, so
        // "light" gives the path recipes/light.json.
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
        // The sight has to point at the manager on its own tank's pivot; Assert.Same checks the
        // instance, not just the type.
        Assert.Same(body.Find("Camera_Pivot")!.GameObject.GetComponent<Camera_Points_Manager_CS>(), gun.Camera_Manager_Script);
        Assert.NotNull(sight.GameObject.GetComponent<Camera>());
        // The dot product of two unit vectors is 1 only when they point the same way; four
        // decimals leave room for rounding.
        Assert.Equal(1f, Vector3.Dot(sight.Forward, cannonBase.Forward), 4);

        // The shell spawner sits past the muzzle with its forward axis along the barrel.
        var spawner = cannonBase.Find("Barrel_Base/Bullet_Generator")!;
        Assert.NotNull(spawner.GameObject.GetComponent<Bullet_Generator_CS>());
        Assert.Equal(1f, Vector3.Dot(spawner.Forward, cannonBase.Forward), 4);
        var muzzle = cannonBase.Find("Barrel_Base/Muzzle")!;
        // Projecting the offset onto the gun's forward axis gives the distance ahead of the
        // muzzle, which must exceed 0.15.
        Assert.True(Vector3.Dot(spawner.Position - muzzle.Position, cannonBase.Forward) > 0.15f);
        // The cross product with a unit axis has the length of the sideways distance from that
        // axis, so zero puts the spawner exactly on the gun's line.
        Assert.Equal(0f, Vector3.Cross(spawner.Position - cannonBase.Position, cannonBase.Forward).Length(), 3);
    }

    [Fact]
    public void A_traverse_limit_in_the_recipe_limits_the_turret_to_that_sector()
    {
        // The inline section sits beside the recipe and gives only the limit; the single 30 must
        // arrive on both sides, a sector of 60 in all.
        var top = Make("""{ "generator": "tank", "recipe": "recipes/heavy.json", "aiming": {"traverseLimit": 30} }""");
        var traverse = top.GetComponentInChildren<Turret_Horizontal_CS>()!;
        Assert.True(traverse.Limit_Flag);
        Assert.Equal(30f, traverse.Max_Left);
        Assert.Equal(30f, traverse.Max_Right);
    }

    [Theory]
    [InlineData("""{ "generator": "tank", "aiming": {"sightMinFov": 12, "sightMaxFov": 6} }""", "aiming.sightMinFov")]
    [InlineData("""{ "generator": "tank", "aiming": {"traverseSpeed": 0} }""", "aiming.traverseSpeed")]
    [InlineData("""{ "generator": "tank", "aiming": {"reloadTime": 2} }""", "aiming.reloadTime")]
    public void A_bad_aiming_section_is_an_error_naming_its_key(string json, string path)
    {
        // The result is ignored because the problem is expected in the error log and not as an
        // exception. The ": " after the path makes the match end at the full key.
        Make(json);
        Assert.Contains(host.Errors, line => line.Contains(path + ": ", StringComparison.Ordinal));
    }
}
