/*
 * Checks how anchors, pivots, offsets and canvas scale become screen rectangles, how canvases are
 * ordered, and how widgets are looked up. xUnit creates a new instance of the class for every
 * test, so each test has its own UiFixture and engine. The usual path is to build widgets through
 * the fixture, change their properties, run UpdateLayout and compare ScreenRect with numbers
 * worked out by hand. Unless a test calls Screen, those numbers assume a 1280x720 screen, with y
 * growing upwards.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests.Interface;

public class LayoutTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// With match 0.5 the scale is the geometric mean of the two ratios to the reference size. For
    /// 1920x720 they are 1.5 and 1, giving sqrt(1.5) = 1.2247; a plain average would give 1.25 and
    /// fail.
    /// </summary>
    [Theory]
    // A 1280x720 layout on its own screen, on one twice as large, and on a wider one (match 0.5 blends width and height).
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 720, 1.2247449f)]
    public void The_scaler_sizes_and_places_anchored_widgets_for_the_screen(int width, int height, float scale)
    {
        ui.Screen(width, height);
        var canvas = ui.Canvas(reference: new Vector2(1280f, 720f));
        var corner = ui.Widget("Corner", canvas, new Vector2(1f, 0f), new Vector2(-100f, 50f), new Vector2(200f, 80f));
        var panel = ui.Engine.CreateObject("Panel", canvas.Transform).AddComponent<RectLayout>();
        panel.Stretch(left: 10f, bottom: 20f, right: 30f, top: 40f);
        ui.Engine.Interface.UpdateLayout();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var c = corner.ScreenRect;
        // The anchor sits on the real screen edge and only the offset is scaled: at 2560x1440 the
        // centre is (2560 - 200, 100) = (2360, 100).
        Near(new Vector2(width - 100f * scale, 50f * scale), c.Center);
        Near(new Vector2(200f, 80f) * scale, c.Size);
        var p = panel.ScreenRect;
        Near(new Vector2(10f, 20f) * scale, p.Min);
        Near(new Vector2(width - 30f * scale, height - 40f * scale), p.Max);
        // In a canvas an object's position is its pivot in screen pixels.
        Near(c.Center, new Vector2(corner.Transform.Position.X, corner.Transform.Position.Y));
        Assert.True(ui.Engine.Interface.TryGetScreenPoint("/Canvas/Corner", out var point));
        Near(c.Center, point);
    }

    [Fact]
    public void Nested_groups_take_their_parents_rectangle_pivot_and_scale()
    {
        var canvas = ui.Canvas();
        var group = ui.Widget("Group", canvas, new Vector2(0f, 0f), Vector2.Zero, new Vector2(400f, 200f));
        // The fixture gives widgets a centred pivot. With the pivot at the lower-left corner, the
        // position below places that corner, so the group covers (100, 100) to (500, 300).
        group.Pivot = Vector2.Zero;
        group.AnchoredPosition = new Vector2(100f, 100f);
        var bar = ui.Engine.CreateObject("Bar", group.Transform).AddComponent<RectLayout>();
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        // On a stretched axis the size is added to the anchored span: 400 - 20 = 380 wide,
        // centred, so x runs from 110 to 490. The y anchors coincide, so 30 is the plain height,
        // hanging down from the group's top edge at 300.
        bar.SizeDelta = new Vector2(-20f, 30f);
        ui.Engine.Interface.UpdateLayout();
        var r = bar.ScreenRect;
        Near(new Vector2(110f, 270f), r.Min);
        Near(new Vector2(490f, 300f), r.Max);

        // Scaling a group about its pivot scales everything below it on screen.
        group.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        ui.Engine.Interface.UpdateLayout();
        r = bar.ScreenRect;
        // Distances from the pivot (100, 100) grow by 1.5: 110 becomes 100 + 10 * 1.5 = 115, and
        // 270 becomes 100 + 170 * 1.5 = 355.
        Near(new Vector2(115f, 355f), r.Min);
        Near(new Vector2(685f, 400f), r.Max);
    }

    [Fact]
    public void A_position_written_by_code_is_kept_and_then_follows_its_anchor_when_the_screen_changes()
    {
        var canvas = ui.Canvas();
        var marker = ui.Widget("Marker", canvas, new Vector2(1f, 1f), Vector2.Zero, new Vector2(32f, 32f));
        ui.Engine.Interface.UpdateLayout();
        marker.Transform.Position = new Vector3(1000f, 600f, 128f);
        ui.Engine.Interface.UpdateLayout();
        Assert.Equal(new Vector3(1000f, 600f, 128f), marker.Transform.Position);
        // The layout pass turns the written position back into an offset from the top-right
        // anchor: 1000 - 1280 = -280 and 600 - 720 = -120. The same offset from a 1600x900 corner
        // gives (1320, 780) below, while z is left alone.
        Near(new Vector2(-280f, -120f), marker.AnchoredPosition);

        ui.Screen(1600, 900);
        ui.Engine.Interface.UpdateLayout();
        Near(new Vector2(1320f, 780f), new Vector2(marker.Transform.Position.X, marker.Transform.Position.Y));
        Assert.Equal(128f, marker.Transform.Position.Z);
    }

    [Fact]
    public void Offsets_describe_the_same_rectangle_as_position_and_size()
    {
        var canvas = ui.Canvas();
        var r = ui.Widget("R", canvas, new Vector2(0.5f), Vector2.Zero, Vector2.One);
        r.Pivot = new Vector2(0.25f, 0.75f);
        r.OffsetMin = new Vector2(-50f, -20f);
        r.OffsetMax = new Vector2(150f, 60f);
        Assert.Equal(new Vector2(200f, 80f), r.SizeDelta);
        // The position is the pivot's place between the offsets: -50 + 0.25 * 200 = 0 and -20 +
        // 0.75 * 80 = 40. Added to the screen centre (640, 360), the offsets themselves give the
        // corners checked below.
        Near(new Vector2(0f, 40f), r.AnchoredPosition);
        ui.Engine.Interface.UpdateLayout();
        Near(new Vector2(590f, 340f), r.ScreenRect.Min);
        Near(new Vector2(790f, 420f), r.ScreenRect.Max);
    }

    [Fact]
    public void Disabled_or_inactive_canvases_and_groups_are_not_laid_out_and_cannot_be_found_on_screen()
    {
        var canvas = ui.Canvas();
        var group = ui.Widget("Group", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 300f));
        var inner = group.GameObject.AddComponent<Canvas>();
        ui.Widget("Button", group, new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f));
        ui.Widget("Other", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f));
        var ifc = ui.Engine.Interface;
        Assert.True(ifc.TryGetScreenPoint("/Canvas/Group/Button", out _));

        // A canvas inside another hides its own object and everything below it.
        inner.Enabled = false;
        // No UpdateLayout runs between the change and the lookup, so the lookup itself has to
        // reflect the new state.
        Assert.False(ifc.TryGetScreenPoint("/Canvas/Group/Button", out _));
        Assert.False(ifc.TryGetScreenPoint("/Canvas/Group", out _));
        Assert.True(ifc.TryGetScreenPoint("/Canvas/Other", out _));
        inner.Enabled = true;
        canvas.Enabled = false;
        Assert.False(ifc.TryGetScreenPoint("/Canvas/Group", out _));
        canvas.Enabled = true;
        group.GameObject.SetActive(false);
        Assert.False(ifc.TryGetScreenPoint("/Canvas/Group", out _));
        Assert.False(ifc.TryGetScreenPoint("/Canvas/Nothing", out _));
    }

    [Fact]
    public void Canvases_are_ordered_by_sort_order_then_by_when_they_were_enabled()
    {
        var top = ui.Canvas("Top", sortOrder: 5);
        var first = ui.Canvas("First");
        var second = ui.Canvas("Second");
        ui.Engine.Interface.UpdateLayout();
        Assert.Equal(new[] { first, second, top }, ui.Engine.Interface.Canvases);
        // Enabling again counts as the latest enabling, so this canvas moves behind its equal in
        // sort order but stays before the one with order 5.
        first.Enabled = false;
        first.Enabled = true;
        ui.Engine.Interface.UpdateLayout();
        Assert.Equal(new[] { second, first, top }, ui.Engine.Interface.Canvases);
    }

    [Fact]
    public void Widgets_are_found_by_path_and_by_name()
    {
        var canvas = ui.Canvas();
        var image = ui.Image("Badge", ui.Widget("Panel", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f)),
            new Vector2(0.5f), Vector2.Zero, new Vector2(5f, 5f));
        Assert.Same(image, ui.Engine.Interface.Find<Image>("/Canvas/Panel/Badge"));
        Assert.Same(image, ui.Engine.Interface.Find<Image>("Badge"));
        // The name exists, but the object carries no Text, so the typed lookup yields null instead
        // of throwing.
        Assert.Null(ui.Engine.Interface.Find<Text>("Badge"));
    }
}
