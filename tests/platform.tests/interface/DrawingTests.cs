/*
 * Checks the geometry, text and paint order that interface widgets and the immediate-mode pass
 * send to the renderer. A test builds widgets on a canvas, calls Frame to run one host step, and
 * compares what the recorder noted as rectangles, sprites, triangles and texts, with Order holding
 * the sequence across kinds. Widgets are placed by their centre with y counted up from the bottom,
 * while recorded positions count down from the top of a 720 pixel high screen. A widget centred at
 * y 300 and 100 high is therefore recorded from y 370 to 470.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests.Interface;

/// <summary>What the widgets hand to the painter, recorded by a stand-in renderer.</summary>
public class DrawingTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so the engine, the
    /// canvas and the recorder are not shared between cases.
    /// </summary>
    private readonly UiFixture ui = new();
    private readonly RecordingRenderer renderer = new();
    private readonly Canvas canvas;

    public DrawingTests()
    {
        // The renderer has to be in place before the first step, or the frame would have no
        // recorder to draw to.
        ui.Engine.Renderer = renderer;
        canvas = ui.Canvas();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The result holds one frame's drawing and not a running total: the rotation test finds no
    /// sprites in its second frame although its first drew one.
    /// </summary>
    private RecordingPainter Frame()
    {
        ui.Host.Step();
        return renderer.Recorder;
    }

    /// <summary>
    /// Adds up the triangles of a vertex list, three vertices each, as half the cross product of
    /// two edges. The absolute value makes the winding irrelevant, so mirrored shapes count as
    /// positive too. Overlaps count twice, so a total equal to the expected area also speaks
    /// against overlapping pieces. An empty list gives 0.
    /// </summary>
    private static float Area(UiVertex[] v)
    {
        float area = 0f;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle_clockwise_from_the_top(float amount)
    {
        var image = ui.Image("Gauge", canvas, Vector2.Zero, new Vector2(300f, 300f), new Vector2(200f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        image.FillAmount = amount;
        var triangles = Frame().Triangles.Single().Vertices;
        // The share is of the area, not of true degrees. On this 200 by 100 rectangle an eighth
        // reaches the upper right corner: a triangle of 100 by 50, halved, is 2500, which is 0.125
        // * 20000. A true 45 degree turn would cover just 1250.
        Assert.Equal(amount * 200f * 100f, Area(triangles), 1);
        // Clockwise from the top, the first quarter is the upper right (screen y grows downward).
        if (amount <= 0.25f) Assert.All(triangles, v => Assert.True(v.Position.X >= 300f - 1e-3f && v.Position.Y <= 720f - 300f + 1e-3f));
    }

    /// <summary>
    /// The full bar spans x 200 to 400 and y 400 to 500. A fill of 0.3 keeps 60 of its width, from
    /// the left for origin 0 and from the right for origin 1 (400 - 60 = 340), or 30 of its height
    /// from the bottom (500 - 30 = 470). The horizontal texture range is cut with the width, and
    /// stays 0 to 1 for the vertical fill.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 200f, 400f, 60f, 100f, 0f, 0.3f)]
    [InlineData(FillMethod.Horizontal, 1, 340f, 400f, 60f, 100f, 0.7f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 200f, 470f, 200f, 30f, 0f, 1f)]
    public void Linear_fills_crop_the_rectangle_and_the_sprite_alike(FillMethod method, int origin, float left, float top, float width, float height, float u0, float u1)
    {
        var image = ui.Image("Bar", canvas, Vector2.Zero, new Vector2(300f, 270f), new Vector2(200f, 100f));
        image.Sprite = SpriteFactory.Get("Bar");
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.3f;
        var v = Frame().Triangles.Single().Vertices;
        // The smallest and largest coordinates give the bounding box, so the test does not depend
        // on the order of the vertices.
        var min = v.Aggregate(new Vector2(float.MaxValue), (m, x) => Vector2.Min(m, x.Position));
        var max = v.Aggregate(new Vector2(float.MinValue), (m, x) => Vector2.Max(m, x.Position));
        Assert.Equal(new Vector2(left, top), min, Close);
        Assert.Equal(new Vector2(left + width, top + height), max, Close);
        Assert.Equal(u0, v.Min(x => x.Uv.X), 4);
        Assert.Equal(u1, v.Max(x => x.Uv.X), 4);
    }

    [Fact]
    public void A_sliced_panel_keeps_its_corners_and_stretches_its_middle()
    {
        var image = ui.Image("Panel", canvas, Vector2.Zero, new Vector2(300f, 300f), new Vector2(400f, 100f));
        image.Sprite = SpriteFactory.Get("Panel");
        image.Type = ImageType.Sliced;
        var v = Frame().Triangles.Single().Vertices;
        // Nine patches of two triangles each: 9 * 6 = 54 vertices.
        Assert.Equal(54, v.Length);
        float border = image.Sprite.Border.Left;
        // The top-left corner quad: sprite border pixels map to the same number of canvas units.
        var corner = v.Take(6).ToArray();
        Assert.Equal(border, corner.Max(x => x.Position.X) - corner.Min(x => x.Position.X), 3);
        Assert.Equal(border / image.Sprite.Width, corner.Max(x => x.Uv.X), 4);
        // The pieces together cover the whole panel, with nothing missing and nothing counted
        // twice.
        Assert.Equal(400f * 100f, Area(v), 0);
    }

    [Fact]
    public void Rotated_and_scaled_widgets_are_drawn_about_their_pivot_and_mirrored_ones_as_triangles()
    {
        var image = ui.Image("Arrow", canvas, Vector2.Zero, new Vector2(400f, 300f), new Vector2(40f, 20f));
        image.Sprite = SpriteFactory.Get("Arrow");
        // With this pivot the widget's position (400, 300) is the middle of its left edge, no
        // longer its centre.
        image.GetComponent<RectLayout>()!.Pivot = new Vector2(0f, 0.5f);
        image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        image.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var s = Frame().Sprites.Single();
        Assert.Equal(new Vector2(80f, 40f), s.Size, Close);
        // A quarter turn counterclockwise with y up becomes -90 for the painter, whose y grows
        // downward.
        Assert.Equal(-90f, s.Rotation, 3);
        Assert.Equal(new Vector2(0f, 0.5f), s.Pivot);
        // The pivot stays at the anchored point, in top-left pixels.
        Assert.Equal(new Vector2(400f, 720f - 300f), s.TopLeft + s.Pivot * s.Size, Close);

        // The rotation set above stays; a negative x scale alone moves the drawing from the sprite
        // list to triangles.
        image.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var painter = Frame();
        Assert.Empty(painter.Sprites);
        Assert.Equal(40f * 20f, Area(painter.Triangles.Single().Vertices), 1);
    }

    [Fact]
    public void Texts_wrap_between_words_and_sit_where_they_are_aligned()
    {
        var text = ui.Widget("Label", canvas, Vector2.Zero, new Vector2(300f, 300f), new Vector2(100f, 100f)).GameObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.Value = "one two three\nfour";
        text.Alignment = TextAnchor.LowerRight;
        var lines = Frame().Texts;
        // The box holds ten characters of 10 pixels: "one two" takes 70, but adding "three" would
        // take 130. The newline forces the last break.
        Assert.Equal(new[] { "one two", "three", "four" }, lines.Select(l => l.Text));
        // Recorded metrics: 10 pixels a character; lines of 24, the last one ending at the bottom right.
        var last = lines[^1];
        // The box ends at x 350 and, from the top, at y 470. Four characters take 40 off the
        // first, giving 310; the line height of 24 and the offset of 2 bring the second to 448.
        Assert.Equal(new Vector2(350f - 40f, 720f - 250f - 24f + 2f), last.TopLeft, Close);
        Assert.Equal(20f, last.Size);
    }

    /// <summary>
    /// The fixed metrics come to 5.5 pixels a character at size 10. Nine characters take 49.5 and
    /// fit into 50; a word too long for 30 is cut after five (27.5), as six would take 33. Without
    /// wrapping the width is ignored, and an empty line between two newlines is kept.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", 50f, true, new[] { "aaaa bbbb", "cccc" })]
    [InlineData("abcdefghijkl", 30f, true, new[] { "abcde", "fghij", "kl" })]
    [InlineData("aaaa bbbb", 30f, false, new[] { "aaaa bbbb" })]
    [InlineData("top\n\nbottom", 100f, true, new[] { "top", "", "bottom" })]
    public void Headless_text_layout_measures_with_fixed_metrics(string value, float width, bool wrap, string[] expected)
    {
        var lines = new List<string>();
        TextLayout.Wrap(value, 10f, width, wrap, null, lines, new List<float>());
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void The_preferred_size_of_a_text_follows_its_wrapped_lines()
    {
        var text = ui.Widget("Label", canvas, Vector2.Zero, new Vector2(300f, 300f), new Vector2(60f, 100f)).GameObject.AddComponent<Text>();
        // Without a renderer the text is measured by the fixed metrics. The recorder measures
        // differently: 10 pixels a character at size 20, where the fixed ones would give 11.
        ui.Engine.Renderer = null;
        text.FontSize = 10f;
        text.Value = "aaaa bbbb cccc";
        ui.Host.Step();
        // The full text would take 77 of the 60 available, so it wraps after "aaaa bbbb": nine
        // characters of 5.5 make the width, and two lines of 12 the height.
        Assert.Equal(new Vector2(49.5f, 2 * 12f), text.PreferredSize);
    }

    [Fact]
    public void The_immediate_pass_draws_through_a_transform_that_turns_about_a_pivot()
    {
        var gui = ui.Engine.Interface.Gui;
        var sprite = SpriteFactory.Get("Circle:16");
        var painter = renderer.Recorder;
        gui.RotateAroundPivot(90f, new Vector2(100f, 100f));
        gui.Color = new Color(1f, 0f, 0f, 0.5f);
        // Called outside a frame, the draw reaches the recorder at once. The texture's centre
        // (150, 100) lies 50 to the right of the pivot and turns to (100, 150), which puts the
        // top-left corner of the 20 pixel square at (90, 140).
        gui.DrawTexture(new RectangleF(140f, 90f, 20f, 20f), sprite);
        var s = painter.Sprites.Single();
        // Clockwise on screen: a point to the right of the pivot ends up below it.
        Assert.Equal(new Vector2(90f, 140f), s.TopLeft, Close);
        Assert.Equal(90f, s.Rotation, 3);
        Assert.Equal(0.5f, s.Tint.A);
        // A new frame resets the matrix and the colour, so settings left by one pass do not leak
        // into the next.
        ui.Host.Step();
        Assert.Equal(Matrix3x2.Identity, gui.Matrix);
        Assert.Equal(Color.White, gui.Color);
    }

    /// <summary>Draws one texture in the immediate-mode pass, named by its size.</summary>
    public sealed class GuiMark : Component
    {
        /// <summary>
        /// The size is what tells one mark from another in the recorded order, so marks in the same
        /// test need different sides.
        /// </summary>
        public float Side = 10f;

        protected internal override void OnGui() =>
            Engine.Interface.Gui.DrawTexture(new RectangleF(0f, 0f, Side, Side), SpriteFactory.Get("Circle:16"));
    }

    /// <summary>
    /// The immediate-mode pass of a component under a canvas draws with that canvas: over it and over
    /// lower canvases, under higher ones (a pause panel covers the radar); one under no canvas draws over
    /// every canvas. Each is drawn once a frame, also when its canvas is hidden.
    /// </summary>
    [Fact]
    public void The_immediate_pass_draws_among_the_canvases_at_the_order_of_the_canvas_above_it()
    {
        var hud = ui.Canvas("HUD", sortOrder: 5);
        var panel = ui.Canvas("Panel", sortOrder: 40);
        // The images are created from the highest canvas to the lowest, the reverse of the
        // expected paint order, so creation order cannot pass for sort order.
        ui.Image("Shade", panel, Vector2.Zero, new Vector2(640f, 360f), new Vector2(1280f, 720f));
        ui.Image("Speed", hud, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        ui.Image("Low", canvas, Vector2.Zero, new Vector2(100f, 100f), new Vector2(30f, 30f));
        var radar = ui.Engine.CreateObject("Radar", hud.Transform).AddComponent<GuiMark>();
        radar.Side = 11f;
        ui.Engine.CreateObject("Loose").AddComponent<GuiMark>().Side = 12f;
        var order = Frame().Order;
        // Entries are looked up by top-left corner and size: "Low", centred at (100, 100) and 30
        // wide, starts at x 100 - 15 = 85 and y 720 - 100 - 15 = 605.
        int low = order.IndexOf("rect <85, 605> <30, 30>"), speed = order.IndexOf("rect <75, 595> <50, 50>");
        int mark = order.IndexOf("sprite <0, 0> <11, 11>"), shade = order.IndexOf("rect <0, 0> <1280, 720>");
        int loose = order.IndexOf("sprite <0, 0> <12, 12>");
        // IndexOf gives -1 for a missing entry. Checking low against 0 is enough, since each of
        // the others has to be greater than the one before.
        Assert.True(low >= 0 && speed > low && mark > speed && shade > mark && loose > shade, string.Join(" | ", order));
        Assert.Single(order, o => o == "sprite <0, 0> <11, 11>");
        hud.Enabled = false;
        order = Frame().Order;
        Assert.True(order.IndexOf("sprite <0, 0> <11, 11>") < order.IndexOf("rect <0, 0> <1280, 720>"), string.Join(" | ", order));
    }

    private static readonly Vector2Comparer Close = new();

    /// <summary>
    /// An open list over a row of widgets, with colours a designer made see-through: the list is drawn
    /// after everything it covers, on a ground that lets nothing through, and so is its highlight.
    /// </summary>
    [Fact]
    public void An_open_dropdown_list_hides_the_widgets_it_covers()
    {
        var box = ui.Image("Choice", canvas, Vector2.Zero, new Vector2(300f, 500f), new Vector2(200f, 40f));
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(new[] { "30", "60", "120" });
        dropdown.ListColor = new Color(0.1f, 0.1f, 0.1f, 0.3f);
        dropdown.ItemHighlightColor = new Color(0.2f, 0.4f, 0.8f, 0.5f);
        // This text spans y 400 to 440 from the bottom, just where the second item of the open
        // list will hang.
        var behind = ui.Widget("Behind", canvas, Vector2.Zero, new Vector2(300f, 420f), new Vector2(200f, 40f)).GameObject.AddComponent<Text>();
        behind.Value = "Invert look: Off";
        ui.Click(new Vector2(300f, 500f));
        Assert.True(dropdown.IsExpanded);
        // The pointer has to rest on the second item before the frame is drawn, or there would be
        // no highlight there to find.
        ui.MoveTo(new Vector2(300f, 420f));
        var drawn = Frame();
        // Items of 40 hang below the dropdown (bottom-left y 480 down to 360): top-left y 240 to 360.
        var ground = drawn.Rects.Single(r => r.TopLeft == new Vector2(200f, 240f) && r.Size == new Vector2(200f, 120f));
        // The list colour was given an alpha of 0.3, yet it must be painted opaque; the same goes
        // for the highlight, given 0.5.
        Assert.Equal(1f, ground.Color.A);
        var highlight = drawn.Rects.Single(r => r.TopLeft == new Vector2(200f, 280f) && r.Size == new Vector2(200f, 40f));
        Assert.Equal(1f, highlight.Color.A);
        // What comes later in Order is painted over what came before, so the text has to precede
        // the list's ground.
        Assert.True(drawn.Order.IndexOf("text Invert look: Off") < drawn.Order.IndexOf($"rect {ground.TopLeft} {ground.Size}"));
    }

    /// <summary>
    /// Compares points with a tolerance of a thousandth of a pixel, because rotation and layout
    /// leave small rounding errors.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Equal points must share a hash code, and nearby points can count as equal, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
