using System.Diagnostics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>
/// 10 generated tanks driving circles on the exercise ground and firing whenever loaded (half of them
/// high-explosive), headless: times real time, managed bytes per frame and garbage collections over a
/// simulated minute, with shells, muzzle flashes, impacts and bursts all live.
/// </summary>
public sealed class FiringBattleBenchmark : IBenchmark
{
    private const float Frame = 0.02f;
    // Long enough for the pool of shells and effects to hold as many as a battle keeps alive at once.
    private const int WarmUpFrames = 2000;
    private const int MeasuredFrames = 3000;

    public string Name => "Firing battle";

    public void Run(TextWriter output)
    {
        int storedInputType = General_Settings_CS.Input_Type;
        General_Settings_CS.Input_Type = 99;
        try
        {
            using var host = BattleWorld.Create(10, (main, i) =>
            {
                main.AddComponent<CircleDriver>();
                main.AddComponent<TriggerHappy>();
                if (i % 2 == 1)
                {
                    foreach (var spawner in main.GetComponentsInChildren<Bullet_Generator_CS>()) spawner.Initial_Bullet_Type = 1;
                }
            });
            var engine = host.Engine;
            host.Step(WarmUpFrames, Frame);
            long shotsBefore = TriggerHappy.Shots;
            int madeBefore = SpawnPool.Of(engine).Made;
            var gc = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            var clock = Stopwatch.StartNew();
            host.Step(MeasuredFrames, Frame);
            clock.Stop();
            allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            long shots = TriggerHappy.Shots - shotsBefore;
            int made = SpawnPool.Of(engine).Made - madeBefore;
            double factor = MeasuredFrames * Frame / clock.Elapsed.TotalSeconds;
            output.WriteLine($"10 tanks firing for {MeasuredFrames * Frame:F0} s: {shots} shots, {factor:F1} times real time, " +
                $"{(double)allocated / MeasuredFrames:F0} managed bytes per frame, {made} shells and effects made anew, collections gen0 {GC.CollectionCount(0) - gc.Item1}, " +
                $"gen1 {GC.CollectionCount(1) - gc.Item2}, gen2 {GC.CollectionCount(2) - gc.Item3}");
            foreach (var error in host.Errors.Take(3)) output.WriteLine("error: " + error);
        }
        finally
        {
            General_Settings_CS.Input_Type = storedInputType;
        }
    }
}
