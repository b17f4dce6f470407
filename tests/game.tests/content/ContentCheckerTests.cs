/*
 * Damages a private copy of the shipped content and pins down what the content checker and the
 * `simulate` command report about it. ContentCheckerTests writes or edits a JSON file through
 * ShippedContentCopy, runs its Check and compares the result by file, object path, JSON path and
 * line; it expects exactly one error per fault, so a follow-on error fails a test just as a missed
 * one does. SimulateContentErrorTests runs SimulateCommand in process on a scene and reads its
 * exit code, its report and the redirected Console.Error. xUnit builds a new instance for each
 * test case, so no case sees another's damage.
 */
using System.Text.Json;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// Content a designer could write that used to pass the checker and then crash or do nothing at run
/// time, each found now as one error naming the file, the object by its path and the field.
/// </summary>
public class ContentCheckerTests : IDisposable
{
    /// <summary>
    /// The constructor copies the shipped JSON files into a temp folder with a random name, so
    /// edits do not touch the shipped content and tests running in parallel do not collide.
    /// </summary>
    private readonly ShippedContentCopy content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// A valid curve of two keys that stands in for the word RAMP in the scene texts. Cases about
    /// something else need it, because a drive without keys is a fault of its own and would add a
    /// second error. It holds no line break, which keeps the objects on one line.
    /// </summary>
    private const string Ramp = """{ "keys": [[0, 0, 1, 1], [1, 1, 1, 1]] }""";

