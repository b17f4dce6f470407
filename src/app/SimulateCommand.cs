using System.Diagnostics;
using System.Runtime;
using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>
/// `tankbattle simulate`: runs a scene headless for a number of seconds at a fixed frame time,
/// optionally driven by an input script, and writes a JSON report of what happened.
/// </summary>
public static class SimulateCommand
{
    public const string Usage =
        "tankbattle simulate --scene NAME|INDEX|FILE [--seconds S] [--fps N] [--input FILE] [--report FILE]\n" +
        "                    [--audio FILE.wav] [--seed N] [--data-dir DIR] [--adverts offline|none] [--autoplay [full|novice]] [--verbose]";

    public static int Run(CommandLine cl)
    {
        var scene = cl.Text("scene") ?? throw new UsageException("--scene is required.");
        if (string.IsNullOrWhiteSpace(scene)) throw new UsageException("--scene needs a scene name, index or file.");
        float seconds = cl.Number("seconds", 10f, 0f, 24f * 3600f);
        int fps = cl.Integer("fps", 50, 1, 1000);
        var inputFile = cl.PathText("input");
        var reportFile = cl.PathText("report");
        var audioFile = cl.PathText("audio");
        var seedText = cl.Text("seed");
        ulong seed = 1;
        if (seedText != null && !ulong.TryParse(seedText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out seed))
            throw new UsageException($"--seed must be a whole number of 0 or more, not '{seedText}'.");
        var dataDir = cl.PathText("data-dir");
        var adverts = cl.Text("adverts");
        bool verbose = cl.Has("verbose");
        var autoplay = GameBootstrap.AutoplayProfile(cl);
        cl.RejectUnknown();
        // Everything the run depends on is checked before it starts, so an hour's run never ends in a bad path.
        if (reportFile != null) OutputFile.Check("report", reportFile);
        if (audioFile != null && seconds > AudioCapture.MaxSeconds)
            throw new UsageException($"--audio holds at most {Math.Floor(AudioCapture.MaxSeconds)} seconds of sound; --seconds is {seconds}.");

        InputScript script;
        try
        {
            script = inputFile == null ? InputScript.Empty : InputScript.Load(inputFile);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Bad input script: {e.Message}");
            return 2;
        }

        // A scene file outside the shipped content plays with the templates and recipes of its own content tree.
        string? contentRoot = File.Exists(scene) ? GameBootstrap.ContentRootOf(Path.GetFullPath(scene)) : null;
        var capture = new ReportLog(SimulationReport.LastLines);
        using var engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(dataDir, seed, verbose, adverts, Headless: true,
            ContentRoot: contentRoot, Capture: capture));
        // Frames run back to back with nothing to wait for: the physics workers spin between steps.
        engine.Physics.KeepWorkersAwake = true;
        foreach (var (step, axis) in script.AxisNames)
        {
            if (!engine.Input.HasAxis(axis))
            {
                Console.Error.WriteLine($"Bad input script: {inputFile}: step {step}: '{axis}' is not an axis of the input settings.");
                return 2;
            }
        }
        var device = GameBootstrap.ScriptDevice(engine, script);
        engine.Input.Device = device;
        if (autoplay is { } profile) GameBootstrap.Autoplay(engine, profile);
        // Opened before the scene loads, so the sources that start with it already reach the mixer.
        using var audio = audioFile == null ? null : OpenAudio(engine, audioFile);

        if (!GameBootstrap.QueueScene(engine, scene)) return 1;
        if (SceneFault(engine, scene) is { } fault)
        {
            Console.Error.WriteLine($"The scene could not be loaded: {fault}");
            return 1;
        }
        try
        {
            engine.Scenes.FinishPendingLoads();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"The scene could not be loaded: {e.Message}");
            return 1;
        }
        if (engine.ActiveScene.File == null)
        {
            Console.Error.WriteLine($"The scene '{scene}' could not be loaded.");
            return 1;
        }

        int frames = (int)Math.Round(seconds * fps);
        float dt = 1f / fps;
        long startAllocated = 0;
        int measuredFrames = 0;
        // The steady state leaves out the frames in which the runtime compiled code (start-up, first calls, recompiling).
        double steadyWall = 0, steadySim = 0;
        var gc0 = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var wall = Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame == frames / 2)
            {
                startAllocated = GC.GetAllocatedBytesForCurrentThread();
                measuredFrames = frames - frame;

            }
            long compiled = JitInfo.GetCompiledMethodCount();
            double frameStart = wall.Elapsed.TotalSeconds;
            float simStart = engine.Time.Time;
            device.Advance(frame * dt);
            try
            {
                engine.RunFrame(dt);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"The platform failed at frame {frame + 1}: {e.GetType().Name}: {e.Message}");
                return 1;
            }
            try
            {
                audio?.Advance(engine.Time.UnscaledDeltaTime);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"The sound could not be written to '{audioFile}': {e.Message}");
                return 1;
            }
            if (JitInfo.GetCompiledMethodCount() == compiled)
            {
                steadyWall += wall.Elapsed.TotalSeconds - frameStart;
                steadySim += engine.Time.Time - simStart;
            }
            if (engine.Application.QuitRequested) break;
        }
        wall.Stop();
        try
        {
            audio?.Finish();
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"The sound could not be written to '{audioFile}': {e.Message}");
            return 1;
        }
        long allocated = measuredFrames > 0 ? GC.GetAllocatedBytesForCurrentThread() - startAllocated : 0;

        var report = new SimulationReport
        {
            Engine = engine,
            Log = capture,
            WallSeconds = wall.Elapsed.TotalSeconds,
            SteadySimSeconds = steadySim,
            SteadyWallSeconds = steadyWall,
            ManagedBytesPerFrame = measuredFrames > 0 ? (double)allocated / measuredFrames : 0,
            Gen0 = GC.CollectionCount(0) - gc0.Item1,
            Gen1 = GC.CollectionCount(1) - gc0.Item2,
            Gen2 = GC.CollectionCount(2) - gc0.Item3,
        };
        var json = report.ToJson();
        if (reportFile == null)
        {
            Console.Out.WriteLine(json);
        }
        else
        {
            try
            {
                File.WriteAllText(reportFile, json + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The report could not be written to '{reportFile}': {e.Message}");
                return 1;
            }
        }
        // A scene that lost objects to content errors is no success, however well the rest ran.
        int contentErrors = engine.Content.ContentErrorCount;
        if (contentErrors == 0) return 0;
        Console.Error.WriteLine($"The content had {contentErrors} error(s) (in the log above and the report); the run played what was left of it.");
        return 1;
    }

    /// <summary>Why the queued scene's file is no scene (unreadable, not JSON, not {"objects": [...]}); null when it is one.</summary>
    private static string? SceneFault(Engine engine, string scene)
    {
        var entry = int.TryParse(scene, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index)
            ? engine.Content.Scenes.ByIndex(index)
            : engine.Content.Scenes.ByName(scene);
        try
        {
            var file = entry != null ? engine.Content.FullPath(entry.File) : Path.GetFullPath(scene);
            return ContentLibrary.SceneFileFault(file);
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }

    /// <summary>The sound file is made now: a path that cannot take it is a bad argument, found before the run.</summary>
    private static AudioCapture OpenAudio(Engine engine, string audioFile)
    {
        try
        {
            return new AudioCapture(engine.Audio, audioFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--audio '{audioFile}' cannot be written: {e.Message}");
        }
    }
}
