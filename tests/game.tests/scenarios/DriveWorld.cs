using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Authoring;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// A headless world for driving: the scene controller, a generated terrain and generated tanks,
/// with an input script played as the device. Each frame is one physics step of 0.02 s.
/// </summary>
public sealed class DriveWorld : IDisposable
{
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private ScriptedInputDevice? device;
    private float clock;

    public DriveWorld(int inputType = 2)
    {
        General_Settings_CS.Input_Type = inputType;
        GameContent.Configure(Host.Engine.Content);
        Tanks.Controller(Host.Engine);
    }

    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    /// <summary>Generates a terrain from settings given in the recipe format.</summary>
    public GameObject Terrain(string recipeJson) => Place("Terrain_" + Guid.NewGuid().ToString("N"),
        Generator("terrain", recipeJson), Vector3.Zero, Quaternion.Identity);

    /// <summary>Flat ground large enough for every test.</summary>
    public GameObject FlatGround() => Terrain("""{ "size": [400, 400], "cellSize": 10 }""");

    /// <summary>Places a generated tank; pitch is positive nose up, for starting on a slope.</summary>
    public Tank Tank(string recipe = "medium", Vector3? position = null, float heading = 0f, int id = 1, float pitch = 0f, bool ai = false)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(heading * Maths.Deg2Rad, -pitch * Maths.Deg2Rad, 0f);
        var top = Place($"Tank_{recipe}_{id}", Generator("tank", $$"""{ "recipe": "recipes/{{recipe}}.json", "ai": {{(ai ? "true" : "false")}} }"""), position ?? Vector3.Zero, rotation);
        top.GetComponent<ID_Settings_CS>()!.Tank_ID = id;
        return new Tank(top);
    }

    private static JsonObject Generator(string name, string json)
    {
        var o = (JsonObject)JsonNode.Parse(json)!;
        o["generator"] = name;
        return o;
    }

    private GameObject Place(string templateName, JsonObject root, Vector3 position, Quaternion rotation)
    {
        var template = Engine.Content.AddTemplate(templateName, root);
        return Engine.Content.Instantiate(template, position, rotation);
    }

    /// <summary>Plays an input script from now on (its times count from this moment).</summary>
    public void Play(string scriptJson)
    {
        device = new ScriptedInputDevice(InputScript.Parse(scriptJson), Engine.Log);
        Engine.Input.Device = device;
        clock = 0f;
    }

    /// <summary>Runs frames for a time, calling a probe after each frame.</summary>
    public void Run(float seconds, Action? probe = null)
    {
        int frames = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < frames; i++)
        {
            device?.Advance(clock);
            Host.Step();
            clock += 0.02f;
            probe?.Invoke();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
    }
}

/// <summary>A generated tank in a drive world and what the tests read from it.</summary>
public sealed class Tank(GameObject top)
{
    public GameObject Top { get; } = top;

    public Transform Body => Top.Transform.Find("MainBody")!;

    public Rigidbody Rigidbody => Body.GameObject.GetComponent<Rigidbody>()!;

    public Drive_Control_CS Drive => Body.GameObject.GetComponent<Drive_Control_CS>()!;

    public Vector3 Position => Body.Position;

    public Vector2 Ground => new(Body.Position.X, Body.Position.Z);

    public float Speed => Rigidbody.Velocity.Length();

    /// <summary>Heading about world up, degrees.</summary>
    public float Heading => Body.EulerAngles.Y;

    /// <summary>How far the hull's up axis leans from world up, degrees.</summary>
    public float Tilt => Maths.Angle(Body.Up, Vector3.UnitY);
}
