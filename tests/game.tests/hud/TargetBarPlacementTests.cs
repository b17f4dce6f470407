using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// The locked target's bars with the shipped HUD and two generated medium tanks on open ground: the
/// bars sit just above the target's top as the player sees it, near and far, and stay on screen.
/// </summary>
public sealed class TargetBarPlacementTests : IDisposable
{
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly HeadlessHost host = new();

    public TargetBarPlacementTests() => General_Settings_CS.Input_Type = GunRig.NoInput;

    public void Dispose()
    {
        host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
    }

    // The player's tank looking ahead over open ground, the shipped HUD, and a second tank at a distance from the camera.
    private (Camera Camera, GameObject Target) Battle(float distance, int width, int height, float sideways = 0f)
    {
        var e = host.Engine;
        e.Application.ScreenWidth = width;
        e.Application.ScreenHeight = height;
        e.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        Tankbattle.Authoring.AuthoringContent.Register(e.Content);
        Layer_Settings_CS.Layers_Collision_Settings(e.Physics);
        e.BeginBuild();
        Tanks.Controller(e);
        var ground = e.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 300f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        var own = e.Content.Instantiate(e.Content.FindTemplate("Medium_Tank")!, new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        own.GetComponent<ID_Settings_CS>()!.Tank_ID = 1;
        e.Content.Instantiate(e.Content.FindTemplate("Battle_HUD")!);
        e.EndBuild();
        host.Step(20);
        var camera = e.Rendering.MainCamera!;
        var ahead = camera.Transform.Forward with { Y = 0f };
        var place = camera.Transform.Position with { Y = 0.1f } + Vector3.Normalize(ahead) * distance + Vector3.Cross(Vector3.UnitY, ahead) * sideways;
        e.BeginBuild();
        var target = e.Content.Instantiate(e.Content.FindTemplate("Medium_Tank")!, place, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        target.GetComponent<ID_Settings_CS>()!.Tank_ID = 2;
        target.GetComponent<ID_Settings_CS>()!.Relationship = 1;
        e.EndBuild();
        host.Step(30);
        own.GetComponentInChildren<Aiming_Control_CS>()!.AI_Lock_On(target.GetComponentInChildren<Rigidbody>()!.Transform);
        host.Step(3);
        return (camera, target);
    }

    // The highest point of the tank on screen, from every vertex it draws but the thin aerial.
    private static float Drawn_Top(Camera camera, GameObject tank)
    {
        float top = float.MinValue;
        foreach (var r in tank.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null || r.Name == "Antenna") continue;
            var world = r.Transform.WorldMatrix;
            foreach (var v in r.Mesh.Vertices) top = MathF.Max(top, camera.WorldToScreenPoint(Vector3.Transform(v, world)).Y);
        }
        return top;
    }

    [Theory]
    [InlineData(50f, 1280, 720)]
    [InlineData(400f, 1280, 720)]
    [InlineData(50f, 1920, 1080)]
    [InlineData(400f, 1920, 1080)]
    public void The_bars_sit_within_40_pixels_above_the_target_top_on_screen(float distance, int width, int height)
    {
        var (camera, target) = Battle(distance, width, height);
        var bars = UI_HP_Bars_Target_CS.Instance!;
        Assert.True(bars.This_Canvas!.Enabled);
        var rect = bars.Bars_Parent_Transform!.GameObject.GetComponent<RectLayout>()!.ScreenRect;
        float top = Drawn_Top(camera, target);
        Assert.InRange(rect.Y - top, 0f, 40f);
        Assert.InRange(top, 0f, height);
        Assert.True(rect.X >= 0f && rect.X + rect.Width <= width && rect.Y + rect.Height <= height, $"{rect} on {width}x{height}");
        float middle = camera.WorldToScreenPoint(target.GetComponentInChildren<Rigidbody>()!.Transform.Position).X;
        Assert.Equal(middle, rect.X + rect.Width / 2f, 1f);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(50f, 80f, false)]
    [InlineData(50f, -80f, false)]
    [InlineData(50f, 6f, true)]
    public void A_locked_tank_out_of_the_view_aside_shows_no_bars_pinned_to_the_edge(float distance, float sideways, bool shown)
    {
        var (camera, target) = Battle(distance, 1280, 720, sideways);
        float x = camera.WorldToScreenPoint(target.GetComponentInChildren<Rigidbody>()!.Transform.Position).X;
        Assert.Equal(shown, x is >= 0f and <= 1280f);
        Assert.Equal(shown, UI_HP_Bars_Target_CS.Instance!.This_Canvas!.Enabled);
    }

    private static bool Overlap(RectangleF a, RectangleF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(20f, -8.5f)]
    [InlineData(30f, -12.5f)]
    [InlineData(45f, -19f)]
    [InlineData(60f, -25f)]
    [InlineData(80f, -34f)]
    public void Bars_over_a_near_tank_in_the_corner_step_aside_for_the_radar_and_the_own_bars(float distance, float sideways)
    {
        // A near tank ahead and to the left: its bars would go where the radar and the own bars stand.
        var (camera, target) = Battle(distance, 1280, 720, sideways);
        var bars = UI_HP_Bars_Target_CS.Instance!;
        Assert.True(bars.This_Canvas!.Enabled);
        var rect = bars.Bars_Parent_Transform!.GameObject.GetComponent<RectLayout>()!.ScreenRect;
        var radar = host.Engine.FindObjectOfType<RadarSystem>()!.Screen_Rect(720);
        var own = UI_HP_Bars_Self_CS.Instance!.Bars_Parent_Transform!.GameObject.GetComponent<RectLayout>()!.ScreenRect;
        float middle = camera.WorldToScreenPoint(target.GetComponentInChildren<Rigidbody>()!.Transform.Position).X;
        var centred = new RectangleF(middle - rect.Width / 2f, rect.Y, rect.Width, rect.Height);
        Assert.True(Overlap(centred, radar) || Overlap(centred, own), $"centred over the tank at {centred} the bars would be clear of {radar} and {own} anyway");
        Assert.False(Overlap(rect, radar) || Overlap(rect, own), $"{rect} covers the radar {radar} or the own bars {own}");
    }

    [Theory]
    // Bars 90 x 40 about a middle pivot at 1 pixel a unit on a 1280 x 720 screen, one box to keep clear
    // of (x, y, width, height): they take the shortest way off it that stays on screen, or stay put.
    [InlineData(100f, 100f, 500f, 500f, 50f, 50f, 100f, 100f)]
    [InlineData(300f, 300f, 200f, 250f, 150f, 100f, 300f, 370f)]
    [InlineData(60f, 300f, 0f, 200f, 100f, 200f, 145f, 300f)]
    [InlineData(300f, 700f, 200f, 600f, 200f, 100f, 445f, 700f)]
    [InlineData(300f, 300f, 0f, 0f, 1280f, 720f, 300f, 300f)]
    public void Bars_step_the_shortest_way_off_a_widget_they_would_cover(float x, float y, float bx, float by, float bw, float bh, float toX, float toY)
    {
        var keep = new List<RectangleF> { new(bx, by, bw, bh) };
        var pivot = UI_HP_Bars_Target_CS.Step_Aside(new Vector2(x, y), new RectangleF(-45f, -20f, 90f, 40f), 1f, keep, 1280f, 720f);
        Assert.Equal(new Vector2(toX, toY), pivot);
    }

    [Theory]
    // The tank's top at a screen point, the bars' own rectangle about their pivot (90 x 40, pivot in the
    // middle) at 1.5 pixels a unit: the bars' lower edge goes the gap above, their middle over the tank,
    // and an edge of the screen moves them in.
    [InlineData(640f, 300f, 640f, 339f)]
    [InlineData(640f, 1070f, 640f, 1050f)]
    [InlineData(20f, 300f, 67.5f, 339f)]
    [InlineData(1900f, 300f, 1852.5f, 339f)]
    [InlineData(-300f, -50f, 67.5f, 30f)]
    public void The_bars_go_a_gap_above_the_top_and_inside_the_screen(float x, float top, float pivotX, float pivotY)
    {
        var rect = new RectangleF(-45f, -20f, 90f, 40f);
        var pivot = UI_HP_Bars_Target_CS.Place(x, top, rect, 1.5f, 9f, 1920f, 1080f);
        Assert.Equal(new Vector2(pivotX, pivotY), pivot);
    }
}