    /// <summary>Scene objects, the object the fault is on, the field's JSON path, and words of the error.</summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        {
            """{ "name": "Hull", "components": [ { "type": "Drive_Control_CS", "Acceleration_Curve": RAMP } ] }""",
            "/Hull", "$.objects[0].components[0]", "Drive_Control_CS needs a Rigidbody on the same object"
        },
        {
            """{ "name": "Hull", "components": [ { "type": "Rigidbody" }, { "type": "Drive_Control_CS", "Acceleration_Curve": { "keys": [] } } ] }""",
            "/Hull", "$.objects[0].components[1].Acceleration_Curve", "a curve of no keys"
        },
        {
            """{ "name": "Hull", "components": [ { "type": "Rigidbody" }, { "type": "Drive_Control_CS" } ] }""",
            "/Hull", "$.objects[0].components[1].Acceleration_Curve", "a curve of no keys"
        },
        {
            """{ "name": "Event", "components": [ { "type": "Event_Controller_CS", "Event_Type": 9 } ] }""",
            "/Event", "$.objects[0].components[0].Event_Type", "must be one of 0, 1, 2, 3, 4, 5, 6, not 9"
        },
        {
            """{ "name": "Controller", "components": [ { "type": "Game_Controller_CS", "Target_Frame_Rate": -5 } ] }""",
            "/Controller", "$.objects[0].components[0].Target_Frame_Rate", "must be from 1 to 1000, not -5"
        },
        {
            """{ "name": "Crate" }, { "name": "Event", "components": [ { "type": "Event_Controller_CS", "Trigger_Type": 1, "Event_Type": 1, "Trigger_Tanks": [ { "ref": "/Crate" } ] } ] }""",
            "/Event", "$.objects[1].components[0].Trigger_Tanks[0]", "'/Crate' is no ID_Settings_CS or Event_Controller_CS object"
        },
        {
            """{ "name": "Hull", "components": [ { "type": "Rigidbody" }, { "type": "Drive_Control_CS", "Acceleration_Curve": RAMP, "Current_Velocity": 3 } ] }""",
            "/Hull", "$.objects[0].components[1].Current_Velocity", "'Current_Velocity' is runtime state of Drive_Control_CS"
        },
        {
            """{ "name": "Hull", "components": [ { "type": "Rigidbody" }, { "type": "Drive_Control_CS", "Acceleration_Curve": RAMP, "Left_Torque": 3 } ] }""",
            "/Hull", "$.objects[0].components[1].Left_Torque", "'Left_Torque' is runtime state of Drive_Control_CS"
        },
        {
            """{ "name": "Hull", "components": [ { "type": "Rigidbody" }, { "type": "Drive_Control_CS", "Acceleration_Curve": RAMP, "Parking_Brake": true } ] }""",
            "/Hull", "$.objects[0].components[1].Parking_Brake", "'Parking_Brake' is runtime state of Drive_Control_CS"
        },
    };

    /// <summary>
    /// Takes one row of Faults per run. A missing component is reported at the component's own
    /// path, since there is no field to point at; a bad list entry is reported with its index, as
    /// in Trigger_Tanks[0]. An Acceleration_Curve left out gives the same error as one written with
    /// no keys, because the field's default is an empty curve.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Content_that_would_break_at_run_time_is_one_error_naming_the_file_object_and_field(string objects, string objectPath, string jsonPath, string words)
    {
        var file = content.Write("scenes/case.json", "{ \"objects\": [\n" + objects.Replace("RAMP", Ramp, StringComparison.Ordinal) + "\n] }");
        var error = Assert.Single(content.Check("scenes/case.json"));
        Assert.Equal((file, objectPath, jsonPath, 2), (error.File, error.ObjectPath, error.JsonPath, error.Line));
        Assert.Contains(words, error.Message);
        // Pins the printed form, file:line: object: JSON path: message, in addition to the
        // separate properties.
        Assert.StartsWith($"{file}:2: {objectPath}: {jsonPath}: ", error.ToString());
    }

    /// <summary>
    /// Guards against a checker that rejects too much: the same kinds of object with legal values
    /// must give no error. The trigger names a generated tank here, where the faulty row names a
    /// plain crate, so references have to be resolved against what the generator makes.
    /// </summary>
    [Fact]
    public void The_same_objects_written_soundly_pass()
    {
        content.Write("scenes/case.json", """
            { "objects": [
              { "name": "Hull", "components": [ { "type": "Rigidbody" }, { "type": "Drive_Control_CS", "Acceleration_Curve": RAMP } ] },
              { "name": "Controller", "components": [ { "type": "Game_Controller_CS", "Target_Frame_Rate": 30 } ] },
              { "generator": "tank", "recipe": "recipes/light.json", "name": "Tank" },
              { "name": "Event", "components": [ { "type": "Event_Controller_CS", "Trigger_Type": 1, "Event_Type": 6, "Trigger_Tanks": [ { "ref": "/Tank" } ] } ] }
            ] }
            """.Replace("RAMP", Ramp, StringComparison.Ordinal));
        Assert.Empty(content.Check("scenes/case.json"));
    }

    [Fact]
    public void A_misspelt_recipe_key_is_one_error_at_the_recipe_not_one_per_reference_to_the_tanks_it_would_have_made()
    {
        // Replace changes the first "length" in the file, which the expected path shows to be the
        // one under hull, and returns its line counted from 1. The edit adds no line break, so
        // that line is still right afterwards.
        int line = content.Replace("recipes/medium.json", "\"length\"", "\"lenght\"");
        var error = Assert.Single(content.Check());
        Assert.Equal((content.PathOf("recipes/medium.json"), "$.hull.lenght", line), (error.File, error.JsonPath, error.Line));
        Assert.Contains("'lenght' is not a recipe setting", error.Message);
        // A scene checked alone that places the tank tells the same one fault.
        Assert.Equal(error, Assert.Single(content.Check("scenes/level_01.json")));
    }

    [Fact]
    public void A_broken_template_file_is_one_error_at_that_file_even_where_a_scene_uses_the_template()
    {
        // The doubled comma makes the file invalid JSON on the same line as the name, so the line
        // from Replace is also the line the parser should stop at.
        int line = content.Replace("templates/medium_tank.json", "\"Medium_Tank\"", "\"Medium_Tank\",,");
        var error = Assert.Single(content.Check());
        Assert.Equal((content.PathOf("templates/medium_tank.json"), line), (error.File, error.Line));
        // System.Text.Json ends its exception messages with its own "LineNumber: ..." counted from
        // zero. Letting that through would show a second line number that disagrees with
        // error.Line.
        Assert.DoesNotContain("LineNumber", error.Message);
        Assert.Equal(error, Assert.Single(content.Check("scenes/level_01.json")));
    }

    [Fact]
    public void A_broken_scene_file_is_one_error_with_one_line_not_another_at_its_scene_list_entry()
    {
        // The cut-off literal `tru` breaks the syntax of the whole scene file, so the scene list
        // entry that leads to it cannot be resolved either; only the syntax error may be reported
        // when everything is checked.
        int line = content.Replace("scenes/exercise.json", "\"Fog\": true", "\"Fog\": tru");
        var error = Assert.Single(content.Check());
        Assert.Equal((content.PathOf("scenes/exercise.json"), line), (error.File, error.Line));
        Assert.Contains("not valid JSON", error.Message);
        // Checked alone, the scene list still says which of its entries leads to a file that is no scene.
        Assert.Contains("'scenes/exercise.json' is not a scene file", Assert.Single(content.Check("scenes.json")).Message);
    }

    [Fact]
    public void A_fault_inside_a_generated_tank_names_the_object_by_path_in_the_scene_that_placed_it()
    {
        var file = content.Write("scenes/case.json", """
            { "objects": [
              { "generator": "tank", "recipe": "recipes/light.json", "name": "Player_Tank",
                "overrides": [ { "path": "MainBody", "components": { "Drive_Control_CS": {
                  "Torque": "strong" } } } ] }
            ] }
            """);
        var error = Assert.Single(content.Check("scenes/case.json"));
        Assert.Equal((file, "/Player_Tank/MainBody", "$.objects[0].overrides[0].components.Drive_Control_CS.Torque", 4),
            (error.File, error.ObjectPath, error.JsonPath, error.Line));
    }
}

