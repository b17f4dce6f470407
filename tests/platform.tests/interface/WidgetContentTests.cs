/*
 * Checks that widgets described in scene JSON come to life with their sprites and button calls,
 * and that faulty descriptions are reported in words that name the fault. Scene writes a small
 * scene around the components a test passes in; one test loads and clicks it, the other hands it
 * to the content check of a second engine. Each test instance has its own temporary folder,
 * removed on disposal.
 */
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests.Interface;

/// <summary>Widgets written in content files: sprites by name and calls bound to buttons.</summary>
public class WidgetContentTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly string dir = Path.Combine(Path.GetTempPath(), "widgets-" + Guid.NewGuid().ToString("N"));

    public WidgetContentTests()
    {
        Directory.CreateDirectory(dir);
        // Registration lets the type name "CallProbe" in the scene file be resolved. It belongs to
        // one engine, so the checker below registers the type again.
        ui.Engine.Content.Types.Register(typeof(CallProbe));
    }

    public void Dispose()
    {
        // The engine goes first, so that it is finished before the folder is deleted.
        ui.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Takes the JSON of one or more components, without a trailing comma, and places it last in
    /// the button's list. The file name is fixed, so a second call in one test overwrites the first
    /// scene.
    /// </summary>
    private string Scene(string buttonComponents)
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        var file = Path.Combine(dir, "scenes", "scene.json");
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay literal.
        File.WriteAllText(file, $$"""
        { "objects": [
          { "name": "Menu", "components": [ { "type": "CallProbe" } ] },
          { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Buy", "components": [
              { "type": "RectLayout", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "AnchoredPosition": [100, 100], "SizeDelta": [80, 40] },
              { "type": "Image", "Sprite": "Panel:48", "Type": "Sliced" },
              {{buttonComponents}}
            ] }
          ] }
        ] }
        """);
        return file;
    }

    [Fact]
    public void A_button_bound_in_content_calls_its_methods_in_order_with_their_arguments()
    {
        // The third target names no component, so Volume has to be found among the components of
        // the Menu object.
        ui.Engine.Scenes.LoadSceneFile(Scene("""
            { "type": "Button", "OnClick": [
              { "target": { "ref": "/Menu", "component": "CallProbe" }, "method": "Ping" },
              { "target": { "ref": "/Menu", "component": "CallProbe" }, "method": "Level", "argument": 3 },
              { "target": { "ref": "/Menu" }, "method": "Volume", "argument": 0.5 } ] }
            """));
        // The load is completed here; looking up widgets before this call could miss them.
        ui.Engine.Scenes.FinishPendingLoads();
        Assert.Empty(ui.Host.Errors);
        var image = ui.Engine.Interface.Find<Image>("/Canvas/Buy")!;
        Assert.Same(SpriteFactory.Get("Panel:48"), image.Sprite);
        // The sprite keeps the 48 pixels from its name although the widget is 80 by 40.
        Assert.Equal(48, image.Sprite!.Width);
        ui.Click(ui.Centre("/Canvas/Buy"));
        Assert.Equal(new[] { "Ping", "Level(3)", "Volume(0.5)" }, ui.Engine.Find("/Menu")!.GetComponent<CallProbe>()!.Calls);
    }

    /// <summary>
    /// Each case has a single fault, and the second string is the part of the message that must
    /// appear. The misspelt key "metod" has to stay as it is, since that case checks that unknown
    /// keys are reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Button", "OnClick": [ { "target": { "ref": "/Menu" }, "method": "Pong" } ] }""", "CallProbe has no method 'Pong'")]
    [InlineData("""{ "type": "Button", "OnClick": [ { "target": { "ref": "/Menu" }, "method": "Ping", "argument": 1 } ] }""", "'Ping' of CallProbe takes no argument")]
    [InlineData("""{ "type": "Button", "OnClick": [ { "target": { "ref": "/Menu" }, "method": "Level", "argument": 1.5 } ] }""", "1.5 is not a whole number")]
    [InlineData("""{ "type": "Button", "OnClick": [ { "target": { "ref": "/Menu" }, "metod": "Ping" } ] }""", "'metod' is not part of a call")]
    [InlineData("""{ "type": "Button", "OnClick": [ { "target": { "ref": "/Nowhere" }, "method": "Ping" } ] }""", "no object at '/Nowhere'")]
    [InlineData("""{ "type": "Image", "Sprite": "Hexagon" }""", "'Hexagon' is not a sprite")]
    [InlineData("""{ "type": "Image", "Sprite": "Ring:9000" }""", "a sprite size is a whole number of pixels from 4 to 1024")]
    public void Bad_bindings_fail_the_content_check_naming_the_fault(string components, string fault)
    {
        using var checker = new HeadlessHost(dir);
        checker.Engine.Content.Types.Register(typeof(CallProbe));
        // The check returns its findings as a list rather than throwing, so the test searches that
        // list for the expected text.
        var errors = checker.Engine.Content.Check(Scene(components));
        Assert.Contains(errors, e => e.ToString().Contains(fault));
    }
}
