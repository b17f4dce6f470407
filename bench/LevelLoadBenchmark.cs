using System.Diagnostics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>
/// How a battle level loads the way the player meets it, headless: from the loading scene, whose
/// bar follows the asynchronous load, until the level is the active scene, navigation bake included.
/// Frames are stepped by the measured length of the frame before (at least a 60th of a second), as
/// in the window. Reports the whole time, the frames, the longest frame and the percentages the bar
/// showed. Covers the exercise ground and every battle level of the scene list.
/// </summary>
public sealed class LevelLoadBenchmark : IBenchmark
{
    private const float Display = 1f / 60f;
    private const double BudgetMilliseconds = 1500;

    public string Name => "Level load";

    public void Run(TextWriter output)
    {
        int storedInputType = General_Settings_CS.Input_Type;
        try
        {
            // A first, unreported round loads the code, so the figures show the work of a load alone.
            Measure(13, null);
            using var probe = NewHost();
            var levels = new List<int> { 13 };
            for (int i = 1; i <= 12; i++)
            {
                if (probe.Engine.Scenes.List.ByIndex(i) != null) levels.Add(i);
            }
            foreach (var index in levels) Measure(index, output);
        }
        finally
        {
            General_Settings_CS.Input_Type = storedInputType;
        }
    }

    private static HeadlessHost NewHost()
    {
        var host = GameHost.Create();
        host.Engine.Content.LoadInputSettings();
        return host;
    }

    private static void Measure(int index, TextWriter? output)
    {
        using var host = NewHost();
        var engine = host.Engine;
        engine.Preferences.SetInt(Menu.LevelToLoadKey, index);
        engine.Scenes.LoadScene(Menu.LoadingScene);
        engine.Scenes.FinishPendingLoads();
        var label = engine.Find("Loading_Canvas/Label")?.GetComponent<Text>();
        var loading = engine.FindObjectOfType<Loading>() ?? throw new InvalidOperationException("The loading scene has no Loading component.");
        var shown = new List<string>();
        var total = Stopwatch.StartNew();
        var clock = new Stopwatch();
        double longest = 0;
        int frames = 0;
        float dt = Display;
        while (loading.async?.IsDone != true && frames < 10_000)
        {
            clock.Restart();
            engine.RunFrame(dt);
            double ms = clock.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            dt = MathF.Max(Display, (float)(ms / 1000));
            frames++;
            if (label != null && label.IsAlive && (shown.Count == 0 || shown[^1] != label.Value)) shown.Add(label.Value);
        }
        double elapsed = total.Elapsed.TotalMilliseconds;
        var name = engine.Scenes.List.ByIndex(index)?.Name ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (engine.Scenes.ActiveSceneIndex != index) throw new InvalidOperationException($"{name} did not load.");
        var percents = string.Join(" ", shown.Select(s => s.Replace("Loading ", "", StringComparison.Ordinal)));
        output?.WriteLine($"{name}: {elapsed:F0} ms from the loading scene (budget {BudgetMilliseconds:F0} ms), {frames} frames, the longest {longest:F0} ms; the bar showed {percents}");
    }
}
