using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Authoring;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class ScrollTrackGeneratorTests
{
    private static (HeadlessHost Host, Transform Body) Tank(string recipe)
    {
        var host = new HeadlessHost();
        host.Engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        AuthoringContent.Register(host.Engine.Content);
        var template = host.Engine.Content.AddTemplate("T", (JsonObject)JsonNode.Parse($$"""{ "generator": "tank", "recipe": "recipes/{{recipe}}.json" }""")!);
        var body = host.Engine.Content.Instantiate(template).Transform.Find("MainBody")!;
        return (host, body);
    }

    [Theory]
    [InlineData("light")]
    [InlineData("medium")]
    [InlineData("heavy")]
    [InlineData("scout")]
    public void Every_generated_tank_wraps_a_belt_on_each_side_under_its_road_wheels_and_over_sprocket_and_idler(string recipe)
    {
        var (host, body) = Tank(recipe);
        using (host)
        {
            host.Step();
            Assert.Null(body.Find("Track_Top_L"));
            foreach (var s in new[] { "L", "R" })
            {
                var belt = body.Find($"Scroll_Track_{s}")!;
                var scroll = belt.GameObject.GetComponent<Track_Scroll_CS>()!;
                var deform = belt.GameObject.GetComponent<Track_Deform_CS>()!;
                Assert.True(scroll.IsAlive && deform.IsAlive);
                Assert.Equal(s == "L", scroll.Is_Left);
                var mesh = belt.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
                var wheels = body.Find("Road_Wheels")!;
                Assert.Equal(deform.Anchor_Num, deform.Movable_Vertices_List!.Length);
                for (int i = 0; i < deform.Anchor_Num; i++)
                {
                    var wheel = wheels.Find(deform.Anchor_Names![i])!;
                    var rest = wheel.LocalPosition;
                    var sphere = wheel.GameObject.GetComponent<SphereCollider>()!;
                    // The belt's lower run meets each road wheel at the bottom of its rim.
                    Assert.NotEmpty(deform.Movable_Vertices_List[i]);
                    float lowest = deform.Movable_Vertices_List[i].Min(v => deform.Initial_Vertices![v].Y);
                    Assert.Equal(rest.Y - sphere.Radius, lowest, 2);
                    Assert.Equal(rest.Y, deform.Initial_Pos_Array![i], 2);
                }
                var sprocket = body.Find($"Sprockets/Sprocket_{s}")!.LocalPosition;
                var idler = body.Find($"Idlers/Idler_{s}")!.LocalPosition;
                Assert.InRange(mesh.Bounds.Min.Z, sprocket.Z - 0.6f, sprocket.Z - 0.2f);
                Assert.InRange(mesh.Bounds.Max.Z, idler.Z + 0.2f, idler.Z + 0.6f);
                Assert.Equal(belt.LocalPosition.X, wheels.Find(deform.Anchor_Names![0])!.LocalPosition.X, 3);
            }
            Assert.Empty(host.Errors);
        }
    }

    /// <summary>
    /// Rolling forward, the belt's lower run lies still on the ground, so under the hull it runs
    /// rearward as fast as the tank goes: its texture must slide by the distance driven, on both sides.
    /// </summary>
    [Fact]
    public void Driving_forward_the_lower_run_of_each_belt_keeps_pace_with_the_ground()
    {
        using var world = new DriveWorld();
        world.FlatGround();
        var tank = world.Tank("medium", new Vector3(0f, 0.5f, 0f));
        // Seen as if from afar, so the level of detail keeps the scroll tracks on show.
        tank.Body.GameObject.GetComponent<Track_LOD_Control_CS>()!.Threshold = 0.01f;
        world.Run(2f);
        var belts = new[] { "L", "R" }.Select(s => tank.Body.Find($"Scroll_Track_{s}")!.GameObject).ToArray();
        var scrolls = belts.Select(b => b.GetComponent<Track_Scroll_CS>()!).ToArray();
        Assert.True(tank.Body.GameObject.GetComponent<MainBody_Setting_CS>()!.Visible_Flag);
        world.Play("""[{"t": 0, "axis": {"Vertical": 1}}]""");
        world.Run(3f);
        var shift = new float[2];
        var start = tank.Position;
        world.Run(2f, () =>
        {
            for (int i = 0; i < 2; i++) shift[i] += scrolls[i].Delta_Ang * scrolls[i].Scroll_Rate;
        });
        float driven = Vector3.Dot(tank.Position - start, tank.Body.Forward);
        Assert.True(driven > 5f, $"drove only {driven} m");
        for (int i = 0; i < 2; i++)
        {
            // Texture u per metre forward along the lower run, read from the belt's own mesh.
            var mesh = belts[i].GetComponent<MeshRenderer>()!.Mesh!;
            int a = BottomRing(mesh, 0), b = BottomRing(mesh, a + 1);
            float uPerMetre = (mesh.Uvs[b].X - mesh.Uvs[a].X) / (mesh.Vertices[b].Z - mesh.Vertices[a].Z);
            Assert.Equal(driven * uPerMetre, shift[i], driven * MathF.Abs(uPerMetre) * 0.1f);
        }
    }

    /// <summary>The first outer-face vertex at or after a ring that lies on the lower run, below the axles.</summary>
    private static int BottomRing(Mesh mesh, int from)
    {
        int ring = (from + MeshShapes.BeltRingVertices - 1) / MeshShapes.BeltRingVertices;
        for (; ; ring++)
        {
            int v = ring * MeshShapes.BeltRingVertices;
            if (mesh.Vertices[v].Y < mesh.Bounds.Min.Y + 0.05f && mesh.Normals[v].Y < -0.99f) return v;
        }
    }
}
