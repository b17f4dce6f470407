using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// The village level played by the computer while the view is swung all round and up and down, as a
/// player looking for enemies among the houses does: the main camera never stands inside a house or
/// its roof, nor so near a wall that its near plane cuts into it.
/// </summary>
public sealed class VillageCameraTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tankbattle-village-camera-" + Guid.NewGuid().ToString("N"));
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private Engine? engine;

    public void Dispose()
    {
        engine?.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    // How far a point is from a house with its roof, which overhangs the walls and stands on top of them; 0 inside.
    private static float Distance(Vector3 point, Transform house, Vector3 size)
    {
        Matrix4x4.Invert(house.WorldMatrix, out var toLocal);
        var p = Vector3.Transform(point, toLocal);
        const float overhang = 0.3f, roof = 0.4f;
        var half = new Vector3(size.X / 2f + overhang, size.Y / 2f + roof / 2f, size.Z / 2f + overhang);
        p.Y -= roof / 2f;
        return Vector3.Max(Vector3.Abs(p) - half, Vector3.Zero).Length();
    }

    [Fact]
    public void The_camera_stays_out_of_the_houses_while_the_view_swings_round_among_them()
    {
        engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(dataDirectory, 3, false, "none", Headless: true, LogToConsole: false));
        GameBootstrap.Autoplay(engine);
        Assert.True(GameBootstrap.QueueScene(engine, "Village_01_Battle"));
        for (int i = 0; i < 200 && engine.FindObjectOfType<Camera_Avoid_Obstacle_CS>() == null; i++) engine.RunFrame(0.02f);
        var houses = engine.FindObjectsOfType<BoxCollider>().Where(b => b.Name.StartsWith("Building_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(houses);

        int framesAmongHouses = 0, inside = 0, clipped = 0;
        var worst = new List<string>();
        for (int frame = 0; frame < 50 * 90; frame++)
        {
            var camera = engine.Rendering.MainCamera;
            var rotation = camera?.GameObject.GetComponentInParent<Camera_Rotation_CS>();
            if (rotation != null)
            {
                // Round once every 6 s, and from level to looking steeply down and back every 4 s.
                rotation.Look_Degrees += new Vector2(60f * 0.02f, 45f * 0.02f * MathF.Sign(MathF.Sin(frame * 0.02f * MathF.PI / 2f)));
            }
            engine.RunFrame(0.02f);
            camera = engine.Rendering.MainCamera;
            if (camera == null || camera.GetComponent<Camera_Avoid_Obstacle_CS>() == null) continue;
            var at = camera.Transform.Position;
            bool near = false;
            foreach (var house in houses)
            {
                if (Vector3.Distance(house.Transform.Position, at) > 25f) continue;
                near = true;
                float d = Distance(at, house.Transform, house.Size);
                if (d == 0f) inside++;
                else if (d < camera.NearClipPlane) clipped++;
                if (d < camera.NearClipPlane && worst.Count < 5) worst.Add($"frame {frame} {d:0.00} m from {house.Name} at {at}");
            }
            if (near) framesAmongHouses++;
        }
        Console.WriteLine($"village camera: {framesAmongHouses} frames among houses, {inside} inside a house, {clipped} within the near plane of one");
        Assert.True(framesAmongHouses > 500, $"the tank spent only {framesAmongHouses} frames among the houses");
        Assert.True(inside == 0 && clipped == 0, $"{inside} frames inside a house, {clipped} within the near plane: " + string.Join("; ", worst));
    }
}
