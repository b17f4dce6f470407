/*
 * Checks the aim marker, reticle, range wheel and reload circle through HudRig, along with the
 * static functions that compute their scale, speed and fill. A test sets the aim or gun state,
 * steps the host so the controls update, then reads the images. Later tests cover selection,
 * destruction and pause messages, where the object a message is broadcast from decides which
 * controls receive it. The lookup tests instead break the setup through the rig's callback and
 * compare the warnings.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The aim marker, reticle, range wheel and reload circle, each driven by the selected tank.</summary>
public class HudWidgetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own rig and
    /// Dispose tears it down.
    /// </summary>
    private readonly HudRig rig = new();

    public void Dispose() => rig.Dispose();

    private Vector2 Marker_Screen => new(rig.Marker.Transform.Position.X, rig.Marker.Transform.Position.Y);

    [Fact]
    public void The_aim_marker_is_hidden_at_rest_white_when_aiming_freely_and_red_on_a_lock()
    {
        rig.Host.Step();
        Assert.False(rig.Marker.Enabled);
        rig.Aiming.Mode = 1;
        // The point is 50 ahead of the camera and 5 to its right, so it projects right of the
        // screen centre. A marker left at the centre would fail the check on X below.
        var point = rig.Main_Camera.Transform.Position + rig.Main_Camera.Transform.Forward * 50f + rig.Main_Camera.Transform.Right * 5f;
        rig.Aiming.Target_Position = point;
        rig.Host.Step();
        Assert.True(rig.Marker.Enabled);
        Assert.Equal(Color.White, rig.Marker.Color);
        var expected = rig.Main_Camera.WorldToScreenPoint(point);
        Assert.Equal(new Vector2(expected.X, expected.Y), Marker_Screen);
        Assert.True(Marker_Screen.X > rig.Engine.Interface.ScreenWidth / 2f);
        rig.Aiming.Mode = 2;
        rig.Aiming.Target_Transform = rig.Gun.Transform;
        rig.Host.Step();
        Assert.Equal(new Color(1f, 0f, 0f), rig.Marker.Color);
        rig.Aiming.Target_Transform = null;
        // With the lock removed, the point now lies 50 behind the camera. Such a point still
        // projects to screen coordinates, so the marker has to be hidden explicitly.
        rig.Aiming.Target_Position = rig.Main_Camera.Transform.Position - rig.Main_Camera.Transform.Forward * 50f;
        rig.Host.Step();
        Assert.False(rig.Marker.Enabled);
    }

    [Fact]
    public void Aiming_through_the_reticle_puts_the_marker_at_the_screen_centre()
    {
        rig.Aiming.Mode = 1;
        rig.Aiming.reticleAimingFlag = true;
        rig.Host.Step();
        Assert.True(rig.Marker.Enabled);
        Assert.Equal(new Vector2(rig.Engine.Interface.ScreenWidth * 0.5f, rig.Engine.Interface.ScreenHeight * 0.5f), Marker_Screen);
    }

    [Fact]
    public void Without_a_main_camera_the_marker_skips_the_frame_and_nothing_throws()
    {
        rig.Aiming.Mode = 1;
        rig.Aiming.Target_Position = new Vector3(3f, 1f, 40f);
        rig.Host.Step();
        var before = Marker_Screen;
        // The target moves from right to left after the camera is disabled. An update that still
        // ran would shift the marker, so an unchanged position shows that the frames were skipped.
        rig.Main_Camera.Enabled = false;
        rig.Aiming.Target_Position = new Vector3(-30f, 1f, 40f);
        rig.Host.Step(5);
        Assert.Equal(before, Marker_Screen);
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void The_reticle_and_wheel_show_only_in_the_gun_sight_and_the_reticle_grows_as_it_zooms()
    {
        rig.Host.Step();
        Assert.False(rig.Reticle.Enabled);
        Assert.False(rig.Wheel.Enabled);
        rig.Enter_Gun_Sight(true);
        // The rig sets Maximum_FOV to 40, so a view of 10 gives a scale of 40 / 10 = 4 on each
        // axis.
        rig.Gun_Camera.FieldOfView = 10f;
        rig.Host.Step();
        Assert.True(rig.Reticle.Enabled);
        Assert.True(rig.Wheel.Enabled);
        Assert.Equal(new Vector3(4f), rig.Reticle.Transform.LocalScale);
        rig.Enter_Gun_Sight(false);
        rig.Host.Step();
        Assert.False(rig.Reticle.Enabled);
        Assert.False(rig.Wheel.Enabled);
    }

    /// <summary>
    /// The scale is a plain quotient, such as 10 / 2 = 5. A view of zero or below gives 1, which
    /// avoids dividing by zero or flipping the reticle.
    /// </summary>
    [Theory]
    [InlineData(40f, 40f, 1f)]
    [InlineData(40f, 10f, 4f)]
    [InlineData(10f, 2f, 5f)]
    [InlineData(40f, 0f, 1f)]
    [InlineData(40f, -3f, 1f)]
    public void Reticle_scale_is_the_widest_view_over_the_current_one(float maximumFov, float fov, float expected) =>
        Assert.Equal(expected, Reticle_Control_CS.Scale_For(maximumFov, fov), 4);

    /// <summary>
    /// Speed is 1000 a second, scaled by the gap over 500 and capped at full. A gap of 250 halves
    /// it, so 0.1 s moves 1000 × 0.5 × 0.1 = 50. In the last case the step would be 1000 × 1 / 500
    /// = 2, more than the gap of 1, so it stops at the target instead of overshooting.
    /// </summary>
    [Theory]
    [InlineData(0f, 2000f, 1f, 1000f)]
    [InlineData(0f, 250f, 0.1f, 50f)]
    [InlineData(2000f, 0f, 1f, 1000f)]
    [InlineData(100f, 101f, 1f, 101f)]
    public void The_range_wheel_runs_at_full_speed_from_500_away_and_eases_in_closer(float current, float target, float dt, float expected) =>
        Assert.Equal(expected, ReticleWheel_Control_CS.Step(current, target, 1000f, dt), 3);

    [Fact]
    public void A_target_1000_m_away_turns_the_wheel_to_90_degrees()
    {
        rig.Enter_Gun_Sight(true);
        rig.Aiming.Target_Position = rig.Gun_Camera.Transform.Position + new Vector3(0f, 0f, 1000f);
        // The wheel is still on its way after 50 steps: it has covered 1000 at full speed. For a
        // target 1000 m off it settles at a Current_Distance of 2000, twice the metres, which is
        // 90 degrees of turn. The 250 further steps leave time for the slow approach over the last
        // 500.
        rig.Host.Step(50);
        Assert.Equal(1000f, rig.Wheel_Control.Current_Distance, 0);
        rig.Host.Step(250);
        Assert.Equal(2000f, rig.Wheel_Control.Current_Distance, 0);
        Assert.Equal(90f, rig.Wheel.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void The_reload_circle_fills_while_reloading_and_disappears_when_loaded()
    {
        rig.Fire.Reload_Time = 4f;
        rig.Host.Step();
        Assert.False(rig.Circle.Enabled);
        Assert.False(rig.Circle_Back.Enabled);
        rig.Fire.Start_Reload();
        // One second of a 4 s reload gives a fill of 1 / 4 = 0.25. The later 3.1 s bring the total
        // to 4.1 s, just past the end.
        rig.Host.Run(1f);
        Assert.True(rig.Circle.Enabled);
        Assert.True(rig.Circle_Back.Enabled);
        Assert.Equal(0.25f, rig.Circle.FillAmount, 2);
        rig.Host.Run(3.1f);
        Assert.True(rig.Fire.Is_Loaded);
        Assert.False(rig.Circle.Enabled);
        Assert.False(rig.Circle_Back.Enabled);
    }

    /// <summary>
    /// The fill is count over reload time, held between 0 and 1: 5 / 4 reads 1 and -1 / 4 reads 0.
    /// A reload time of zero or below reads 1 whatever the count, so no division by zero can occur.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 0.25f)]
    [InlineData(5f, 4f, 1f)]
    [InlineData(-1f, 4f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(3f, -2f, 1f)]
    public void Reload_fill_is_the_loaded_share_and_no_reload_time_reads_full(float count, float reloadTime, float expected) =>
        Assert.Equal(expected, UI_Reloading_Circle_CS.Fill(count, reloadTime), 4);

    [Fact]
    public void Deselection_hides_the_widgets_and_the_next_selection_brings_them_back()
    {
        rig.Aiming.Mode = 1;
        rig.Aiming.reticleAimingFlag = true;
        rig.Enter_Gun_Sight(true);
        rig.Fire.Start_Reload();
        rig.Host.Step(3);
        Assert.All(new[] { rig.Marker, rig.Reticle, rig.Wheel, rig.Circle }, i => Assert.True(i.Enabled));
        rig.Top.BroadcastMessage("Selected", false);
        // No step runs between the broadcast and this check, so the message handlers themselves
        // must hide the images; waiting for the next update would fail.
        Assert.All(new[] { rig.Marker, rig.Reticle, rig.Wheel, rig.Circle, rig.Circle_Back }, i => Assert.False(i.Enabled));
        // The reload is still running during these steps, and the circle must stay hidden while
        // the tank is not selected.
        rig.Host.Step(3);
        Assert.False(rig.Circle.Enabled);
        rig.Top.BroadcastMessage("Selected", true);
        // The gun sight is entered again after selection, while the reload begun earlier still
        // runs and brings the circle back without another shot.
        rig.Enter_Gun_Sight(true);
        rig.Host.Step(3);
        Assert.All(new[] { rig.Marker, rig.Reticle, rig.Wheel, rig.Circle }, i => Assert.True(i.Enabled));
    }

    [Fact]
    public void Losing_the_turret_or_the_hull_hides_the_widgets_and_removes_their_controls()
    {
        rig.Aiming.Mode = 1;
        rig.Aiming.reticleAimingFlag = true;
        rig.Fire.Start_Reload();
        rig.Host.Step(3);
        // Broadcast from the gun, the message reaches the gun and its children, where the circle,
        // reticle and wheel controls sit. The marker control is on the hull above, so the marker
        // stays visible until the second message is sent from the top of the tank.
        rig.Gun.BroadcastMessage("Turret_Destroyed_Linkage");
        rig.Host.Step();
        Assert.False(rig.Circle.Enabled);
        Assert.False(rig.Reticle_Control.IsAlive);
        Assert.False(rig.Wheel_Control.IsAlive);
        Assert.False(rig.Circle_Control.IsAlive);
        Assert.True(rig.Marker.Enabled);
        rig.Top.BroadcastMessage("MainBody_Destroyed_Linkage");
        rig.Host.Step();
        Assert.False(rig.Marker.Enabled);
        Assert.False(rig.Marker_Control.IsAlive);
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void Pause_stops_the_widgets_until_resumed()
    {
        rig.Aiming.Mode = 1;
        rig.Aiming.reticleAimingFlag = true;
        // Aim is set so that the marker would otherwise show; its staying hidden is therefore due
        // to the pause.
        rig.Top.BroadcastMessage("Pause", true);
        rig.Host.Step();
        Assert.False(rig.Marker.Enabled);
        rig.Top.BroadcastMessage("Pause", false);
        rig.Host.Step();
        Assert.True(rig.Marker.Enabled);
    }
}

/// <summary>Widgets whose image is missing, or not wanted, in the scene.</summary>
public class HudWidgetLookupTests
{
    [Fact]
    public void A_missing_image_is_reported_once_by_name_and_an_empty_name_is_silent()
    {
        using var rig = new HudRig(r =>
        {
            r.Marker_Control.Aim_Marker_Name = "No_Such_Marker";
            r.Reticle_Control.Reticle_Name = "";
            r.Circle_Control.Reloading_Circle_Name = "No_Such_Circle";
            // "HUD" does exist in the scene but has no Image, so this covers an object that is
            // found and still unusable.
            r.Wheel_Control.ReticleWheel_Name = "HUD";
        });
        rig.Host.Step(5);
        // The whole list is compared after five steps, so a repeated warning, or one for the empty
        // reticle name, would fail.
        Assert.Equal(new[]
        {
            "No_Such_Marker cannot be found in the scene.",
            "'No_Such_Circle' is not found in the scene.",
            "'ReticleWheel_Control_CS' on 'Gun_Camera' needs a camera, 'Aiming_Control_CS' in a parent and an Image on 'HUD'.",
        }, rig.Host.Warnings);
        Assert.False(rig.Marker_Control.IsAlive);
        Assert.False(rig.Reticle_Control.IsAlive);
        Assert.False(rig.Circle_Control.IsAlive);
        Assert.False(rig.Wheel_Control.IsAlive);
    }

    [Fact]
    public void A_reload_circle_without_a_gun_or_without_an_image_says_which()
    {
        using var rig = new HudRig(r =>
        {
            // The hull has no Cannon_Fire_CS, since the gun is a child object, so this extra
            // circle reports the missing gun. The rig's own circle is pointed at "Tank", which
            // exists without an Image.
            r.Hull.AddComponent<UI_Reloading_Circle_CS>();
            r.Circle_Control.Reloading_Circle_Name = "Tank";
        });
        // Sorting by the second character, the one after the quote, puts 'C' before 'T', so the
        // check does not depend on which component starts first.
        Assert.Equal(new[] { "'Cannon_Fire_CS' script cannot be found.", "'Tank' does not have an Image in it." }, rig.Host.Warnings.OrderBy(w => w[1]));
    }
}
