using System.Diagnostics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>
/// How long the game takes from nothing to the main menu's first frame, headless: the engine and its
/// content, the menu scene with its four generated tanks, and one frame. The first run is the cold
/// start a player sees (run it alone with `--only menu`); the later ones are warm.
/// </summary>
public sealed class MenuStartBenchmark : IBenchmark
{
    public string Name => "Menu start";

    public void Run(TextWriter output)
    {
        var times = new List<double>();
        for (int i = 0; i < 4; i++) times.Add(Measure());
        output.WriteLine($"first (cold) start: {times[0] * 1000:F0} ms to the menu's first frame; warm: {times.Skip(1).Min() * 1000:F0} ms (budget 2000 ms)");
    }

    private static double Measure()
    {
        var clock = Stopwatch.StartNew();
        using var host = GameHost.Create();
        host.Engine.Scenes.LoadScene("Menu");
        host.Engine.Scenes.FinishPendingLoads();
        host.Step();
        double seconds = clock.Elapsed.TotalSeconds;
        if (host.Engine.Scenes.ActiveSceneName != "Menu" || host.Errors.Any())
            throw new InvalidOperationException("the menu did not open cleanly: " + string.Join(" ", host.Errors));
        Option_Manager_CS.Instance = null;
        return seconds;
    }
}
