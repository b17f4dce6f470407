using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;
using Xunit.Abstractions;

namespace Tankbattle.Game.Tests;

/// <summary>One computer tank of each class patrols a loop round the exercise ground's buildings, walls and ramp.</summary>
public class PatrolScenarioTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Medium")]
    [InlineData("Light")]
    [InlineData("Heavy")]
    [InlineData("Scout")]
    public void Each_class_reaches_its_waypoints_and_is_never_stuck_for_long(string tankClass)
    {
        using var run = new SceneRun("AI_Patrol");
        // One tank at a time: on a shared loop the classes would queue behind each other.
        foreach (var id in run.Engine.FindObjectsOfType<ID_Settings_CS>())
        {
            if (id.Name != "AI_" + tankClass) run.Engine.DestroyImmediate(id.GameObject);
        }
        var brains = run.Engine.FindObjectsOfType<AI_CS>();
        Assert.Single(brains);
        var records = brains.Select(b => new PatrolRecord(b)).ToList();
        run.Run(300f, () =>
        {
            foreach (var r in records) r.Sample(run.Engine.Time.Time);
        });
        foreach (var r in records) output.WriteLine(r.ToString());
        Assert.Empty(run.Log.At(LogLevel.Error));
        foreach (var r in records)
        {
            Assert.True(r.Reached >= 8, r.ToString());
            Assert.True(r.Reached >= 0.95 * (r.Reached + r.Skipped), r.ToString());
            // Backing off three times and then escaping takes about 17 s; twice that is the most a tank may stand.
            Assert.True(r.LongestStand < 40f, r.ToString());
            Assert.False(r.NaN, r.ToString());
        }
    }

    /// <summary>Counts waypoint switches made on arrival and without it, and the longest stand on one spot.</summary>
    private sealed class PatrolRecord(AI_CS brain)
    {
        private readonly string name = brain.Top.Name;
        private int lastWayPoint = brain.nextWayPoint;
        private Vector3 anchor = brain.Transform.Position;
        private float anchorTime;
        public int Reached;
        public int Skipped;
        public float LongestStand;
        public bool NaN;

        public void Sample(float time)
        {
            if (!brain.IsAlive) return;
            var here = brain.Transform.Position;
            if (!float.IsFinite(here.X + here.Y + here.Z + brain.Speed_Order + brain.Turn_Order)) NaN = true;
            if (brain.nextWayPoint != lastWayPoint)
            {
                var previous = brain.wayPoints[lastWayPoint < 0 ? 0 : lastWayPoint];
                if (lastWayPoint >= 0 && Vector3.Distance(here, previous.Position) < brain.WayPoint_Radius + 1f) Reached++;
                else if (lastWayPoint >= 0) Skipped++;
                lastWayPoint = brain.nextWayPoint;
            }
            if (Vector3.Distance(here, anchor) > 3f)
            {
                anchor = here;
                anchorTime = time;
            }
            LongestStand = MathF.Max(LongestStand, time - anchorTime);
        }

        public override string ToString() =>
            $"{name}: reached {Reached}, skipped {Skipped}, longest stand {LongestStand:0.0} s, at {brain.Transform.Position}, waypoint {lastWayPoint}";
    }
}
