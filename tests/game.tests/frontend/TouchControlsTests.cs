/*
 * Plays finger gestures through a TouchRig and checks what the widgets publish in the static
 * fields of Halvard_UIMobileButtons, Halvard_UIDashboardButton and ScrolVal. Sticks and the drag
 * area hand their values to the collector, which writes JoyH, JoyY, DragH and DragY; dashboard
 * buttons and the zoom bar write their own statics. Each rig gesture steps one frame, so an
 * assertion right after it sees the state that frame left behind. The TouchRig constructor puts
 * the statics back to known values, which the tests rely on.
 */
using System.Numerics;
using Tankbattle.Platform;
using Axes = Halvard_UIJoystickController.AxisOption;

namespace Tankbattle.Game.Tests.Frontend;

public class TouchControlsTests : IDisposable
{
    private readonly TouchRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    // Offsets are truncated to whole pixels and limited to the 100-pixel range; unused axes stay put.
    [InlineData(250f, 0f, Axes.Both, 1f, 0f, 100f, 0f)]
    [InlineData(80.7f, 0f, Axes.Both, 0.8f, 0f, 80f, 0f)]
    [InlineData(-80.7f, 30.2f, Axes.Both, -0.8f, 0.3f, -80f, 30f)]
    [InlineData(60f, -150f, Axes.OnlyHorizontal, 0.6f, 0f, 60f, 0f)]
    [InlineData(60f, 60f, Axes.OnlyVertical, 0f, 0.6f, 0f, 60f)]
    public void Dragging_the_driving_stick_moves_its_knob_and_sets_the_drive_values(float dx, float dy, Axes axes,
        float joyH, float joyY, float knobX, float knobY)
    {
        rig.Drive.axesToUse = axes;
        // The stick has to publish its values even while the keyboard is the chosen controller
        // type.
        rig.Settings.controllerType = Halvard_Settings.ControllerType.Keyboard;
        // The rest position is read before the press, because the knob itself moves with the
        // finger and must come back to exactly this point.
        var rest = rig.Drive.Transform.Position;
        rig.Press(TouchRig.DriveStick);
        Assert.True(rig.Drive.pressing);
        // For the offset (-80.7, 30.2) the knob moves by (-80, 30), and dividing by the range of
        // 100 gives -0.8 and 0.3.
        rig.MoveTo(TouchRig.DriveStick + new Vector2(dx, dy));
        Assert.Equal(joyH, Halvard_UIMobileButtons.JoyH, 4);
        Assert.Equal(joyY, Halvard_UIMobileButtons.JoyY, 4);
        Assert.Equal(rest + new Vector3(knobX, knobY, 0f), rig.Drive.Transform.Position);

        rig.Release();
        Assert.Equal((0f, 0f), (Halvard_UIMobileButtons.JoyH, Halvard_UIMobileButtons.JoyY));
        Assert.Equal(rest, rig.Drive.Transform.Position);
        Assert.False(rig.Drive.pressing);
    }

    [Fact]
    public void A_drag_gives_minus_two_hundredths_a_pixel_held_while_pressed_and_decays_at_the_gravity_after()
    {
        rig.Press(TouchRig.DragArea);
        rig.MoveTo(TouchRig.DragArea + new Vector2(10f, 5f));
        // 10 pixels times -0.02 is -0.2, and 5 pixels give -0.1: the sign is opposite to the
        // finger's movement.
        Assert.Equal(-0.2f, Halvard_UIMobileButtons.DragH, 5);
        Assert.Equal(-0.1f, Halvard_UIMobileButtons.DragY, 5);
        // Holding still keeps the last value.
        rig.Host.Step(5);
        Assert.Equal(-0.2f, rig.Drag.horizontal, 5);
        // Released: 2 per second, 0.04 a frame, down to 0 and no further.
        rig.Release();
        // Release itself steps one frame, so one decay of 0.04 has already happened: 0.2 - 0.04 =
        // 0.16.
        Assert.Equal(-0.16f, rig.Drag.horizontal, 4);
        rig.Host.Step(2);
        Assert.Equal(-0.08f, rig.Drag.horizontal, 4);
        // The vertical value started at 0.1 in size and three frames take off up to 0.12, so it
        // must have stopped at 0 instead of changing sign.
        Assert.Equal(0f, rig.Drag.verticalInput);
        rig.Host.Step(3);
        Assert.Equal(0f, Halvard_UIMobileButtons.DragH);
    }

