/*
 * Plays the game in a desktop window, from the parsed options to the exit code. Run checks the
 * options, output paths and input script before it creates the engine, then queues the start
 * scene, finishes its load and gives control to DesktopHost until the window's run ends. With
 * --report it then writes a SimulationReport of the same engine. Bad arguments and a bad script
 * end in code 2, a missing scene or an unwritable report in 1, and otherwise the host's status is
 * returned.
 */
using Tankbattle.Platform;
using Tankbattle.Platform.Raylib;

namespace Tankbattle.App;

/// <summary>`tankbattle [--scene NAME|INDEX] [--frames N --screenshot FILE]`: plays the game in a window.</summary>
public static class WindowCommand
{
    public const string Usage =
        "tankbattle [--scene NAME|INDEX] [--fullscreen] [--physics-debug] [--nav-debug] [--autoplay [full|novice]] [--size WxH] [--frames N --screenshot FILE] [--input FILE] [--report FILE] [--data-dir DIR] [--adverts offline|none] [--verbose]";

    /// <summary>The main menu's place in the scene list, where the game starts without --scene.</summary>
    public const int MainMenuIndex = 0;

    /// <summary>The main menu, or while there is none, the first scene of the list.</summary>
    private static string? FirstScene(Platform.Engine engine)
    {
        var list = engine.Content.Scenes.Entries;
        // Falls back to the lowest index: with scenes 3 and 5 and no scene 0, this picks 3. An
        // empty list gives null, which Run reports. The index goes back as text because QueueScene
        // tries its argument as a number first.
        var entry = list.FirstOrDefault(e => e.Index == MainMenuIndex) ?? list.OrderBy(e => e.Index).FirstOrDefault();
        return entry?.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The window's size from "WIDTHxHEIGHT" (1280×720 when not given).</summary>
    private static (int Width, int Height) Size(string? text)
    {
        if (text == null) return (1280, 720);
        // The split is on a lowercase x, and NumberStyles.None allows digits only, so "1600x900"
        // gives (1600, 900) while "1600X900", "+1600x900" and "1600 x 900" are refused.
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320)
            return (w, h);
        throw new UsageException($"--size takes WIDTHxHEIGHT from 320x240 to 7680x4320, for example 1600x900, not '{text}'.");
    }

    public static int Run(CommandLine cl)
    {
        var scene = cl.Text("scene");
        // Null means no frame limit was asked for; a given count must lie between 1 and 1,000,000.
        int? frames = cl.Has("frames") ? cl.Integer("frames", 1, 1, 1_000_000) : null;
        var screenshot = cl.PathText("screenshot");
        var inputFile = cl.PathText("input");
        var reportFile = cl.PathText("report");
        var dataDir = cl.PathText("data-dir");
        var adverts = cl.Text("adverts");
        bool fullscreen = cl.Has("fullscreen");
        bool physicsDebug = cl.Has("physics-debug");
        bool navigationDebug = cl.Has("nav-debug");
        bool verbose = cl.Has("verbose");
        var autoplay = GameBootstrap.AutoplayProfile(cl);
        var (width, height) = Size(cl.Text("size"));
        cl.RejectUnknown();
        // Tested before the output checks below, which touch the disk.
        if (screenshot != null && frames == null) throw new UsageException("--screenshot needs --frames N (the frame to capture).");
        if (screenshot != null) OutputFile.Check("screenshot", screenshot);
        if (reportFile != null) OutputFile.Check("report", reportFile);

        InputScript? script = null;
        try
        {
            if (inputFile != null) script = InputScript.Load(inputFile);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Bad input script: {e.Message}");
            return 2;
        }

        // Created before the engine so that it also receives the lines logged during set-up.
        // Without --report nothing reads them, so there is no capture.
        var capture = reportFile == null ? null : new ReportLog(SimulationReport.LastLines);
        using var engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(dataDir, 1, verbose, adverts, Headless: false, Capture: capture));
        // Autoplay acts through the SceneLoaded event, so it must subscribe before the first scene
        // is loaded below.
        if (autoplay is { } profile) GameBootstrap.Autoplay(engine, profile);
        ContentErrorScreen.Watch(engine, MainMenuIndex);
        var start = scene ?? FirstScene(engine);
        if (start == null)
        {
            Console.Error.WriteLine("tankbattle: the scene list is empty; there is nothing to play.");
            return 1;
        }
        if (!GameBootstrap.QueueScene(engine, start))
        {
            Console.Error.WriteLine($"tankbattle: scene '{scene}' could not be found.");
            return 1;
        }
        // QueueScene only queues the scene; this carries out the load, so the host starts with the
        // scene in place and the stopwatch below leaves the loading time out.
        engine.Scenes.FinishPendingLoads();
        var input = script == null ? null : new ScriptedWindowInput(engine, GameBootstrap.ScriptDevice(engine, script));
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int status = DesktopHost.Run(engine, new DesktopRunOptions { Frames = frames, ScreenshotFile = screenshot, Fullscreen = fullscreen, ShowPhysics = physicsDebug, ShowNavigation = navigationDebug, Input = input, Width = width, Height = height });
        // Capture is null exactly when reportFile is, so the second test only satisfies the null
        // checks.
        if (reportFile == null || capture == null) return status;
        // What the window's battle did, as simulate reports it, for whoever played it (a person, a test).
        var json = new SimulationReport { Engine = engine, Log = capture, WallSeconds = wall.Elapsed.TotalSeconds }.ToJson();
        try
        {
            File.WriteAllText(reportFile, json + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A report that cannot be written turns the exit code into 1, whatever status the host
            // returned.
            Console.Error.WriteLine($"The report could not be written to '{reportFile}': {e.Message}");
            return 1;
        }
        return status;
    }
}
