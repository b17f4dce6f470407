/*
 * Checks how pointer input is routed to widgets: hit order, bubbling to ancestors, clicks, drags,
 * several touches, hover and button states. The fixture moves a simulated mouse or edits a touch
 * list and steps the host, and PointerProbe components write the events they get into a static
 * journal that the assertions read. The fixture's constructor empties that journal, and xUnit runs
 * the tests of one class one after another, so a test sees its own events alone. Many assertions
 * filter out event kinds they are not about, so a new kind of journal entry may need filtering
 * too.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests.Interface;

public class PointerTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly Canvas canvas;

    /// <summary>
    /// Field initialisers run before this body, so the fixture exists by the time the canvas is
    /// created.
    /// </summary>
    public PointerTests() => canvas = ui.Canvas();

    public void Dispose() => ui.Dispose();

    private static List<string> Journal => PointerProbe.Journal;

    /// <summary>
    /// Anchored at the canvas's lower-left corner, so on the unscaled canvas used here the centre
    /// is given directly in screen pixels.
    /// </summary>
    private PointerProbe Probe(string name, Component parent, Vector2 centre, Vector2 size)
    {
        var image = ui.Image(name, parent, Vector2.Zero, centre, size);
        return image.GameObject.AddComponent<PointerProbe>();
    }

    [Fact]
    public void The_topmost_widget_under_the_pointer_receives_it_and_handlers_are_found_up_the_hierarchy()
    {
        // Back covers 50 to 350 on both axes and Front 150 to 250, so a click at (200, 200) lies
        // over both and one at (100, 100) over Back alone.
        Probe("Back", canvas, new Vector2(200f, 200f), new Vector2(300f, 300f));
        var front = Probe("Front", canvas, new Vector2(200f, 200f), new Vector2(100f, 100f));
        // A child without handlers of its own passes the press to the nearest ancestor that has them.
        ui.Image("Icon", front, new Vector2(0.5f), Vector2.Zero, new Vector2(20f, 20f));
        var other = ui.Canvas("Other", sortOrder: 1);
        var overlay = ui.Image("Overlay", other, Vector2.Zero, new Vector2(330f, 330f), new Vector2(40f, 40f));

        ui.Click(new Vector2(200f, 200f));
        ui.Click(new Vector2(100f, 100f));
        Assert.Equal(new[] { "Front.down#0", "Front.up#0", "Front.click#0", "Back.down#0", "Back.up#0", "Back.click#0" },
            Journal.Where(e => !e.Contains("enter") && !e.Contains("exit")));

        // A canvas with a higher sort order covers the one below, even where it has no handlers.
        Journal.Clear();
        ui.Click(new Vector2(330f, 330f));
        Assert.DoesNotContain(Journal, e => e.StartsWith("Back.down"));
        // A widget that does not catch the pointer lets it through.
        overlay.RaycastTarget = false;
        ui.Click(new Vector2(330f, 330f));
        Assert.Contains("Back.click#0", Journal);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_widget()
    {
        Probe("A", canvas, new Vector2(100f, 100f), new Vector2(50f, 50f));
        Probe("B", canvas, new Vector2(300f, 100f), new Vector2(50f, 50f));
        ui.Press(new Vector2(100f, 100f));
        ui.MoveTo(new Vector2(300f, 100f));
        // The release goes to A, which was pressed, although the pointer is now over B. Neither
        // gets a click, since press and release were over different widgets.
        ui.Release();
        // The mouse is one pointer: it enters and leaves as it moves, pressed or not.
        Assert.Equal(new[] { "A.enter", "A.down#0", "A.exit", "B.enter", "A.up#0" },
            Journal.Where(e => !e.Contains("drag") && !e.Contains("begin") && !e.Contains(".end")));
    }

    [Fact]
    public void Drags_begin_past_the_threshold_and_carry_the_movement_since_the_last_event()
    {
        Probe("Pad", canvas, new Vector2(400f, 300f), new Vector2(400f, 400f));
        ui.Press(new Vector2(400f, 300f));
        // Three pixels from the press is still within the threshold, so no drag begins.
        ui.MoveTo(new Vector2(403f, 300f));
        Assert.DoesNotContain(Journal, e => e.Contains("begin"));
        // Now about 10.8 pixels from the press, so the drag begins. Its first delta is (10, -4),
        // measured from the press point, so the earlier three pixels are not lost.
        ui.MoveTo(new Vector2(410f, 296f));
        // A step without movement must add no drag event; the next delta is then 405 - 410 = -5
        // and 306 - 296 = 10.
        ui.Host.Step();
        ui.MoveTo(new Vector2(405f, 306f));
        ui.Release();
        // The click survives the drag because the widget being dragged is the one that was
        // pressed. The order up, click, end is part of what is checked.
        Assert.Equal(new[] { "Pad.begin#0", "Pad.drag#0(10,-4)", "Pad.drag#0(-5,10)", "Pad.up#0", "Pad.click#0", "Pad.end#0" },
            Journal.Where(e => !e.Contains("enter") && !e.Contains("exit") && !e.Contains("down")));
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_inside_a_drag_area_cancels_the_buttons_click()
    {
        var area = ui.Image("Area", canvas, Vector2.Zero, new Vector2(400f, 300f), new Vector2(400f, 400f));
        area.GameObject.AddComponent<PointerProbe>();
        var button = ui.Image("Button", area, new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        ui.Press(new Vector2(400f, 300f));
        // The pointer stays inside the button, which spans 350 to 450, so the release is over the
        // pressed widget. The click is lost because the drag went to another object, the area.
        ui.MoveTo(new Vector2(420f, 300f));
        ui.Release();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Contains("Area.drag#0(20,0)", Journal);
        // A plain click afterwards must count, which shows that the cancelled press left nothing
        // behind.
        ui.Click(new Vector2(400f, 300f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Several_touches_are_followed_each_on_its_own()
    {
        Probe("Left", canvas, new Vector2(200f, 200f), new Vector2(200f, 200f));
        Probe("Right", canvas, new Vector2(1000f, 200f), new Vector2(200f, 200f));
        // Without this the mouse would be followed as a pointer next to the touches.
        ui.Fingers.MousePresent = false;
        // This is the fixture's own list, read again at each poll, so edits to it reach the engine
        // with the next Step.
        var touches = ui.Fingers.Touches;
        touches.Add(new Touch(3, new Vector2(200f, 200f), Vector2.Zero, TouchPhase.Began));
        touches.Add(new Touch(7, new Vector2(1000f, 200f), Vector2.Zero, TouchPhase.Began));
        ui.Host.Step();
        // The touch's own delta stays zero, yet a drag of (30, 0) is expected, so the movement has
        // to come from successive positions.
        touches[0] = touches[0] with { Position = new Vector2(230f, 200f), Phase = TouchPhase.Moved };
        touches[1] = touches[1] with { Position = new Vector2(1000f, 180f), Phase = TouchPhase.Moved };
        ui.Host.Step();
        touches[0] = touches[0] with { Phase = TouchPhase.Ended };
        touches[1] = touches[1] with { Phase = TouchPhase.Stationary };
        ui.Host.Step();
        // The second finger disappears without an end (the device lost it): released, no click.
        touches.Clear();
        ui.Host.Step();
        var events = Journal.Where(e => !e.Contains("enter") && !e.Contains("exit")).ToList();
        Assert.Equal(new[] { "Left.down#3", "Left.begin#3", "Left.drag#3(30,0)", "Left.up#3", "Left.click#3", "Left.end#3" },
            events.Where(e => e.StartsWith("Left")));
        // The fingers are compared separately, so the order of events between them is left open.
        // Finger 7 stood still in the third step, which adds no second drag.
        Assert.Equal(new[] { "Right.down#7", "Right.begin#7", "Right.drag#7(0,-20)", "Right.up#7", "Right.end#7" },
            events.Where(e => e.StartsWith("Right")));
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_above_a_widget_that_catches_it()
    {
        var hidden = ui.Image("Invisible", canvas, Vector2.Zero, new Vector2(100f, 100f), new Vector2(100f, 100f));
        // A fully transparent image still catches the pointer, so the first case below expects
        // true.
        hidden.Color = Color.Clear;
        var label = ui.Widget("Label", canvas, Vector2.Zero, new Vector2(500f, 100f), new Vector2(100f, 100f)).GameObject.AddComponent<Text>();
        label.Value = "not a target";
        var input = ui.Engine.Input;
        (Vector2 At, bool Over)[] cases = { (new Vector2(100f, 100f), true), (new Vector2(500f, 100f), false), (new Vector2(900f, 500f), false) };
        foreach (var (at, over) in cases)
        {
            ui.MoveTo(at);
            Assert.Equal(over, input.IsPointerOverInterface());
        }
        ui.Press(new Vector2(100f, 100f));
        Assert.True(input.IsPointerOverInterface(0));
        // The mouse is followed as pointer 0; an id with no pointer behind it gives false.
        Assert.False(input.IsPointerOverInterface(5));
    }

    [Fact]
    public void A_button_shows_hover_press_and_disabled_looks_and_clicks_only_while_interactable()
    {
        var image = ui.Image("Button", canvas, Vector2.Zero, new Vector2(100f, 100f), new Vector2(80f, 40f));
        var button = image.GameObject.AddComponent<Button>();
        var clicked = new List<Button>();
        int own = 0;
        ui.Engine.Interface.ButtonClicked += clicked.Add;
        button.Clicked += () => own++;
        // Runs a layout pass before reading, so the colour reflects the button's state at the
        // moment of the call.
        Color Look()
        {
            ui.Engine.Interface.UpdateLayout();
            return image.DrawnColor;
        }

        Assert.Equal(button.NormalColor, Look());
        ui.MoveTo(new Vector2(100f, 100f));
        Assert.Equal(button.HighlightedColor, Look());
        ui.Press(new Vector2(100f, 100f));
        Assert.Equal(button.PressedColor, Look());
        ui.Release();
        // One click must raise the interface-wide event and the button's own event exactly once
        // each.
        Assert.Equal((1, 1), (clicked.Count, own));

        button.Interactable = false;
        Assert.Equal(button.DisabledColor, Look());
        ui.Click(new Vector2(100f, 100f));
        Assert.Equal((1, 1), (clicked.Count, own));
        // A disabled button ignores clicks but still catches the pointer, so it keeps covering
        // what lies behind it.
        Assert.True(ui.Engine.Input.IsPointerOverInterface());
    }

    [Fact]
    public void An_exception_in_a_handler_is_logged_and_routing_goes_on()
    {
        var image = ui.Image("Button", canvas, Vector2.Zero, new Vector2(100f, 100f), new Vector2(80f, 40f));
        var button = image.GameObject.AddComponent<Button>();
        // The probe sits on the same object as the throwing button, so its click entry proves that
        // the remaining handlers are still called after the exception.
        image.GameObject.AddComponent<PointerProbe>();
        button.Clicked += () => throw new InvalidOperationException("boom");
        ui.Click(new Vector2(100f, 100f));
        Assert.Single(ui.Host.Errors, e => e.Contains("boom") && e.Contains("Button"));
        Assert.Contains("Button.click#0", Journal);
    }
}
