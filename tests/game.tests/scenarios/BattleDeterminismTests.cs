using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// The same content, seed and input give the same battle, record for record: with the physics
/// engine's worker threads or without them, and with every core kept busy beside it.
/// </summary>
public class BattleDeterminismTests
{
    private const float Seconds = 40f;

    /// <summary>Plays the AI battle and writes down its journal and where every tank ended, to the last bit.</summary>
    private static List<string> Battle(ulong seed, bool workers)
    {
        using var run = new SceneRun("AI_Battle", seed);
        run.Engine.Physics.MultiThreaded = workers;
        // As in simulate: frames back to back, the workers spinning between the steps.
        run.Engine.Physics.KeepWorkersAwake = workers;
        run.Run(Seconds);
        var journal = GameJournal.Of(run.Engine);
        var lines = new List<string>();
        for (int i = 0; i < journal.Count; i++)
        {
            var e = journal[i];
            lines.Add($"{e.Time:R} {e.Kind} {e.Tank?.Path} {e.Other?.Path} {e.TankId} {e.Part?.Name} {e.Number} {e.Point} {e.Vector} {e.Amount:R} {e.Angle:R} {e.Count}");
        }
        foreach (var tank in run.Engine.FindObjectsOfType<ID_Settings_CS>())
        {
            var hull = tank.GetComponentInChildren<Rigidbody>();
            lines.Add($"{tank.GameObject.Path} {tank.GameObject.Tag} {hull?.Position} {hull?.Rotation}");
        }
        Assert.Empty(run.Log.At(LogLevel.Error));
        return lines;
    }

    [Fact]
    public void A_battle_runs_alike_on_the_physics_workers_and_without_them_on_a_busy_machine()
    {
        var alone = Battle(4, workers: false);
        Assert.Contains(alone, l => l.Contains($" {JournalKind.Fired} "));
        Assert.Equal(alone, Battle(4, workers: true));
        using var stop = new CancellationTokenSource();
        var busy = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(() =>
        {
            while (!stop.IsCancellationRequested) Thread.SpinWait(1000);
        })
        { IsBackground = true }).ToList();
        busy.ForEach(t => t.Start());
        try
        {
            Assert.Equal(alone, Battle(4, workers: true));
        }
        finally
        {
            stop.Cancel();
            busy.ForEach(t => t.Join());
        }
    }
}
