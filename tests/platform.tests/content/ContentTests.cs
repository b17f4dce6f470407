/*
 * Covers the path from content files to live objects, and the checker that reports faults in the
 * same files. The binding test loads one scene that uses many kinds of field value, two instances
 * of a template and references between them, then compares the objects with the JSON. The other
 * tests overwrite a file in the temporary folder and run Check on it, expecting errors placed by
 * file and JSON path. Each test case gets its own folder and host, so these overwrites do not
 * reach other cases.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class ContentTests : IDisposable
{
    /// <summary>
    /// The root's Dial refers to the Lid twice, once directly and once inside the nested Entry
    /// value. Both references are relative to the template, so each copy must point at its own Lid.
    /// </summary>
    private const string Template = """
        { "name": "Box", "root": { "name": "Box", "tag": "Crate", "layer": 9,
          "components": [ { "type": "Dial", "Speed": 2.5, "Target": { "ref": "/Lid" }, "Entry": { "where": { "ref": "/Lid" }, "amount": 3 } } ],
          "children": [ { "name": "Lid", "position": [0, 1, 0], "components": [ { "type": "Dial", "Label": "lid" } ] } ] } }
        """;

    /// <summary>
    /// Holder comes first but refers to First and Second, which are listed after it, so references
    /// can be resolved only once those objects exist. Second changes one field on its root and one
    /// on its Lid, while First keeps the template's values.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Holder", "position": [1, 2, 3], "rotation": [0, 90, 0],
            "components": [ { "type": "Dial", "Speed": 1, "Count": 4, "Flag": true, "Label": "main", "Offset": [1, 2, 3],
              "Tint": [1, 0.5, 0, 1], "Ramp": { "keys": [[0, 0, 1, 1], [1, 1, 1, 1]] },
              "Other": { "ref": "/First/Lid", "component": "Dial" }, "Node": { "ref": "/Holder/Inner" },
              "Spawn": "Box", "Numbers": [1, 2.5], "Friends": [ { "ref": "/First" }, { "ref": "/Second/Lid" } ] } ],
            "children": [ { "name": "Inner", "active": false } ] },
          { "template": "Box", "name": "First", "position": [10, 0, 0] },
          { "template": "Box", "name": "Second", "components": { "Dial": { "Speed": 9 } },
            "overrides": [ { "path": "Lid", "components": { "Dial": { "Label": "second lid" } } } ] }
        ] }
        """;

    private readonly ContentFolder folder = new(new Dictionary<string, string>
    {
        ["scenes.json"] = """{ "scenes": [ { "index": 0, "name": "Main", "file": "scenes/main.json" }, { "index": 3, "name": "Other", "file": "scenes/other.json" } ] }""",
        ["scenes/main.json"] = Scene,
        ["scenes/other.json"] = """{ "objects": [ { "name": "Lonely" } ] }""",
        ["templates/box.json"] = Template,
    });

    private readonly HeadlessHost host;

    /// <summary>
    /// Dial has to be registered before the first load or check, because the scene and the template
    /// both name it as a component type.
    /// </summary>
    public ContentTests()
    {
        host = new HeadlessHost(folder.Root);
        host.Engine.Content.Types.Register(typeof(Dial));
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_scene_binds_every_kind_of_value_references_and_template_instances_with_overrides()
    {
        host.Engine.Scenes.LoadScene("Main");
        host.Engine.Scenes.FinishPendingLoads();
        // A value that fails to bind is reported through the log, so an empty error list is
        // checked before the values themselves.
        Assert.Empty(host.Errors);
        var holder = host.Engine.Find("Holder")!;
        var d = holder.GetComponent<Dial>()!;
        Assert.Equal((1f, 4, true, "main"), (d.Speed, d.Count, d.Flag, d.Label));
        Assert.Equal(new Vector3(1, 2, 3), d.Offset);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), d.Tint);
        // The curve rises in a straight line from 0 to 1, so halfway along it gives 0.5, compared
        // to four decimals.
        Assert.Equal(0.5f, d.Ramp!.Evaluate(0.5f), 4);
        // A reference that also names a component yields that component. It reads "lid" and not
        // "second lid", so the override on Second's copy has not leaked into First's.
        Assert.Equal("lid", d.Other!.Label);
        // Inner is inactive, and the reference must still find it.
        Assert.Same(holder.Transform.Find("Inner"), d.Node);
        Assert.False(d.Node!.GameObject.ActiveSelf);
        Assert.Equal("Box", d.Spawn!.Name);
        Assert.Equal(new List<float> { 1f, 2.5f }, d.Numbers);
        Assert.Equal(new[] { "First", "Lid" }, d.Friends.Select(f => f.Name));
        Assert.Equal(90f, holder.Transform.EulerAngles.Y, 3);

        var first = host.Engine.Find("First")!;
        var second = host.Engine.Find("Second")!;
        Assert.Equal(new Vector3(10, 0, 0), first.Transform.Position);
        // First sets neither tag nor layer in the scene, so both come from the template's root.
        Assert.Equal(("Crate", 9), (first.Tag, first.Layer));
        // "/" inside a template is the instance's own root, whatever the instance is called.
        Assert.Same(second.Transform.Find("Lid")!.GameObject, second.GetComponent<Dial>()!.Target);
        Assert.Same(second.Transform.Find("Lid"), second.GetComponent<Dial>()!.Entry.where);
        Assert.Equal(3f, second.GetComponent<Dial>()!.Entry.amount);
        // An override replaces only the fields it names: Second's Speed is 9 while its Target and
        // Entry are still the template's, and First keeps 2.5.
        Assert.Equal((9f, 2.5f), (second.GetComponent<Dial>()!.Speed, first.GetComponent<Dial>()!.Speed));
        Assert.Equal("second lid", second.Transform.Find("Lid")!.GameObject.GetComponent<Dial>()!.Label);
    }

    /// <summary>
    /// Each scene has exactly one mistake, so exactly one error is expected. The rows go from
    /// unknown names and wrong value types to references, templates and override paths that lead
    /// nowhere. The last row shows that a trailing comma makes the text invalid.
    /// </summary>
    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "$.objects[0].components[0].type", "not a component type" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Dial", "Sped": 1 } ] } ] }""", "$.objects[0].components[0].Sped", "not a field of Dial" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Dial", "Count": 1.5 } ] } ] }""", "$.objects[0].components[0].Count", "whole number" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Dial", "Flag": "yes" } ] } ] }""", "$.objects[0].components[0].Flag", "true or false" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Dial", "Target": { "ref": "/Missing" } } ] } ] }""", "$.objects[0].components[0].Target", "no object at '/Missing'" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Dial", "Spawn": "Ghost" } ] } ] }""", "$.objects[0].components[0].Spawn", "template 'Ghost' does not exist" },
        { """{ "objects": [ { "template": "Ghost" } ] }""", "$.objects[0].template", "template 'Ghost' does not exist" },
        { """{ "objects": [ { "name": "A", "colour": "red" } ] }""", "$.objects[0].colour", "not an object property" },
        { """{ "objects": [ { "template": "Box", "overrides": [ { "path": "Nothing" } ] } ] }""", "$.objects[0].overrides[0].path", "no object 'Nothing'" },
        { """{ "objects": [ { "name": "A", "layer": 40 } ] }""", "$.objects[0].layer", "0 to 31" },
        { """{ "objects": [ { "name": "A", } ] }""", "$.objects[0]", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void Check_names_the_file_and_json_path_of_each_fault(string scene, string path, string message)
    {
        // The host is already running when the file changes, so Check must work from the text now
        // on disk.
        File.WriteAllText(folder.PathOf("scenes/main.json"), scene);
        var errors = host.Engine.Content.Check(folder.PathOf("scenes/main.json"));
        var e = Assert.Single(errors);
        Assert.EndsWith("main.json", e.File);
        Assert.StartsWith(path, e.JsonPath);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_fault_in_a_scene_override_of_a_template_is_reported_in_the_scene_file()
    {
        File.WriteAllText(folder.PathOf("scenes/main.json"), """{ "objects": [ { "template": "Box", "components": { "Dial": { "Count": "many" } } } ] }""");
        // Checks the whole folder, so the single error also shows that the other scene is clean.
        // The path holds the name Dial where a list would have an index, because override
        // components are an object keyed by type.
        var e = Assert.Single(host.Engine.Content.Check(folder.PathOf("scenes")));
        Assert.EndsWith("main.json", e.File);
        Assert.Equal("$.objects[0].components.Dial.Count", e.JsonPath);
    }

    [Fact]
    public void Check_reports_a_scene_list_entry_whose_file_is_missing()
    {
        // Holds two independent faults: the first entry's file does not exist, and the second
        // entry, whose file does exist, repeats index 0. Both must be reported, so the check goes
        // on after the first.
        File.WriteAllText(folder.PathOf("scenes.json"), """{ "scenes": [ { "index": 0, "name": "Main", "file": "scenes/gone.json" }, { "index": 0, "name": "Dup", "file": "scenes/main.json" } ] }""");
        var errors = host.Engine.Content.Check(folder.PathOf("scenes.json"));
        Assert.Contains(errors, e => e.JsonPath == "$.scenes[0].file" && e.Message.Contains("does not exist"));
        Assert.Contains(errors, e => e.JsonPath == "$.scenes[1].index" && e.Message.Contains("twice"));
    }
}
