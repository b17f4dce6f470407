/*
 * Covers the rule that a tank's root is the nearest ancestor with an identity component, and the
 * content check that keeps one tank out of another's hierarchy. The theory writes a tiny content
 * root with one scene to a temporary directory, starts an engine on it and reads the reported
 * errors. The other test calls TankRoot directly on objects built in a headless host.
 */
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class TankRootTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tankbattle-root-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("""{ "name": "Platoon", "children": [ { "name": "A", "components": [ { "type": "ID_Settings_CS" } ] }, { "name": "B", "components": [ { "type": "ID_Settings_CS" } ] } ] }""", null)]
    [InlineData("""{ "name": "A", "components": [ { "type": "ID_Settings_CS" } ], "children": [ { "name": "MainBody", "children": [ { "name": "B", "components": [ { "type": "ID_Settings_CS" } ] } ] } ] }""", "$.objects[0].children[0].children[0]")]
    public void Check_content_rejects_a_tank_placed_inside_another_tanks_root(string objects, string? faultAt)
    {
        var root = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes.json"), """{ "scenes": [ { "index": 0, "name": "S", "file": "scenes/s.json" } ] }""");
        var scene = Path.Combine(root, "scenes", "s.json");
        File.WriteAllText(scene, "{ \"objects\": [ " + objects + " ] }");
        using var engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(Path.Combine(dir, "data"), 1, false, "none", Headless: true, LogToConsole: false, ContentRoot: root));
        var errors = engine.Content.Check(scene);
        if (faultAt == null) Assert.Empty(errors);
        else Assert.Equal(faultAt, Assert.Single(errors).JsonPath);
        // Passes on an empty list, so it matters only for the row with a fault.
        Assert.All(errors, e => Assert.Contains("another tank's root", e.Message));
    }

    [Fact]
    public void The_root_is_the_nearest_identity_above_a_node()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var spawn = e.CreateObject("Spawn_Event");
        spawn.AddComponent<ID_Settings_CS>();
        // Neither MainBody nor Tank has an identity, so the search has to climb two levels to the
        // spawn object.
        var hull = e.CreateObject("MainBody", e.CreateObject("Tank", spawn.Transform).Transform);
        Assert.Same(spawn.Transform, TankRoot.Of(hull.Transform));
        Assert.Null(TankRoot.Of(e.CreateObject("Rock").Transform));
    }
}
