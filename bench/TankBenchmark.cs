using System.Diagnostics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>
/// 10 and 20 generated tanks on the exercise ground, driving circles and standing with the parking
/// brake on, headless (game logic and physics, no drawing): how many times faster than real time
/// it runs against the budget, and the managed bytes allocated per frame once running.
/// </summary>
public sealed class TankBenchmark : IBenchmark
{
    private const float Frame = 0.02f;
    private const int WarmUpFrames = 150;
    private const int MeasuredFrames = 1500;

    public string Name => "Tanks";

    public void Run(TextWriter output)
    {
        // A first world runs long enough for the runtime to recompile the hot code in its optimised
        // tier (which happens in the background over a few seconds), so the figures compare.
        Measure(10, driving: true, 2000);
        foreach (bool driving in new[] { true, false })
        {
            foreach (var (tanks, budget) in new[] { (10, 20.0), (20, 10.0) })
            {
                var (factor, bytes) = Measure(tanks, driving, MeasuredFrames);
                output.WriteLine($"{tanks} tanks {(driving ? "driving circles" : "standing")}: {factor:F1} times real time " +
                                 $"(budget {budget:F0}, {(factor >= budget ? "met" : "MISSED")}), {bytes:F0} managed bytes per frame");
            }
        }
    }

    private static (double Factor, double BytesPerFrame) Measure(int count, bool driving, int frames)
    {
        int storedInputType = General_Settings_CS.Input_Type;
        // No input type: the benchmark driver alone writes the drive commands.
        General_Settings_CS.Input_Type = 99;
        try
        {
            // Standing tanks get no commands: the parking brake holds them.
            using var host = BattleWorld.Create(count, (main, _) =>
            {
                if (driving) main.AddComponent<CircleDriver>();
            });
            host.Step(WarmUpFrames, Frame);
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            var clock = Stopwatch.StartNew();
            host.Step(frames, Frame);
            clock.Stop();
            allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            return (frames * Frame / clock.Elapsed.TotalSeconds, (double)allocated / frames);
        }
        finally
        {
            General_Settings_CS.Input_Type = storedInputType;
        }
    }
}
