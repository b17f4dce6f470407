/*
 * Loads small JSON scenes one after another and checks that the input type of the first option
 * manager carries over to later scenes. Load writes a scene into a temporary folder of the test's
 * own, loads it and runs a frame so that its objects start. The static instance and input type are
 * set to known values beforehand, because they outlive the host.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class OptionManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string dir = Path.Combine(Path.GetTempPath(), "options-" + Guid.NewGuid().ToString("N"));

    public OptionManagerTests()
    {
        Directory.CreateDirectory(dir);
        host.Engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        Option_Manager_CS.Instance = null;
        General_Settings_CS.Input_Type = 4;
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, true);
        General_Settings_CS.Input_Type = 4;
    }

    private void Load(string name, string objects)
    {
        var file = Path.Combine(dir, name + ".json");
        // With two dollar signs only doubled braces are filled in, so the single braces stay part
        // of the JSON.
        File.WriteAllText(file, $$"""{ "objects": [ {{objects}} ] }""");
        host.Engine.Scenes.LoadSceneFile(file);
        host.Engine.Scenes.FinishPendingLoads();
        host.Step();
    }

    private const string Dropdown = """
        { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Input_Types", "components": [ { "type": "RectLayout" }, { "type": "Image" },
            { "type": "Dropdown", "Options": ["Stepwise keys", "Held keys", "Single stick", "Twin sticks", "Triggers"] } ] } ] }
        """;

    [Fact]
    public void The_first_managers_type_survives_later_scenes_and_their_own_managers()
    {
        Load("first", """{ "name": "Menu", "children": [ { "name": "Options", "components": [ { "type": "Option_Manager_CS" } ] } ] }""");
        var first = Option_Manager_CS.Instance!;
        // The constructor set 4 and the scene names no type, so 3 is the manager's own default.
        Assert.Equal(3, General_Settings_CS.Input_Type);
        // Taken out of its parent and kept across loads.
        Assert.Null(first.Transform.Parent);
        Assert.Same(host.Engine.KeptScene, first.GameObject.Scene);

        Load("second", Dropdown + "," + """
            { "name": "Options", "components": [ { "type": "Option_Manager_CS", "Input_Type": 1,
              "Input_Dropdown": { "ref": "/Canvas/Input_Types" } } ] },
            { "name": "Scene_Settings", "components": [ { "type": "Input_Type_Manager_CS", "Input_Type": 2 } ] }
            """);
        var second = Option_Manager_CS.Instance!;
        Assert.NotSame(first, second);
        // The second manager has replaced the first and the first is destroyed, which the
        // comparison with null reports.
        Assert.True(first == null);
        // The 3 is taken over from the first manager. It beats both the second manager's own 1 and
        // the 2 of the scene's input type manager.
        Assert.Equal(3, second.Input_Type);
        Assert.Equal(3, General_Settings_CS.Input_Type);
        // The scene gives the dropdown no value, so the 3 was written to it by the manager.
        Assert.Equal(3, host.Engine.Interface.Find<Dropdown>("/Canvas/Input_Types")!.Value);
        Assert.Single(host.Engine.FindObjectsOfType<Option_Manager_CS>());

        // This scene has no manager at all, so the second one must have been kept across the load
        // as well.
        Load("third", """{ "name": "Battle" }""");
        Assert.Same(second, Option_Manager_CS.Instance);
        Assert.Equal(3, General_Settings_CS.Input_Type);
        Assert.Empty(host.Errors);
    }
}
