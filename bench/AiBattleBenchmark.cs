using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>
/// The AI battle scene headless, brains, navigation and firing included: 10 tanks (five a side) and 20
/// (five more a side), how many times faster than real time, against the budgets (20 and 10), with
/// the code warmed up first (<see cref="WarmUp"/>).
/// </summary>
public sealed class AiBattleBenchmark : IBenchmark
{
    private const float Frame = 0.02f;
    private const int WarmUpFrames = 250;
    private const int MeasuredFrames = 1500;

    public string Name => "AI battle";

    public void Run(TextWriter output)
    {
        WarmUp.Once();
        foreach (var (extra, budget) in new[] { (0, 20.0), (10, 10.0) })
        {
            using var host = Battle(1, extra);
            host.Step(WarmUpFrames, Frame);
            var gc = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            var clock = Stopwatch.StartNew();
            host.Step(MeasuredFrames, Frame);
            clock.Stop();
            allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            double factor = MeasuredFrames * Frame / clock.Elapsed.TotalSeconds;
            output.WriteLine($"{10 + extra} computer tanks fighting: {factor:F1} times real time (budget {budget:F0}, " +
                             $"{(factor >= budget ? "met" : "MISSED")}), {(double)allocated / MeasuredFrames:F0} managed bytes per frame, " +
                             $"collections gen0 {GC.CollectionCount(0) - gc.Item1}, gen1 {GC.CollectionCount(1) - gc.Item2}, gen2 {GC.CollectionCount(2) - gc.Item3}");
        }
    }

    /// <summary>The battle scene, with more tanks a side when asked, loaded and ready for its first frame.</summary>
    public static HeadlessHost Battle(ulong seed, int extra)
    {
        var host = GameHost.Create(seed, backToBack: true);
        var engine = host.Engine;
        engine.Content.LoadInputSettings();
        engine.Scenes.LoadScene("AI_Battle");
        engine.Scenes.FinishPendingLoads();
        for (int i = 0; i < extra; i++)
        {
            int side = i % 2;
            var json = (JsonObject)JsonNode.Parse("""{ "generator": "tank", "recipe": "recipes/medium.json", "ai": true }""")!;
            var template = engine.Content.AddTemplate("Bench_AI_" + i, json);
            var position = new Vector3((i / 2 - 2) * 14f, 0.1f, side == 0 ? -8f : 46f);
            var top = engine.Content.Instantiate(template, position, Quaternion.CreateFromYawPitchRoll(side == 0 ? 0f : MathF.PI, 0f, 0f));
            var id = top.GetComponent<ID_Settings_CS>()!;
            id.Tank_ID = 11 + i;
            id.Relationship = side;
        }
        return host;
    }
}