    [Fact]
    public void The_aiming_stick_counts_against_the_drag_area()
    {
        rig.Press(TouchRig.AimStick);
        rig.MoveTo(TouchRig.AimStick + new Vector2(150f, 0f));
        // The 150 pixels are limited to 100, a full 1, and the collector subtracts the aiming
        // stick from the drag area: 0 - 1 = -1.
        Assert.Equal((-1f, 0f), (Halvard_UIMobileButtons.DragH, Halvard_UIMobileButtons.DragY));
        // The aiming stick lies over the drag area, so this also shows that the press went to the
        // stick in front and not to both.
        Assert.Equal(0f, rig.Drag.horizontal);
        Assert.Equal(0f, Halvard_UIMobileButtons.JoyH);
        rig.Release();
        Assert.Equal(0f, Halvard_UIMobileButtons.DragH);
    }

    [Fact]
    public void With_tilt_steering_the_driving_stick_only_drives_forward_and_back()
    {
        rig.Settings.mobileControllerType = Halvard_Settings.MobileControllerType.Accelerometer;
        // The stick picks up the steering type during a frame, so its axes change only after this
        // step.
        rig.Host.Step();
        Assert.Equal(Axes.OnlyVertical, rig.Drive.axesToUse);
        rig.Press(TouchRig.DriveStick);
        rig.MoveTo(TouchRig.DriveStick + new Vector2(50f, 40f));
        Assert.Equal((0f, 0.4f), (Halvard_UIMobileButtons.JoyH, Halvard_UIMobileButtons.JoyY));
        // The 50 pixels to the side are ignored and the 40 upwards become 0.4, which the collector
        // returns as its first value.
        Assert.Equal(new Halvard_MobileValues(0.4f, 0f, 0f, 0f), rig.Collector.GetValues());
        rig.Settings.mobileControllerType = Halvard_Settings.MobileControllerType.Buttons;
        rig.Host.Step();
        Assert.Equal(Axes.Both, rig.Drive.axesToUse);
    }

    [Fact]
    public void The_collector_logs_its_values_when_they_change_and_counts_missing_widgets_as_zero()
    {
        // Drops what was logged while the rig was built, so the list below holds lines from this
        // test alone.
        rig.Host.Capture.Clear();
        rig.Press(TouchRig.DriveStick);
        rig.MoveTo(TouchRig.DriveStick + new Vector2(-25f, 50f));
        // Fifty frames with an unchanged stick must not add a line; two movements therefore give
        // exactly two lines.
        rig.Host.Step(50);
        rig.MoveTo(TouchRig.DriveStick + new Vector2(-25f, 100f));
        rig.Host.Step(50);
        Assert.Equal(new[]
        {
            "Joy y =  0.5---JoyH==    -0.25____dragH===   0---- DragY====  0",
            "Joy y =  1---JoyH==    -0.25____dragH===   0---- DragY====  0",
        }, rig.Host.Capture.At(LogLevel.Information).Where(l => l.StartsWith("Joy y")));

        // The aiming stick stays assigned but is at rest, so the zeros below come from the two
        // missing widgets being counted as 0.
        rig.Collector.controllingJoystick = null;
        rig.Collector.aimingDrag = null;
        rig.Host.Step();
        Assert.Equal((0f, 0f, 0f), (Halvard_UIMobileButtons.JoyH, Halvard_UIMobileButtons.JoyY, Halvard_UIMobileButtons.DragH));
        Assert.Same(rig.Collector, Halvard_UIMobileButtons.instance);
    }

