using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Authoring;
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
    private static readonly string[] Recipes = { "medium", "light", "heavy", "scout" };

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
            using var host = new HeadlessHost();
            var engine = host.Engine;
            engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
            AuthoringContent.Register(engine.Content);
            var controller = engine.CreateObject("Game_Controller");
            controller.AddComponent<Game_Controller_CS>();
            controller.AddComponent<ID_Manager_CS>();
            Place(engine, """{ "generator": "terrain", "recipe": "recipes/exercise_terrain.json" }""", Vector3.Zero);
            for (int i = 0; i < count; i++)
            {
                var position = new Vector3((i % 5 - 2) * 22f, 0.1f, (i / 5 - 2) * 22f);
                var top = Place(engine, $$"""{ "generator": "tank", "recipe": "recipes/{{Recipes[i % Recipes.Length]}}.json" }""", position);
                top.GetComponent<ID_Settings_CS>()!.Tank_ID = i + 1;
                // Standing tanks get no commands: the parking brake holds them.
                if (driving) top.Transform.Find("MainBody")!.GameObject.AddComponent<CircleDriver>();
            }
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

    private static GameObject Place(Engine engine, string json, Vector3 position)
    {
        var template = engine.Content.AddTemplate("Bench_" + Guid.NewGuid().ToString("N"), (JsonObject)JsonNode.Parse(json)!);
        return engine.Content.Instantiate(template, position);
    }
}