/// <summary>`simulate` over content with an error writes its report and then fails, instead of calling a partly loaded scene a success.</summary>
public class SimulateContentErrorTests : IDisposable
{
    private readonly ShippedContentCopy content = new();
    private readonly StringWriter stderr = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the writer that was in
    /// place before the constructor redirects Console.Error.
    /// </summary>
    private readonly TextWriter savedError = Console.Error;

    public SimulateContentErrorTests() => Console.SetError(stderr);

    /// <summary>
    /// Console.Error belongs to the whole process, so it has to be put back or later tests would
    /// write into this instance's buffer.
    /// </summary>
    public void Dispose()
    {
        Console.SetError(savedError);
        content.Dispose();
    }

    /// <summary>
    /// EXTRA sits just before the closing brace with no comma ahead of it. A replacement therefore
    /// brings its own leading comma, or is empty for a sound tank.
    /// </summary>
    private const string Tank = """{ "generator": "tank", "recipe": "recipes/light.json", "name": "T", "position": [0, 1, 0] EXTRA }""";

    /// <summary>
    /// Pairs scene objects with words that must appear on stderr. The rows cover out-of-range
    /// numbers, a wrong type, templates that contain each other, an oversized terrain, and 10,000
    /// copies of a template, which must be cut short with a message.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { Tank.Replace("EXTRA", """, "scale": [0, 0, 0]""", StringComparison.Ordinal), "scale parts must be from 0.001" },
        { Tank.Replace("EXTRA", """, "wheels": { "roadWheels": 1000000 }""", StringComparison.Ordinal), "roadWheels" },
        { Tank.Replace("EXTRA", """, "wheels": { "radius": 0 }""", StringComparison.Ordinal), "radius" },
        { Tank.Replace("EXTRA", """, "hull": { "mass": -5 }""", StringComparison.Ordinal), "mass" },
        { Tank.Replace("EXTRA", """, "hull": { "mass": "NaN" }""", StringComparison.Ordinal), "mass" },
        { """{ "template": "Loop_A" }""", "Loop_A → Loop_B → Loop_A" },
        { """{ "generator": "terrain", "recipe": "recipes/exercise_terrain.json", "size": [1e9, 1e9] }""", "size" },
        { string.Join(", ", Enumerable.Repeat("""{ "template": "Light_Tank" }""", 10_000)), "the rest were left out" },
    };

    /// <summary>
    /// Runs the command with a scene that still loads in part: the exit code must be 1, yet the
    /// report must exist and count at least one error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_scene_that_lost_objects_to_content_errors_fails_after_writing_its_report(string objects, string fault)
    {
        // Loop_A holds Loop_B, which holds Loop_A again, so expanding either would never end. Both
        // files are written for all rows, but only the row that names Loop_A places them in the
        // scene.
        content.Write("templates/loop_a.json", """{ "name": "Loop_A", "root": { "name": "A", "children": [ { "template": "Loop_B" } ] } }""");
        content.Write("templates/loop_b.json", """{ "name": "Loop_B", "root": { "name": "B", "children": [ { "template": "Loop_A" } ] } }""");
        var scene = content.Write("scenes/case.json", "{ \"objects\": [ " + objects + " ] }");
        var report = Path.Combine(content.DataDirectory, "report.json");
        var cl = new CommandLine(new[] { "simulate", "--scene", scene, "--seconds", "0.1", "--report", report, "--data-dir", content.DataDirectory }, new HashSet<string>());
        Assert.Equal(1, SimulateCommand.Run(cl));
        // Reading the report after the failed run is itself a check: a missing or half-written
        // file would throw here.
        var log = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("log");
        Assert.True(log.GetProperty("error").GetInt32() >= 1);
        Assert.Contains(fault, stderr.ToString());
        Assert.Contains("The content had", stderr.ToString());
    }

    [Fact]
    public void A_sound_scene_still_succeeds()
    {
        // The control for the theory above: the same tank with EXTRA removed must exit with 0,
        // which shows that the failures come from the added settings and not from the base scene.
        var scene = content.Write("scenes/case.json", "{ \"objects\": [ " + Tank.Replace("EXTRA", "", StringComparison.Ordinal) + " ] }");
        var cl = new CommandLine(new[] { "simulate", "--scene", scene, "--seconds", "0.1", "--report", Path.Combine(content.DataDirectory, "r.json"), "--data-dir", content.DataDirectory }, new HashSet<string>());
        Assert.Equal(0, SimulateCommand.Run(cl));
    }
}