    [Theory]
    [InlineData("Drive_Stick")]
    [InlineData("Aim_Stick")]
    [InlineData("Drag_Area")]
    public void A_control_hidden_while_held_lets_go_and_stays_let_go_when_shown_again(string widget)
    {
        var at = widget switch
        {
            "Drive_Stick" => TouchRig.DriveStick,
            "Aim_Stick" => TouchRig.AimStick,
            _ => TouchRig.DragArea,
        };
        var go = rig.Engine.Find(widget)!;
        var rest = go.Transform.Position;
        rig.Press(at);
        rig.MoveTo(at + new Vector2(60f, 40f));
        // Makes sure the press took hold; without this the zeros checked below would prove
        // nothing.
        Assert.NotEqual((0f, 0f, 0f, 0f), Sticks());

        // The finger stays down through hiding and showing, since Release comes only at the end.
        // The control must therefore drop the press itself and not pick it up again from a button
        // that is still held.
        go.SetActive(false);
        rig.Host.Step();
        Assert.Equal((0f, 0f, 0f, 0f), Sticks());
        go.SetActive(true);
        rig.Host.Step();
        Assert.Equal((0f, 0f, 0f, 0f), Sticks());
        // The knob has to be back at its rest too, or the next drag would start from a shifted
        // place.
        Assert.Equal(rest, go.Transform.Position);
        rig.Release();
        Assert.Equal((0f, 0f, 0f, 0f), Sticks());
    }

    /// <summary>
    /// Reads the four published values as one tuple, so a test can check in one comparison that
    /// nothing is left driving or aiming.
    /// </summary>
    private static (float, float, float, float) Sticks() =>
        (Halvard_UIMobileButtons.JoyH, Halvard_UIMobileButtons.JoyY, Halvard_UIMobileButtons.DragH, Halvard_UIMobileButtons.DragY);

    [Fact]
    public void A_stick_held_while_the_scene_changes_does_not_drive_in_the_next_scene()
    {
        // The stick is never released in this test: the mouse button is still down when the next
        // scene runs.
        rig.Press(TouchRig.DriveStick);
        rig.MoveTo(TouchRig.DriveStick + new Vector2(0f, 100f));
        Assert.Equal(1f, Halvard_UIMobileButtons.JoyY);

        var scene = Path.Combine(rig.Host.DataDirectory, "next.json");
        Directory.CreateDirectory(rig.Host.DataDirectory);
        // The new scene holds a single plain object and no touch widgets, so nothing in it could
        // overwrite the static values with zeros; the old controls have to clear them as they go.
        File.WriteAllText(scene, """{ "objects": [ { "name": "Next" } ] }""");
        rig.Engine.Scenes.LoadSceneFile(scene);
        rig.Host.Step();
        // The scene's name is the file name without its extension.
        Assert.Equal("next", rig.Engine.ActiveScene.Name);
        rig.Host.Step(5);
        Assert.Equal((0f, 0f, 0f, 0f), Sticks());
    }

    [Fact]
    public void A_stick_without_a_range_stays_at_zero()
    {
        // Dividing a zero offset by a range of 0 would give NaN, which is why the published value
        // is also checked for it.
        rig.Drive.MovementRange = 0;
        rig.Press(TouchRig.DriveStick);
        rig.MoveTo(TouchRig.DriveStick + new Vector2(30f, 30f));
        Assert.Equal((0f, 0f), (rig.Drive.horizontal, rig.Drive.verticalInput));
        Assert.False(float.IsNaN(Halvard_UIMobileButtons.JoyH));
    }

    [Fact]
    public void A_resting_stick_anchored_to_a_corner_takes_its_new_rest_when_the_screen_changes_size()
    {
        var knob = rig.Widget<Halvard_UIJoystickController>("Right_Stick", Vector2.Zero, new Vector2(100f, 100f));
        // Replaces the bottom-left anchor set by Widget with the bottom-right corner, 200 pixels
        // in from both edges. The rest is then x = 1080 on a 1280 wide screen and 1400 on a 1600
        // wide one.
        knob.GetComponent<RectLayout>()!.Set(new Vector2(1f, 0f), new Vector2(0.5f), new Vector2(-200f, 200f), new Vector2(100f, 100f));
        // Lets the stick settle at its old rest first, so the resize that follows is a real change
        // for it.
        rig.Host.Step();
        rig.Engine.Application.ScreenWidth = 1600;
        rig.Host.Step();
        rig.Press(new Vector2(1400f, 200f));
        rig.MoveTo(new Vector2(1450f, 200f));
        Assert.Equal(0.5f, knob.horizontal, 4);
        rig.Release();
        Assert.Equal(new Vector3(1400f, 200f, 0f), knob.Transform.Position);
    }

