/*
 * Tests both hit-point widgets in one small scene: a canvas, a main camera, the player's own tank
 * at the origin and another tank 50 units ahead. The constructor builds the scene through Bars and
 * Tank, runs a frame, selects the own tank and runs another. Tests then change hit points directly
 * or set a target through Lock, step the host and read the fill, colour, position and visibility
 * of the bars. The input type is a static setting shared with other tests, so it is saved before
 * the constructor changes it and restored in Dispose.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The own tank's and the locked target's hit-point bars.</summary>
public class HitPointBarTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before it
    /// is set to 99.
    /// </summary>
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly HeadlessHost host = new();
    private readonly UI_HP_Bars_Self_CS self;
    private readonly UI_HP_Bars_Target_CS target;
    private readonly Damage_Control_Center_CS ownDamage;
    private readonly Damage_Control_Center_CS targetDamage;
    private readonly Aiming_Control_CS aiming;
    private readonly ID_Settings_CS targetId;
    private readonly Rigidbody targetBody;
    private readonly Camera camera;

    public HitPointBarTests()
    {
        General_Settings_CS.Input_Type = 99;
        var e = host.Engine;
        e.BeginBuild();
        var root = e.CreateObject("HUD");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        // Half the 1280 x 720 screen in both directions, which makes one canvas unit two pixels in
        // the position test.
        scaler.ReferenceResolution = new Vector2(640f, 360f);
        self = Bars<UI_HP_Bars_Self_CS>(root, "Self_Bars");
        target = Bars<UI_HP_Bars_Target_CS>(root, "Target_Bars");
        target.This_Canvas_Scaler = scaler;
        var eye = e.CreateObject("Eye");
        camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // The target's bars need a main camera, and this tag is what marks it as one; the test
        // without a main camera switches this component off.
        eye.Tag = Camera.MainCameraTag;
        (ownDamage, _, _) = Tank("Own", Vector3.Zero, 0);
        aiming = ownDamage.GameObject.AddComponent<Aiming_Control_CS>();
        (targetDamage, targetBody, targetId) = Tank("Other", new Vector3(0f, 0f, 50f), 1);
        e.EndBuild();
        host.Step();
        // ownDamage sits on the hull, so the message is sent from its parent, the top of the tank,
        // to reach the whole tank.
        ownDamage.GameObject.Transform.Parent!.GameObject.BroadcastMessage("Selected", true);
        host.Step();
    }

    /// <summary>
    /// Builds a widget on its own canvas with a group of four bars, and fills in its references
    /// before the host's first step. A widget that starts without its group removes itself, as the
    /// last test shows.
    /// </summary>
    private T Bars<T>(GameObject root, string name) where T : UI_HP_Bars_00_Base_CS, new()
    {
        var e = host.Engine;
        var go = e.CreateObject(name, root.Transform);
        go.AddComponent<Canvas>();
        var bars = e.CreateObject("Bars", go.Transform);
        bars.AddComponent<RectLayout>();
        var widget = go.AddComponent<T>();
        widget.Bars_Parent_Transform = bars.Transform;
        Image Bar(string n)
        {
            var image = e.CreateObject(n, bars.Transform).AddComponent<Image>();
            image.Color = new Color(0.2f, 0.9f, 0.3f, 0.6f);
            // A child image under each bar, so tests can tell whether a flash or a colour reaches
            // the whole bar or just its top image.
            e.CreateObject("Frame", image.Transform).AddComponent<Image>();
            return image;
        }
        widget.Body_Bar = Bar("Body");
        widget.Turret_Bar = Bar("Turret");
        widget.Left_Track_Bar = Bar("Left");
        widget.Right_Track_Bar = Bar("Right");
        return widget;
    }

    /// <summary>
    /// Builds a tank as a top object with the ID and a hull below it with the body and damage
    /// script. Gravity is off, so the hull stays where a test puts it.
    /// </summary>
    private (Damage_Control_Center_CS, Rigidbody, ID_Settings_CS) Tank(string name, Vector3 at, int relationship)
    {
        var e = host.Engine;
        var top = e.CreateObject(name);
        var id = top.AddComponent<ID_Settings_CS>();
        id.Tank_ID = 0;
        id.Relationship = relationship;
        var hull = e.CreateObject("MainBody", top.Transform);
        hull.Transform.Position = at;
        var body = hull.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var damage = hull.AddComponent<Damage_Control_Center_CS>();
        damage.Turret_Props.Add(new TurretDamageControlProp { hitPoints = 400f });
        return (damage, body, id);
    }

    public void Dispose()
    {
        host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
    }

    private static float Alpha(UI_HP_Bars_00_Base_CS bars, Image? bar) => bar!.Color.A;

    /// <summary>
    /// Sets or clears both target fields together, so that the body and the transform agree.
    /// </summary>
    private void Lock(bool on)
    {
        aiming.Target_Rigidbody = on ? targetBody : null;
        aiming.Target_Transform = on ? targetBody.Transform : null;
    }

    /// <summary>
    /// The share is held between 0 and 1: 1200 of 1000 reads as 1 and -40 as 0. An initial value of
    /// zero and a current value that is not a number both give 0, so neither reaches the bar's
    /// fill.
    /// </summary>
    [Theory]
    [InlineData(500f, 1000f, 0.5f)]
    [InlineData(1200f, 1000f, 1f)]
    [InlineData(-40f, 1000f, 0f)]
    [InlineData(100f, 0f, 0f)]
    [InlineData(float.NaN, 1000f, 0f)]
    public void A_bar_reads_its_share_of_the_initial_hit_points_within_0_to_1(float current, float initial, float expected) =>
        Assert.Equal(expected, UI_HP_Bars_00_Base_CS.Fraction(current, initial));

    [Fact]
    public void The_own_bars_show_once_a_tank_registers_and_a_left_track_hit_flashes_that_bar_alone()
    {
        Assert.True(self.This_Canvas!.Enabled);
        // 250 left of the track's initial 1000 gives a fill of 0.25. With the turret's entry
        // removed there is nothing to read, and its bar falls to 0.
        ownDamage.Left_Track_HP = 250f;
        ownDamage.Turret_Props.Clear();
        host.Step();
        Assert.Equal(0.25f, self.Left_Track_Bar!.FillAmount);
        Assert.Equal(0f, self.Turret_Bar!.FillAmount);
        Assert.Equal(1f, self.Body_Bar!.FillAmount);
        // The fill is right after one step; the flash is read one step later.
        host.Step();
        Assert.True(Alpha(self, self.Left_Track_Bar) > 0.95f);
        Assert.True(self.Left_Track_Bar.GetComponentsInChildren<Image>().All(i => i.Color.A > 0.95f));
        // The turret's entry went missing: that is a change too, so it flashes as well; the hull does not.
        Assert.Equal(0.6f, Alpha(self, self.Body_Bar), 3);
        Assert.Equal(0.6f, Alpha(self, self.Right_Track_Bar), 3);
    }

    /// <summary>
    /// The loop runs 62 frames of 1/60 second, just over a second. The alpha is noted after the
    /// 61st frame and compared after the 62nd: equal values show that the flash has ended, a little
    /// above the 0.6 the bars rest at.
    /// </summary>
    [Fact]
    public void A_flash_lasts_its_time_and_ends_just_above_the_rest_alpha()
    {
        ownDamage.Right_Track_HP = 900f;
        float last = 0f;
        for (int i = 0; i < 62; i++)
        {
            host.Step(1, 1f / 60f);
            if (i == 60) last = self.Right_Track_Bar!.Color.A;
        }
        Assert.InRange(last, 0.6f, 0.62f);
        Assert.Equal(last, self.Right_Track_Bar!.Color.A);
    }

    /// <summary>
    /// Relationship 0 gives blue, 1 red and 2 white. The alpha must be 0.4, which differs from the
    /// 0.6 the bars were built with, so it has to come from the widget.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 1f)]
    [InlineData(1, 1f, 0f, 0f)]
    [InlineData(2, 1f, 1f, 1f)]
    public void The_target_bars_take_the_colour_of_the_relationship_at_the_normal_alpha(int relationship, float r, float g, float b)
    {
        targetId.Relationship = relationship;
        Lock(true);
        host.Step(2);
        Assert.True(target.This_Canvas!.Enabled);
        Assert.Same(targetDamage, target.Target_Damage_Script);
        Assert.All(target.Body_Bar!.GetComponentsInChildren<Image>(), i => Assert.Equal(new Color(r, g, b, 0.4f), i.Color));
    }

    /// <summary>
    /// The scale runs from 0.5 to 1.5 as the nearness goes from 0 to 1. Distances 0.5 and 0.2 both
    /// give 1.5 and a huge one gives 0.5, so the nearness levels off at both ends.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 60f, 1.5f)]
    [InlineData(0.2f, 60f, 1.5f)]
    [InlineData(5000000f, 60f, 0.5f)]
    public void Near_targets_get_large_bars_and_far_ones_small_bars(float distance, float fov, float scale)
    {
        float f = UI_HP_Bars_Target_CS.Nearness(distance, fov);
        Assert.Equal(scale, Maths.Lerp(0.5f, 1.5f, f), 1);
    }

    [Fact]
    public void The_target_bars_sit_a_gap_above_a_target_that_draws_nothing_scaled_with_the_screen()
    {
        // The own bars stand in their corner, as in the battle HUD, out of the way of the target's.
        var own = self.Bars_Parent_Transform!.GameObject.GetComponent<RectLayout>()!;
        (own.AnchorMin, own.AnchorMax, own.Pivot, own.AnchoredPosition, own.SizeDelta) = (Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20f, 10f));
        Lock(true);
        host.Step(2);
        var p = camera.WorldToScreenPoint(targetBody.Transform.Position);
        // The target stands 50 units from the camera, whose field of view is 60, so the expected
        // scale comes from the same inputs the widget sees.
        float f = UI_HP_Bars_Target_CS.Nearness(50f, 60f);
        var bars = target.Bars_Parent_Transform!;
        float scale = Maths.Lerp(0.5f, 1.5f, f);
        Assert.Equal(p.X, bars.Position.X, 2);
        // 1280 x 720 against a reference of 640 x 360: two pixels a unit, and the group's lower edge (50 units below its middle) a gap above the body.
        Assert.Equal(p.Y + 2f * UI_HP_Bars_Target_CS.Gap + 2f * 50f * scale, bars.Position.Y, 2);
        Assert.Equal(scale, bars.LocalScale.X, 4);
    }

    [Fact]
    public void A_target_behind_the_camera_hides_the_bars_in_the_same_frame()
    {
        Lock(true);
        host.Step(2);
        Assert.True(target.This_Canvas!.Enabled);
        // The camera at the origin sees the target at z = 50, so z = -30 is behind it. One step
        // follows, so bars hidden a frame late would fail.
        targetBody.Transform.Position = new Vector3(0f, 0f, -30f);
        host.Step();
        Assert.False(target.This_Canvas.Enabled);
    }

    [Fact]
    public void A_lost_lock_hides_the_bars_after_2_seconds_with_one_timer_and_a_new_lock_cancels_it()
    {
        Lock(true);
        host.Step(2);
        Lock(false);
        host.Run(1f);
        Assert.True(target.This_Canvas!.Enabled);
        Assert.True(target.Disable_Timer_Running);
        // 2.1 seconds after the loss, just past the delay.
        host.Run(1.1f);
        Assert.False(target.This_Canvas.Enabled);

        Lock(true);
        host.Step(2);
        Lock(false);
        host.Run(1f);
        Lock(true);
        // 2.5 seconds after the loss: a timer that the new lock had not cancelled would have
        // hidden the bars by now.
        host.Run(1.5f);
        Assert.True(target.This_Canvas.Enabled);
        Assert.False(target.Disable_Timer_Running);

        // A short relock between two losses: only the second loss's 2 seconds count, no timer left over from the first.
        Lock(false);
        host.Run(1f);
        Lock(true);
        host.Run(0.1f);
        Lock(false);
        // 2.6 seconds after the first loss but 1.5 after the second, so a timer left from the
        // first would already have hidden the bars. The last 0.6 seconds bring the second loss to
        // 2.1.
        host.Run(1.5f);
        Assert.True(target.This_Canvas.Enabled);
        host.Run(0.6f);
        Assert.False(target.This_Canvas.Enabled);
    }

    [Fact]
    public void A_destroyed_target_or_no_main_camera_leaves_the_bars_hidden_without_errors()
    {
        Lock(true);
        host.Step(2);
        targetDamage.MainBody_HP = 0f;
        host.Step();
        Assert.False(target.This_Canvas!.Enabled);
        // The hull is given hit points again, so that the bars staying hidden below is down to the
        // missing camera and not to the destroyed target.
        targetDamage.MainBody_HP = 100f;
        camera.Enabled = false;
        host.Step(5);
        Assert.False(target.This_Canvas.Enabled);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Bars_without_their_group_say_so_and_remove_themselves()
    {
        // A host of its own, so the list of warnings holds this widget's message and nothing from
        // the shared scene.
        using var other = new HeadlessHost();
        var go = other.Engine.CreateObject("Broken_Bars");
        var bars = go.AddComponent<UI_HP_Bars_Self_CS>();
        other.Step();
        Assert.Equal(new[] { "'Bars_Parent_Transform'' is not assigned in 'Broken_Bars'." }, other.Warnings);
        Assert.False(bars.IsAlive);
    }
}
