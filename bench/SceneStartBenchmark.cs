using System.Diagnostics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>
/// How the exercise ground starts, headless: the load at start-up and an asynchronous load from a
/// running scene, each followed by frames whose time step is the measured length of the frame
/// before (at least a 60th of a second, the display's), as in the window. Reports the load's time and the first frames' times, physics steps,
/// gen-2 collections and managed megabytes allocated.
/// </summary>
public sealed class SceneStartBenchmark : IBenchmark
{
    private const int Exercise = 13;
    private const int FramesAfter = 4;
    private const float Display = 1f / 60f;

    public string Name => "Scene start";

    public void Run(TextWriter output)
    {
        int storedInputType = General_Settings_CS.Input_Type;
        try
        {
            // A first, unreported round loads the code, so the figures show the work of a load alone.
            Measure(null);
            Measure(output);
        }
        finally
        {
            General_Settings_CS.Input_Type = storedInputType;
        }
    }

    private static void Measure(TextWriter? output)
    {
        using var host = GameHost.Create();
        var engine = host.Engine;
        engine.Content.LoadInputSettings();

        var clock = Stopwatch.StartNew();
        engine.Scenes.LoadScene(Exercise);
        engine.Scenes.FinishPendingLoads();
        double load = clock.Elapsed.TotalMilliseconds;
        output?.WriteLine($"start-up load: {load:F0} ms");
        RunFrames(engine, Display, "  then", output);

        var op = engine.Scenes.LoadSceneAsync(Exercise)!;
        int loadFrames = 0;
        double longest = 0;
        float dt = Display;
        while (!op.IsDone)
        {
            clock.Restart();
            engine.RunFrame(dt);
            double ms = clock.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            dt = FrameTime(ms);
            loadFrames++;
        }
        output?.WriteLine($"asynchronous load: {loadFrames} frames, the longest {longest:F0} ms");
        RunFrames(engine, dt, "  then", output);
    }

    private static float FrameTime(double workMilliseconds) => MathF.Max(Display, (float)(workMilliseconds / 1000));

    /// <summary>Runs frames stepped by the measured length of the frame before, the first by the given one.</summary>
    private static void RunFrames(Engine engine, float first, string label, TextWriter? output)
    {
        float dt = first;
        int gen2 = GC.CollectionCount(2);
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        var parts = new List<string>();
        var clock = new Stopwatch();
        for (int i = 0; i < FramesAfter; i++)
        {
            long steps = engine.PhysicsSteps;
            clock.Restart();
            engine.RunFrame(dt);
            double ms = clock.Elapsed.TotalMilliseconds;
            parts.Add($"{ms:F0} ms ({engine.PhysicsSteps - steps} steps)");
            dt = FrameTime(ms);
        }
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        output?.WriteLine($"{label} {FramesAfter} frames: {string.Join(", ", parts)}; {GC.CollectionCount(2) - gen2} gen-2 collections, {allocated / 1e6:F1} MB allocated");
    }
}