    /// <summary>
    /// Puts one dashboard button of the given type at (600, 600) and clicks it. Its 80-pixel box
    /// ends at x = 640, where the drag area begins, so the clicks reach the button. Each call adds
    /// another widget at the same point, so a test calls this once and uses rig.Click for further
    /// presses.
    /// </summary>
    private void Press(Halvard_UIDashboardButton.ButtonType type, int times)
    {
        var dash = rig.Widget<Halvard_UIDashboardButton>(type.ToString(), new Vector2(600f, 600f), new Vector2(80f, 80f));
        dash._buttonType = type;
        // The click is bound by method name, so renaming OnClicked without changing this string
        // would break the link without a compile error.
        dash.GameObject.AddComponent<Button>().OnClick.Add(new BoundCall { target = dash, method = "OnClicked" });
        for (int i = 0; i < times; i++) rig.Click(new Vector2(600f, 600f));
    }

    [Fact]
    public void Two_camera_presses_step_the_camera_mode_from_1_to_0_and_back()
    {
        Press(Halvard_UIDashboardButton.ButtonType.ChangeCamera, 1);
        // The rig starts camMode at 1, so the first press gives 0 and the second returns to 1.
        Assert.Equal((0, true), (Halvard_UIDashboardButton.camMode, Halvard_UIDashboardButton.isCam));
        rig.Click(new Vector2(600f, 600f));
        Assert.Equal(1, Halvard_UIDashboardButton.camMode);
    }

    [Theory]
    [InlineData(Halvard_UIDashboardButton.ButtonType.Fire, 1, true, false, 0, false)]
    [InlineData(Halvard_UIDashboardButton.ButtonType.ChangeAmmunation, 2, false, true, 2, false)]
    [InlineData(Halvard_UIDashboardButton.ButtonType.Headlights, 1, false, false, 0, true)]
    [InlineData(Halvard_UIDashboardButton.ButtonType.Headlights, 2, false, false, 0, false)]
    [InlineData(Halvard_UIDashboardButton.ButtonType.Start, 1, false, false, 0, false)]
    public void Dashboard_presses_set_the_shared_flags(Halvard_UIDashboardButton.ButtonType type, int presses,
        bool fire, bool ammunition, int amo, bool zoom)
    {
        Press(type, presses);
        // The fixed false and 1 at the end show that these buttons leave the camera state alone.
        // Ammunition presses add up in amo, while Headlights flips isZoom, so two presses end
        // where they began.
        Assert.Equal((fire, ammunition, amo, zoom, false, 1),
            (Halvard_UIDashboardButton.isFire, Halvard_UIDashboardButton.isAmo, Halvard_UIDashboardButton.amo,
                Halvard_UIDashboardButton.isZoom, Halvard_UIDashboardButton.isCam, Halvard_UIDashboardButton.camMode));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 60f)]
    [InlineData(1f, 120f)]
    [InlineData(0.01f, 1.2f)]
    public void The_zoom_bar_gives_its_value_times_120_or_1_at_zero(float value, float zoom)
    {
        var bar = rig.Widget<Scrollbar>("Zoom_Bar", new Vector2(1240f, 360f), new Vector2(30f, 300f));
        bar.GameObject.AddComponent<ScrolVal>();
        bar.Value = value;
        // The value is published during a frame: 0.5 becomes 60, while 0 gives 1 and not a zoom of
        // 0.
        rig.Host.Step();
        Assert.Equal(zoom, ScrolVal.scrolValue, 4);
    }

    [Fact]
    public void A_zoom_input_without_a_scroll_bar_warns_and_removes_itself()
    {
        var lone = rig.Engine.CreateObject("Lone").AddComponent<ScrolVal>();
        rig.Host.Step();
        // The variable still holds a reference, so this relies on the component's own == operator,
        // which treats a destroyed component as null. Assert.Null would look at the reference
        // itself and fail.
        Assert.True(lone == null);
        Assert.Contains("'ScrolVal' needs a scroll bar on 'Lone'.", rig.Host.Warnings);
    }
}
