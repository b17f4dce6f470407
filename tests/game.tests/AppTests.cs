/*
 * Runs the simulate, check-content and bench commands inside the test process and checks their
 * exit statuses and the JSON report of a simulation. Run turns an argument list into a command
 * call and hands back its status; a UsageException passes through it to the test. Simulate builds
 * on Run: it demands status 0, then parses the report the command wrote. xUnit makes a new
 * instance for each test case, so a case works in a folder of its own, which Dispose removes.
 */
using System.Text.Json;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class AppTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "app-" + Guid.NewGuid().ToString("N"));

    public AppTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private static int Run(params string[] args)
    {
        var cl = new CommandLine(args, new HashSet<string> { "verbose", "fullscreen", "help" });
        return cl.Command switch
        {
            "simulate" => SimulateCommand.Run(cl),
            "check-content" => CheckContentCommand.Run(cl),
            "bench" => BenchCommand.Run(cl),
            _ => throw new ArgumentException(cl.Command),
        };
    }

    /// <summary>
    /// The report is named after the run, so two runs in one test need different names, as "a" and
    /// "b" below; with the same name the second report would take the path of the first.
    /// </summary>
    private JsonElement Simulate(string name, params string[] extra)
    {
        var report = Path.Combine(dir, name + ".json");
        var args = new[] { "simulate", "--report", report, "--data-dir", Path.Combine(dir, "data") }.Concat(extra).ToArray();
        Assert.Equal(0, Run(args));
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    [Fact]
    public void The_shipped_content_is_valid()
    {
        using var host = new HeadlessHost();
        host.Engine.Content.Types.Register(typeof(Marrowind.Tarvok.ID_Settings_CS).Assembly);
        Tankbattle.Authoring.AuthoringContent.Register(host.Engine.Content);
        // The library's own check comes first, because it can show the faults when it fails; the
        // command gives only a status. Types are registered before it so that component names can
        // be resolved.
        Assert.Empty(host.Engine.Content.Check());
        Assert.Equal(0, Run("check-content"));
    }

    [Fact]
    public void Check_content_takes_a_file_or_folder_of_any_content_tree_and_fails_on_a_fault()
    {
        var root = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes.json"), """{ "scenes": [ { "index": 0, "name": "Good", "file": "scenes/good.json" } ] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "good.json"), """{ "objects": [ { "name": "A", "components": [ { "type": "ID_Settings_CS", "Tank_ID": 2 } ] } ] }""");
        Assert.Equal(0, Run("check-content", Path.Combine(root, "scenes", "good.json")));
        // The member is spelled Tank_Id, not Tank_ID: a difference in case alone has to count as a
        // fault.
        File.WriteAllText(Path.Combine(root, "scenes", "bad.json"), """{ "objects": [ { "name": "A", "components": [ { "type": "ID_Settings_CS", "Tank_Id": 2 } ] } ] }""");
        Assert.Equal(1, Run("check-content", root));
        // This passes although bad.json still lies in the folder: scenes.json lists only
        // good.json, so the fault shows when the folder is checked and not when the list is.
        Assert.Equal(0, Run("check-content", Path.Combine(root, "scenes.json")));
    }

    [Fact]
    public void Simulate_reports_the_renumbered_tanks_with_exactly_one_selected()
    {
        var r = Simulate("demo", "--scene", "Framework_Demo", "--seconds", "1");
        Assert.Equal("Framework_Demo", r.GetProperty("scene").GetString());
        // One second at the default physics step of 0.02 s is 50 steps, and the run draws the same
        // number of frames.
        Assert.Equal(50, r.GetProperty("frames").GetInt32());
        Assert.Equal(50, r.GetProperty("physics_steps").GetInt32());
        var tanks = r.GetProperty("tanks").EnumerateArray().ToList();
        Assert.Equal(new[] { 1, 2, 5, 0 }, tanks.Select(t => t.GetProperty("tank_id").GetInt32()));
        Assert.Equal("/Tank_A", tanks.Single(t => t.GetProperty("selected").GetBoolean()).GetProperty("path").GetString());
        Assert.Equal(3000, tanks[1].GetProperty("hp").GetProperty("hull").GetDouble());
        Assert.Equal(1, r.GetProperty("log").GetProperty("warning").GetInt32());
        Assert.True(r.GetProperty("steady_realtime_factor").GetDouble() >= 0);
    }

    [Fact]
    public void Simulate_is_deterministic_and_takes_a_scene_by_index_or_file()
    {
        var input = Path.Combine(dir, "input.json");
        File.WriteAllText(input, """[ {"t": 0.1, "down": "KeypadPlus"}, {"t": 0.2, "up": "KeypadPlus"}, {"t": 0.3, "down": "P"} ]""");
        var byIndex = Simulate("a", "--scene", "22", "--seconds", "1", "--input", input);
        var byFile = Simulate("b", "--scene", Path.Combine(ContentLibrary.FindDefaultRoot(), "scenes", "framework_demo.json"), "--seconds", "1", "--input", input);
        // Raw JSON text is compared, so a difference in a single digit of a tank's figures fails
        // the test.
        string Tanks(JsonElement r) => r.GetProperty("tanks").GetRawText();
        Assert.Equal(Tanks(byIndex), Tanks(byFile));
        // The KeypadPlus press at 0.1 s has moved the selection to tank 2, and the P press at 0.3
        // s has left the time scale at 0, which proves that the script was played.
        Assert.Equal(2, byIndex.GetProperty("tanks").EnumerateArray().Single(t => t.GetProperty("selected").GetBoolean()).GetProperty("tank_id").GetInt32());
        Assert.Equal(0, byIndex.GetProperty("time_scale").GetDouble());
        // A scene given by its file path has no index in the report, even when the scene list
        // holds the same scene.
        Assert.Equal(-1, byFile.GetProperty("scene_index").GetInt32());
    }

    [Theory]
    [InlineData("--levels", "13")]
    [InlineData("--levels", "0-4")]
    [InlineData("--levels", "9-8")]
    [InlineData("--levels", "8-")]
    [InlineData("--levels", "eight")]
    [InlineData("--levels", "8-10-12")]
    [InlineData("--seeds", "-1")]
    public void The_campaign_benchmark_rejects_a_bad_level_range_or_seed_count_before_it_runs(string option, string value)
    {
        Assert.Throws<UsageException>(() => Run("bench", "--only", "campaign", option, value));
    }

    [Theory]
    [InlineData(2, "simulate")]
    [InlineData(2, "simulate", "--scene", "Framework_Demo", "--fps", "0")]
    [InlineData(2, "simulate", "--scene", "Framework_Demo", "--warp", "9")]
    [InlineData(1, "simulate", "--scene", "No_Such_Scene")]
    [InlineData(1, "simulate", "--scene", "99")]
    public void Simulate_exits_2_for_bad_arguments_and_1_when_the_scene_cannot_be_loaded(int expected, params string[] args)
    {
        int status;
        try
        {
            status = Run(args.Concat(new[] { "--data-dir", Path.Combine(dir, "data") }).ToArray());
        }
        catch (UsageException)
        {
            // Status 2 comes about in two ways: the command returns it, or it throws
            // UsageException, which is counted as 2 here.
            status = 2;
        }
        Assert.Equal(expected, status);
    }

    [Fact]
    public void A_bad_input_script_exits_2()
    {
        var input = Path.Combine(dir, "bad.json");
        File.WriteAllText(input, """[ {"t": 0, "down": "Warp"} ]""");
        // Run catches nothing, so here the command itself must return 2 for the unknown key
        // "Warp"; a thrown UsageException would fail the test.
        Assert.Equal(2, Run("simulate", "--scene", "Framework_Demo", "--input", input, "--data-dir", Path.Combine(dir, "data")));
    }
}
