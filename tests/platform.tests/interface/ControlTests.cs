/*
 * Drives sliders, scroll bars and dropdowns with presses, moves and releases at fixed points, then
 * compares values and change events. Coordinates count from the bottom left with y upwards. The
 * Bar helper builds the track and handle that sliders and scroll bars share, and each test adds
 * its own control to it. The expected values follow from the bar's position and size, so changing
 * the helper's numbers changes them too.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests.Interface;

/// <summary>Sliders, scroll bars and dropdowns driven through the pointer.</summary>
public class ControlTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly Canvas canvas;

    public ControlTests() => canvas = ui.Canvas();

    public void Dispose() => ui.Dispose();

    /// <summary>A horizontal bar 200 wide from x 100 to 300 at y 100, with a stretched child area.</summary>
    private (RectLayout Bar, RectLayout Handle) Bar(float handleWidth = 20f)
    {
        var bar = ui.Image("Bar", canvas, Vector2.Zero, new Vector2(200f, 100f), new Vector2(200f, 30f)).GetComponent<RectLayout>()!;
        var area = ui.Engine.CreateObject("Area", bar.Transform).AddComponent<RectLayout>();
        // The area fills the bar, so handle anchors from 0 to 1 span the bar's full width.
        area.Stretch();
        var handle = ui.Image("Handle", area, Vector2.Zero, Vector2.Zero, new Vector2(handleWidth, 0f)).GetComponent<RectLayout>()!;
        // Anchored to the full height of the area, the handle needs no height of its own and is
        // given 0.
        handle.AnchorMax = new Vector2(0f, 1f);
        return (bar, handle);
    }

    [Fact]
    public void A_slider_follows_presses_and_drags_and_reports_each_change()
    {
        var (bar, handle) = Bar();
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.HandleRect = handle;
        slider.MinValue = 10f;
        slider.MaxValue = 20f;
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        // 150 lies a quarter of the way along 100..300, so the value is 10 + 0.25 * 10 = 12.5.
        ui.Press(new Vector2(150f, 100f));
        Assert.Equal(12.5f, slider.Value, 3);
        // Past the end of the bar the value stops at the maximum.
        ui.MoveTo(new Vector2(400f, 100f));
        Assert.Equal(20f, slider.Value);
        ui.Release();
        // The handle's rectangle is only current after a layout pass.
        ui.Engine.Interface.UpdateLayout();
        Assert.Equal(300f, handle.ScreenRect.Center.X, 2);
        Assert.Equal(new[] { 12.5f, 20f }, seen);

        slider.WholeNumbers = true;
        // Rounded to 14, and reported as the third change after 12.5 and 20. The silent set to 11
        // adds none.
        slider.Value = 13.6f;
        Assert.Equal(14f, slider.Value);
        slider.SetValueWithoutNotify(11f);
        Assert.Equal(3, seen.Count);
        // NaN is refused and the former value stays.
        slider.Value = float.NaN;
        Assert.Equal(11f, slider.Value);
    }

    /// <summary>
    /// A size of 0.2 makes the handle 40 wide, so its centre travels from 120 to 280. Pressing at
    /// 200 gives 80 / 160 = 0.5, while 110 and 290 stop at the ends. From right to left, 140 gives
    /// 1 - 20 / 160 = 0.875. Five steps lie 0.25 apart, so 65 / 160 = 0.406 at x 185 snaps to 0.5.
    /// </summary>
    [Theory]
    // Pressing beside the handle brings its centre to the pointer; steps snap the value.
    [InlineData(SlideDirection.LeftToRight, 0, 200f, 0.5f)]
    [InlineData(SlideDirection.LeftToRight, 0, 110f, 0f)]
    [InlineData(SlideDirection.LeftToRight, 0, 290f, 1f)]
    [InlineData(SlideDirection.RightToLeft, 0, 140f, 0.875f)]
    [InlineData(SlideDirection.LeftToRight, 5, 185f, 0.5f)]
    public void A_scroll_bar_value_comes_from_where_it_is_pressed(SlideDirection direction, int steps, float x, float expected)
    {
        // The scroll bar sizes the handle through its Size; a width given here would come on top
        // of the 40 expected below.
        var (bar, handle) = Bar(handleWidth: 0f);
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        scrollbar.Direction = direction;
        scrollbar.Size = 0.2f;
        scrollbar.NumberOfSteps = steps;
        ui.Click(new Vector2(x, 100f));
        Assert.Equal(expected, scrollbar.Value, 3);
        // The handle takes a fifth of the bar and sits at the value.
        ui.Engine.Interface.UpdateLayout();
        Assert.Equal(40f, handle.ScreenRect.Width, 2);
    }

    [Fact]
    public void Dragging_the_scroll_bars_handle_keeps_the_grab_point_under_the_pointer()
    {
        var (bar, handle) = Bar(handleWidth: 0f);
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        scrollbar.Size = 0.2f;
        ui.Host.Step();
        // At 0 the handle covers x 100..140; pressing its right part must not move it.
        ui.Press(new Vector2(135f, 100f));
        Assert.Equal(0f, scrollbar.Value);
        // The pointer moves 80 of the 160 units the handle can travel, which is half, wherever the
        // handle was grabbed.
        ui.MoveTo(new Vector2(215f, 100f));
        Assert.Equal(0.5f, scrollbar.Value, 3);
        ui.Release();
    }

    [Fact]
    public void A_dropdown_opens_on_click_chooses_on_press_and_swallows_a_press_outside()
    {
        var image = ui.Image("Choice", canvas, Vector2.Zero, new Vector2(300f, 500f), new Vector2(200f, 40f));
        var dropdown = image.GameObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(new[] { "Stepwise", "Pressing", "Single stick", "Twin sticks", "Triggers" });
        var caption = ui.Widget("Caption", dropdown, new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 40f)).GameObject.AddComponent<Text>();
        dropdown.CaptionText = caption;
        // Set before the handler is attached, so this change does not appear in chosen.
        dropdown.Value = 3;
        var below = ui.Image("Below", canvas, Vector2.Zero, new Vector2(300f, 380f), new Vector2(200f, 60f)).GameObject.AddComponent<Button>();
        int belowClicks = 0;
        below.Clicked += () => belowClicks++;
        var chosen = new List<int>();
        dropdown.ValueChanged += chosen.Add;
        ui.Host.Step();
        Assert.Equal("Twin sticks", caption.Value);

        ui.Click(new Vector2(300f, 500f));
        Assert.True(dropdown.IsExpanded);
        Assert.True(ui.Engine.Input.IsPointerOverInterface());
        // Items of 40 hang below the dropdown: the third spans y 360..400, over the button below.
        ui.Click(new Vector2(300f, 390f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Single stick", caption.Value);
        Assert.Equal(0, belowClicks);

        ui.Click(new Vector2(300f, 500f));
        // This press lands outside the list: it closes the list and chooses nothing, so chosen
        // still holds one entry.
        ui.Click(new Vector2(900f, 100f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, chosen);
        // With the list closed the button receives the click, so it was the list that kept the
        // earlier one away.
        ui.Click(new Vector2(300f, 380f));
        Assert.Equal(1, belowClicks);

        // An index past the end becomes the last option.
        dropdown.Value = 99;
        Assert.Equal(4, dropdown.Value);
    }

    [Fact]
    public void A_dropdown_near_the_bottom_opens_upwards()
    {
        var image = ui.Image("Choice", canvas, Vector2.Zero, new Vector2(300f, 60f), new Vector2(200f, 40f));
        var dropdown = image.GameObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(new[] { "A", "B", "C" });
        ui.Click(new Vector2(300f, 60f));
        // The dropdown covers y 40..80, and three items of 40 do not fit beneath it. Opened
        // upwards they fill 80..200, so 150 falls on the middle item.
        ui.Click(new Vector2(300f, 150f));
        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void Values_set_in_content_before_their_range_keep_their_meaning()
    {
        var go = ui.Engine.CreateObject("Late");
        // During a build, values are kept as given until EndBuild. Choice 2 is set while there are
        // no options yet, and limiting it at once would lose it.
        ui.Engine.BeginBuild();
        var slider = go.AddComponent<Slider>();
        var dropdown = go.AddComponent<Dropdown>();
        slider.Value = 5f;
        slider.MaxValue = 10f;
        dropdown.Value = 2;
        dropdown.Options.AddRange(new[] { "a", "b", "c" });
        ui.Engine.EndBuild();
        Assert.Equal(5f, slider.Value);
        Assert.Equal(2, dropdown.Value);
    }
}
