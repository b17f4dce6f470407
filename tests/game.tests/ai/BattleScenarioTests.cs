using Marrowind.Tarvok;
using Tankbattle.Platform;
using Xunit.Abstractions;

namespace Tankbattle.Game.Tests;

/// <summary>Five computer tanks against five on the exercise ground, with a headquarters handing out targets.</summary>
public class BattleScenarioTests(ITestOutputHelper output)
{
    /// <summary>Plays the battle until one side is destroyed (or, when given, each side has lost that many) or five minutes are up; the seconds it took, or null.</summary>
    public static (float? Over, int BlueLost, int RedLost) Fight(ulong seed, Action<string>? note = null, int stopAtLosses = int.MaxValue)
    {
        using var run = new SceneRun("AI_Battle", seed);
        var tanks = run.Engine.FindObjectsOfType<ID_Settings_CS>();
        int Lost(int side) => tanks.Count(t => t.Relationship == side && (!t.IsAlive || t.GameObject.CompareTag("Finish")));
        bool SideGone(int side) => Lost(side) == tanks.Count(t => t.Relationship == side);
        float? over = null;
        bool nan = false;
        run.Run(300f, () =>
        {
            foreach (var b in run.Engine.FindObjectsOfType<AI_CS>())
            {
                var p = b.Transform.Position;
                nan |= !float.IsFinite(p.X + p.Y + p.Z + b.Speed_Order + b.Turn_Order);
            }
        }, () =>
        {
            if (SideGone(0) || SideGone(1)) over = run.Engine.Time.Time;
            return over != null || (Lost(0) >= stopAtLosses && Lost(1) >= stopAtLosses);
        });
        note?.Invoke($"seed {seed}: {(over is { } t ? $"one side destroyed after {t:0} s" : $"both sides stand after {run.Engine.Time.Time:0} s")}, " +
                     $"blue left {tanks.Count(t => t.Relationship == 0 && !t.GameObject.CompareTag("Finish"))}, red left {tanks.Count(t => t.Relationship == 1 && !t.GameObject.CompareTag("Finish"))}");
        Assert.False(nan);
        Assert.Empty(run.Log.At(LogLevel.Error));
        return (over, Lost(0), Lost(1));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void One_side_is_destroyed_within_five_minutes(ulong seed)
    {
        var (over, blue, red) = Fight(seed, output.WriteLine);
        Assert.True(over != null, $"blue lost {blue}, red lost {red}");
    }
}
