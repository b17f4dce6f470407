using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Authoring;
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
    private static readonly string[] Recipes = { "medium", "light", "heavy", "scout" };

    public string Name => "Firing battle";

    public void Run(TextWriter output)
    {
        int storedInputType = General_Settings_CS.Input_Type;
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
            for (int i = 0; i < 10; i++)
            {
                var position = new Vector3((i % 5 - 2) * 22f, 0.1f, (i / 5 - 2) * 22f);
                var top = Place(engine, $$"""{ "generator": "tank", "recipe": "recipes/{{Recipes[i % Recipes.Length]}}.json" }""", position);
                top.GetComponent<ID_Settings_CS>()!.Tank_ID = i + 1;
                var main = top.Transform.Find("MainBody")!.GameObject;
                main.AddComponent<CircleDriver>();
                main.AddComponent<TriggerHappy>();
                if (i % 2 == 1)
                {
                    foreach (var spawner in top.GetComponentsInChildren<Bullet_Generator_CS>()) spawner.Initial_Bullet_Type = 1;
                }
            }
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

    private static GameObject Place(Engine engine, string json, Vector3 position)
    {
        var template = engine.Content.AddTemplate("Bench_" + Guid.NewGuid().ToString("N"), (JsonObject)JsonNode.Parse(json)!);
        return engine.Content.Instantiate(template, position);
    }
}
