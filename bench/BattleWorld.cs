using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>Benchmark-only: a headless exercise ground with a row of generated tanks of every kind.</summary>
public static class BattleWorld
{
    private static readonly string[] Recipes = { "medium", "light", "heavy", "scout" };

    /// <summary>A host with the terrain and the tanks, 22 m apart; each tank's main body is handed to the caller to fit out.</summary>
    public static HeadlessHost Create(int tanks, Action<GameObject, int> fitOut)
    {
        var host = GameHost.Create(backToBack: true);
        var engine = host.Engine;
        var controller = engine.CreateObject("Game_Controller");
        controller.AddComponent<Game_Controller_CS>();
        controller.AddComponent<ID_Manager_CS>();
        Place(engine, """{ "generator": "terrain", "recipe": "recipes/exercise_terrain.json" }""", Vector3.Zero);
        for (int i = 0; i < tanks; i++)
        {
            // On the ground where it stands: a tank placed inside a ramp falls through it and leaves the world.
            var position = new Vector3((i % 5 - 2) * 22f, 0f, (i / 5 - 2) * 22f);
            if (engine.Physics.Raycast(position + new Vector3(0f, 500f, 0f), -Vector3.UnitY, out var ground, 1000f)) position.Y = ground.Point.Y;
            position.Y += 0.1f;
            var top = Place(engine, $$"""{ "generator": "tank", "recipe": "recipes/{{Recipes[i % Recipes.Length]}}.json" }""", position);
            top.GetComponent<ID_Settings_CS>()!.Tank_ID = i + 1;
            fitOut(top.Transform.Find("MainBody")!.GameObject, i);
        }
        return host;
    }

    private static GameObject Place(Engine engine, string json, Vector3 position)
    {
        var template = engine.Content.AddTemplate("Bench_" + Guid.NewGuid().ToString("N"), (JsonObject)JsonNode.Parse(json)!);
        return engine.Content.Instantiate(template, position);
    }
}
