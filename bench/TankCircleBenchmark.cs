using System.Diagnostics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>
/// 10 and 20 generated tanks driving circles on the exercise ground, headless (game logic and
/// physics, no drawing): how many times faster than real time it runs, and the managed bytes
/// allocated per frame once running.
/// </summary>
public sealed class TankCircleBenchmark : IBenchmark
{
    private const float Frame = 0.02f;
    private const int WarmUpFrames = 150;
    private const int MeasuredFrames = 1500;

    public string Name => "Tanks driving circles";

    public void Run(TextWriter output)
    {
        // A first world runs long enough for the runtime to recompile the hot code in its optimised
        // tier (which happens in the background over a few seconds), so the figures compare.
        Measure(10, 2000);
        foreach (int tanks in new[] { 10, 20 })
        {
            var (factor, bytes) = Measure(tanks, MeasuredFrames);
            output.WriteLine($"{tanks} tanks: {factor:F1} times real time, {bytes:F0} managed bytes per frame");
        }
    }

    private static (double Factor, double BytesPerFrame) Measure(int count, int frames)
    {
        int storedInputType = General_Settings_CS.Input_Type;
        // No input type: the benchmark driver alone writes the drive commands.
        General_Settings_CS.Input_Type = 99;
        try
        {
            using var host = BattleWorld.Create(count, (main, _) => main.AddComponent<CircleDriver>());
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
