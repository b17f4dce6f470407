/*
 * Feeds faulty command lines, input scripts and content files to the program's commands in the
 * test process, and checks the exit status together with the text on the error stream. The
 * constructor puts a StringWriter in place of Console.Error, Run writes the message of a
 * UsageException to it, and the tests search what has gathered there. Console.Error belongs to the
 * whole process, so these tests rely on test classes running one at a time. Tests of the content
 * checker build a changed copy of the shipped content through ContentWith. Status 2 stands for a
 * bad argument or script, 1 for content that is faulty or cannot be loaded.
 */
using System.Text.Json;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>Bad arguments, input scripts and scenes end in one clear message and the right exit status, before any run.</summary>
public class BadInputTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "badinput-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Gathers the errors of all runs in one test and is not emptied between them, so a second run
    /// in the same test needs a message the first cannot have written.
    /// </summary>
    private readonly StringWriter stderr = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the real error stream
    /// and not the StringWriter set there.
    /// </summary>
    private readonly TextWriter savedError = Console.Error;

    public BadInputTests()
    {
        Directory.CreateDirectory(dir);
        Console.SetError(stderr);
    }

    public void Dispose()
    {
        // The stream is restored first, so it is back in place even if deleting the folder throws.
        Console.SetError(savedError);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Only the path is formed here; the folder is not created, and making it is left to the
    /// command.
    /// </summary>
    private string Data => Path.Combine(dir, "data");

    /// <summary>The exit status the program gives, a bad argument being 2.</summary>
    private static int Run(params string[] args)
    {
        try
        {
            var cl = new CommandLine(args, new HashSet<string> { "verbose", "fullscreen", "help" });
            // A command line that begins with an option, such as "--scene Menu", has no command
            // and goes to the window command.
            return cl.Command switch
            {
                "simulate" => SimulateCommand.Run(cl),
                "check-content" => CheckContentCommand.Run(cl),
                "fuzz" => FuzzCommand.Run(cl),
                null => WindowCommand.Run(cl),
                _ => throw new ArgumentException(cl.Command),
            };
        }
        catch (UsageException e)
        {
            // Console.Error is the StringWriter during a test, so a thrown message and one the
            // command printed itself are found in the same place.
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    private string WriteFile(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Pairs of extra arguments and a part of the expected message. The /proc row needs Linux,
    /// where no folder can be created under /proc.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { new[] { "--data-dir", "" }, "--data-dir needs a" },
        { new[] { "--report", "" }, "--report needs a path" },
        { new[] { "--report", "/proc/no/such/report.json" }, "cannot be written" },
        { new[] { "--bogus" }, "--bogus is not an option of simulate" },
        { new[] { "--fps" }, "--fps needs a value" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_exit_2_with_one_line_before_the_run(string[] extra, string message)
    {
        // An hour of simulated time: the arguments have to be refused before the run, not after it
        // when the report is due.
        var args = new[] { "simulate", "--scene", "Framework_Demo", "--seconds", "3600" }.AsEnumerable();
        // A row that tests --data-dir brings its own, so the option is not given twice. The row's
        // arguments go last, which leaves "--fps" at the very end with no value after it.
        if (!extra.Contains("--data-dir")) args = args.Concat(new[] { "--data-dir", Data });
        Assert.Equal(2, Run(args.Concat(extra).ToArray()));
        Assert.Contains(message, stderr.ToString());
    }

    /// <summary>Command lines that once ran (or crashed) with a wrong meaning; each must stop before anything starts.</summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { new[] { "simulate", "--scene", "Framework_Demo", "--seconds", "3600", "--report", "--verbose" }, "--report needs a value" },
        { new[] { "simulate", "--scene", "Framework_Demo", "--seconds", "3600", "--audio", "--autoplay" }, "--audio needs a value" },
        { new[] { "simulate", "--scene", "--seconds", "3600" }, "--scene needs a value" },
        { new[] { "simulate", "--scene", "Framework_Demo", "--seconds", "3600", "--report", "/proc/version" }, "--report '/proc/version' cannot be written" },
        { new[] { "simulate", "--scene", "Framework_Demo", "--seconds", "3600", "--report", "/dev/full" }, "--report '/dev/full' cannot be written" },
        { new[] { "simulate", "--scene", "Framework_Demo", "--seconds", "3600", "--audio", "/dev/full" }, "--audio '/dev/full' cannot be written" },
        { new[] { "fuzz", "--mutants", "1", "--keep", "" }, "--keep needs a path" },
        { new[] { "fuzz", "--mutants", "1", "--keep", "/proc/version/kept" }, "--keep '/proc/version/kept' cannot be made" },
        { new[] { "fuzz", "--jobs", "--mutants", "1" }, "--jobs needs a value" },
        { new[] { "check-content", "" }, "not an empty text" },
        { new[] { "--scene", "Menu", "--frames", "1", "--screenshot", "/proc/version" }, "--screenshot '/proc/version' cannot be written" },
    };

    /// <summary>
    /// The /dev/full rows are the hard ones: on Linux that device can be opened, but a write to it
    /// fails as if the disk were full, so a check that only opens the path would let them through
    /// to the run.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Every_bad_command_line_exits_2_with_one_line_and_writes_nothing(string[] args, string message)
    {
        // Only simulate rows get the test's data folder; the fuzz, check-content and window rows
        // are passed just as they stand.
        var withData = args[0] == "simulate" ? args.Concat(new[] { "--data-dir", Data }).ToArray() : args;
        Assert.Equal(2, Run(withData));
        // Single demands exactly one line that is not empty, so a stack trace or a second message
        // fails the test even when the expected text is there.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        // No file was written under the name of an option that followed one lacking its value.
        Assert.DoesNotContain(args, a => a.StartsWith("--", StringComparison.Ordinal) && File.Exists(a));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_or_cannot_be_made_is_a_bad_argument()
    {
        var file = WriteFile("not-a-folder", "x");
        Assert.Equal(2, Run("simulate", "--scene", "Framework_Demo", "--data-dir", file));
        Assert.Contains("is a file, not a folder", stderr.ToString());
        // The parent of "below" is a plain file, so no folder can be made there. This gives a
        // different message from the case above, where the path itself is the file.
        Assert.Equal(2, Run("simulate", "--scene", "Framework_Demo", "--data-dir", Path.Combine(file, "below")));
        Assert.Contains("cannot be created", stderr.ToString());
    }

    /// <summary>
    /// /dev/zero never ends and reports a length of 0, so the limit must hold on the bytes actually
    /// read; a look at the file's length would not stop it.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "larger than the 16 MB")]
    [InlineData("axis", "'Trottle' is not an axis of the input settings")]
    [InlineData("duplicate", "'t' is given twice")]
    public void Input_scripts_have_a_size_limit_known_axes_and_no_repeated_fields(string script, string message)
    {
        // The words "axis" and "duplicate" choose a script to write; other values are used as the
        // path itself. In the axis script the first entry is valid, so the check has to reach the
        // second one to find "Trottle".
        var path = script switch
        {
            "axis" => WriteFile("axis.json", """[ {"t": 0, "axis": {"Vertical": 1}}, {"t": 1, "axis": {"Trottle": 1}} ]"""),
            "duplicate" => WriteFile("dup.json", """[ {"t": 0, "t": 5, "down": "W"} ]"""),
            _ => script,
        };
        Assert.Equal(2, Run("simulate", "--scene", "Framework_Demo", "--input", path, "--data-dir", Data));
        Assert.Contains(message, stderr.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"objects\": ")]
    [InlineData("[1, 2]")]
    [InlineData("/etc/passwd")]
    public void Simulate_exits_1_when_its_scene_file_is_no_scene(string scene)
    {
        // A value that starts with a slash is an existing file to load; the others are the text of
        // a new scene file, so "" tests an empty file. The scene argument itself is well formed,
        // hence status 1 and not 2.
        var file = scene.StartsWith('/') ? scene : WriteFile("scene.json", scene);
        Assert.Equal(1, Run("simulate", "--scene", file, "--seconds", "1", "--data-dir", Data));
        Assert.Contains("could not be loaded", stderr.ToString());
    }

    /// <summary>A copy of the shipped content with one file replaced.</summary>
    private string ContentWith(string relative, string text)
    {
        // Call this once in a test: File.Copy does not overwrite, so a second call would throw on
        // the first file already copied.
        var root = Path.Combine(dir, "content");
        foreach (var f in Directory.EnumerateFiles(ContentLibrary.FindDefaultRoot(), "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(ContentLibrary.FindDefaultRoot(), f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // Written after the copying, so it replaces the shipped file of that name or adds a new
        // one. The folder in the relative path must hold shipped JSON files, because no folder is
        // made for it here.
        File.WriteAllText(Path.Combine(root, relative), text);
        return root;
    }

    [Fact]
    public void A_scene_list_entry_pointing_at_a_template_is_rejected_by_the_checker_and_fails_simulate()
    {
        var root = ContentWith("scenes.json", """{ "scenes": [ { "index": 22, "name": "Framework_Demo", "file": "templates/demo_tank.json" } ] }""");
        Assert.Equal(1, Run("check-content", root));
        Assert.Contains("is not a scene file", stderr.ToString());
        // The template is now named directly as the scene, so simulate has to refuse it by itself,
        // without the scene list.
        Assert.Equal(1, Run("simulate", "--scene", Path.Combine(root, "templates", "demo_tank.json"), "--data-dir", Data));
    }

    [Fact]
    public void A_broken_input_settings_file_is_counted_as_an_error_in_the_report()
    {
        // The run below reads these settings because its scene file lies in the same copied
        // content tree.
        var root = ContentWith("input.json", """[ { "name": "Vertical", "kind": "keys", "positive": "W", "positive": "S" } ]""");
        var report = Path.Combine(dir, "report.json");
        // The run goes on without the broken settings, writes its report, and then fails: the content had an error.
        Assert.Equal(1, Run("simulate", "--scene", Path.Combine(root, "scenes", "framework_demo.json"), "--seconds", "0.1", "--report", report, "--data-dir", Data));
        var log = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("log");
        Assert.Equal(1, log.GetProperty("error").GetInt32());
        Assert.Contains(log.GetProperty("last").EnumerateArray(), l => l.GetString()!.Contains("'positive' is given twice"));
    }

    [Fact]
    public void The_checker_rejects_a_terrain_surface_grid_that_would_overflow()
    {
        // 46341 × 46341 is 2,147,488,281, just above the largest int, 2,147,483,647, so a cell
        // count held in an int would turn negative. The height 1e6 is a third fault, and one run
        // of the checker must report all three.
        var root = ContentWith("scenes/grid.json", """
            { "objects": [ { "name": "Ground", "components": [ { "type": "TerrainCollider" },
              { "type": "TerrainSurface", "Columns": 46341, "Rows": 46341, "Heights": [0, 0, 0, 1e6] } ] } ] }
            """);
        Assert.Equal(1, Run("check-content", Path.Combine(root, "scenes", "grid.json")));
        var text = stderr.ToString();
        Assert.Contains("Columns: must be from 2 to 513", text);
        Assert.Contains("Rows: must be from 2 to 513", text);
        Assert.Contains("Heights: must be from -100000 to 100000", text);
    }

    [Fact]
    public void The_checker_rejects_a_tank_id_beyond_the_registry_maximum()
    {
        // The number is the largest int, so it can still be read as one and only the range check
        // can refuse it. The swap works on the exact text of the template: if its spacing or its
        // Tank_ID changes, nothing is replaced and the test fails.
        var root = ContentWith("templates/demo_tank.json", File.ReadAllText(Path.Combine(ContentLibrary.FindDefaultRoot(), "templates", "demo_tank.json"))
            .Replace("\"Tank_ID\": 1", "\"Tank_ID\": 2147483647", StringComparison.Ordinal));
        Assert.Equal(1, Run("check-content", Path.Combine(root, "templates", "demo_tank.json")));
        Assert.Contains("Tank_ID: must be from 0 to 9999", stderr.ToString());
    }

    /// <summary>
    /// The ids lie on both sides of each limit: -1 and 10000 are refused, 0 and 9999 accepted. A
    /// null fault means that the checker must exit with 0.
    /// </summary>
    [Theory]
    [InlineData(-1, "Tank_ID: must be from 0 to 9999, not -1")]
    [InlineData(10000, "Tank_ID: must be from 0 to 9999, not 10000")]
    [InlineData(0, null)]
    [InlineData(9999, null)]
    public void The_checker_holds_a_spawn_events_tank_id_to_the_registry_range(int id, string? fault)
    {
        var root = ContentWith("scenes/spawn.json", """
            { "objects": [ { "name": "Spawn", "components": [ { "type": "Event_Controller_CS", "Event_Type": 0, "Prefab_Object": "Light_Tank", "Tank_ID": @ } ] } ] }
            """.Replace("@", id.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        int exit = Run("check-content", Path.Combine(root, "scenes", "spawn.json"));
        // The checker's output is passed as the failure message, so a wrong status shows which
        // fault was found or missed.
        Assert.True(exit == (fault == null ? 0 : 1), stderr.ToString());
        if (fault != null) Assert.Contains(fault, stderr.ToString());
    }

    /// <summary>
    /// Respawns need a template to rebuild the tank from. A generated tank has none, and an
    /// explicit null takes away the one a template tank has; a template tank that leaves
    /// This_Prefab out is accepted, as is a generated tank that asks for no respawns.
    /// </summary>
    [Theory]
    [InlineData("""{ "generator": "tank", "recipe": "recipes/light.json", "name": "T", "components": { "Respawn_Controller_CS": { "Respawn_Times": 2 } } }""", "Respawn_Times is 2, but 'This_Prefab' names no template")]
    [InlineData("""{ "template": "Light_Tank", "name": "T", "components": { "Respawn_Controller_CS": { "Respawn_Times": 2, "This_Prefab": null } } }""", "Respawn_Times is 2, but 'This_Prefab' names no template")]
    [InlineData("""{ "template": "Light_Tank", "name": "T", "components": { "Respawn_Controller_CS": { "Respawn_Times": 2 } } }""", null)]
    [InlineData("""{ "generator": "tank", "recipe": "recipes/light.json", "name": "T" }""", null)]
    public void The_checker_rejects_a_tank_promised_respawns_with_no_template_to_rebuild_from(string tank, string? fault)
    {
        var root = ContentWith("scenes/respawn.json", """{ "objects": [ TANK ] }""".Replace("TANK", tank, StringComparison.Ordinal));
        int exit = Run("check-content", Path.Combine(root, "scenes", "respawn.json"));
        Assert.True(exit == (fault == null ? 0 : 1), stderr.ToString());
        if (fault != null) Assert.Contains("respawn.json:1: /T: $.objects[0]: ", Assert.Single(stderr.ToString().Split('\n'), l => l.Contains(fault, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_checker_rejects_a_navigation_cell_out_of_range_and_a_damage_centre_without_turrets()
    {
        // The two faults sit in different objects, so the checker must go on after the first one
        // to report both.
        var root = ContentWith("scenes/nav.json", """
            { "objects": [ { "name": "Navigation", "components": [ { "type": "NavigationSurface", "CellSize": -3.5 } ] },
              { "name": "Hull", "components": [ { "type": "Damage_Control_Center_CS", "Turret_Props": [] } ] } ] }
            """);
        Assert.Equal(1, Run("check-content", Path.Combine(root, "scenes", "nav.json")));
        var text = stderr.ToString();
        Assert.Contains("CellSize: must be from 0.05 to 20", text);
        Assert.Contains("'Turret_Props' is empty", text);
    }

    [Fact]
    public void The_report_writes_null_where_a_figure_is_not_a_finite_number()
    {
        // No simulation is run: the report is built straight from an engine with one tank, since a
        // position like this is easier to set than to reach by playing.
        using var host = new HeadlessHost();
        var tank = host.Engine.CreateObject("Tank");
        tank.AddComponent<Marrowind.Tarvok.ID_Settings_CS>();
        tank.Transform.Position = new System.Numerics.Vector3(float.NaN, float.PositiveInfinity, 1f);
        var json = new SimulationReport { Engine = host.Engine, Log = new ReportLog(SimulationReport.LastLines) }.ToJson();
        var position = JsonDocument.Parse(json).RootElement.GetProperty("tanks")[0].GetProperty("position");
        // JSON has no number for NaN or infinity. The finite 1 must stay as it is, so only the
        // unusable figures become null; spaces and line breaks are removed because the report's
        // layout does not matter here.
        Assert.Equal("[null,null,1]", position.GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }
}
