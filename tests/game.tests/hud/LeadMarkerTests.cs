/*
 * Checks where the lead marker lands and which sprite it shows for a shell fired at a locked
 * target. The constructor builds the scene, steps once, selects the tank and locks the target; a
 * test then changes one thing, steps and compares the marker with a world point projected by the
 * same camera. Obstacles are boxes placed on the line of fire, so the expected strike is the near
 * face of the first one. The setup tests leave out one needed piece at a time and expect a warning
 * and the removal of the component.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>
/// The lead marker of the selected tank: a level gun 1 m up firing at 500 m/s along +z, the eye behind
/// it, and a locked target 50 m ahead whose box is 6 m wide.
/// </summary>
public class LeadMarkerTests : IDisposable
{
    /// <summary>
    /// The input type is static and outlives this object, so it is kept here for Dispose to
    /// restore.
    /// </summary>
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly HeadlessHost host = new();
    private readonly Image marker;
    private readonly UI_Lead_Marker_Control_CS lead;
    private readonly Aiming_Control_CS aiming;
    private readonly Camera camera;
    private readonly GameObject tank;
    private readonly GameObject target;
    private readonly Rigidbody targetBody;

    public LeadMarkerTests()
    {
        General_Settings_CS.Input_Type = 99;
        var e = host.Engine;
        e.BeginBuild();
        var hud = e.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        var markerObject = e.CreateObject("Lead_Marker", hud.Transform);
        markerObject.AddComponent<RectLayout>().SizeDelta = new Vector2(36f, 36f);
        marker = markerObject.AddComponent<Image>();
        // Starts disabled, so a visible marker in a test must have been switched on by the
        // control.
        marker.Enabled = false;
        var eye = e.CreateObject("Eye");
        // The eye is 3 m up and 10 m behind the tank with no rotation, so it looks along +z down
        // the line of fire.
        eye.Transform.Position = new Vector3(0f, 3f, -10f);
        camera = eye.AddComponent<Camera>();
        eye.Tag = Camera.MainCameraTag;
        tank = e.CreateObject("Tank");
        var body = e.CreateObject("MainBody", tank.Transform);
        aiming = body.AddComponent<Aiming_Control_CS>();
        lead = body.AddComponent<UI_Lead_Marker_Control_CS>();
        lead.Right_Sprite = SpriteFactory.Get("Crosshair:64");
        lead.Wrong_Sprite = SpriteFactory.Get("Circle:16");
        var muzzle = e.CreateObject("Bullet_Generator", body.Transform);
        // The muzzle sits at (0, 1, 0), the start of the simulated path and the spot expected when
        // there is no time to simulate.
        muzzle.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        muzzle.AddComponent<Bullet_Generator_CS>().Initial_Velocity = 500f;
        target = e.CreateObject("Target");
        target.AddComponent<ID_Settings_CS>().Tank_ID = 2;
        var targetHull = e.CreateObject("Hull", target.Transform);
        // The box is 6 m deep and centred at 50 m, so its near face is at 50 - 3 = 47 m, the range
        // used for the expected strike.
        targetHull.Transform.Position = new Vector3(0f, 1f, 50f);
        targetBody = targetHull.AddComponent<Rigidbody>();
        // Without gravity the hull stays 1 m up at gun height, since there is no ground in the
        // scene to hold it.
        targetBody.UseGravity = false;
        targetHull.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 6f);
        e.EndBuild();
        host.Step();
        tank.BroadcastMessage("Selected", true);
        Lock_On_Target();
    }

    public void Dispose()
    {
        host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
    }

    /// <summary>
    /// Sets the mode, transform, rigid body and position together, so a test that has cleared one
    /// of them can call this to return to a full lock.
    /// </summary>
    private void Lock_On_Target()
    {
        aiming.Mode = 2;
        aiming.Target_Transform = targetBody.Transform;
        aiming.Target_Rigidbody = targetBody;
        aiming.Target_Position = targetBody.Transform.Position;
    }

    private Vector3 Marker_At => marker.Transform.Position;

    /// <summary>
    /// The projected depth is replaced by 128, the marker's own Z on the canvas. Near compares in
    /// three dimensions, so leaving the depth in would make matching screen points fail.
    /// </summary>
    private Vector3 Screen_Of(Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector3(p.X, p.Y, 128f);
    }

    /// <summary>
    /// The tolerance is a distance in screen pixels; it absorbs the shell's slight drop and the
    /// movement of a target within a step.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_path_that_strikes_the_live_target_shows_the_right_sprite_where_it_strikes()
    {
        host.Step();
        Assert.True(marker.Enabled);
        Assert.Same(lead.Right_Sprite, marker.Sprite);
        // The shell drops a few centimetres over 47 m and strikes the near face.
        Near(Screen_Of(new Vector3(0f, 1f, 47f)), Marker_At, 3f);
    }

    [Fact]
    public void A_wreck_in_the_path_shows_the_wrong_sprite()
    {
        // A wreck lying between the gun and the locked target.
        var wreck = host.Engine.CreateObject("Wreck");
        wreck.AddComponent<ID_Settings_CS>().Tank_ID = 3;
        // The "Finish" tag is what makes this tank a wreck. Its box is 4 m deep and centred at 25
        // m, so the shell meets it at 23 m, well before the live target at 47 m.
        wreck.Tag = "Finish";
        var hull = host.Engine.CreateObject("Hull", wreck.Transform);
        hull.Transform.Position = new Vector3(0f, 1f, 25f);
        hull.AddComponent<Rigidbody>().UseGravity = false;
        hull.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 4f);
        host.Step(2);
        Assert.True(marker.Enabled);
        Assert.Same(lead.Wrong_Sprite, marker.Sprite);
        Near(Screen_Of(new Vector3(0f, 1f, 23f)), Marker_At, 3f);
    }

    [Fact]
    public void Ground_in_the_path_shows_the_wrong_sprite_where_the_shell_meets_it()
    {
        var wall = host.Engine.CreateObject("Bank");
        wall.Transform.Position = new Vector3(0f, 1f, 20f);
        // The bank has neither an ID nor a rigid body. It is 2 m deep around 20 m, so its near
        // face is at 19 m.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 2f);
        host.Step(2);
        Assert.Same(lead.Wrong_Sprite, marker.Sprite);
        Near(Screen_Of(new Vector3(0f, 1f, 19f)), Marker_At, 3f);
    }

    [Fact]
    public void A_path_that_passes_the_target_ends_at_its_range_with_the_wrong_sprite()
    {
        // Locked on a point in the open 45 m ahead; the target's body stands aside.
        targetBody.Transform.Position = new Vector3(20f, 1f, 50f);
        var point = host.Engine.CreateObject("Point");
        point.Transform.Position = new Vector3(0f, 1f, 45f);
        aiming.Target_Transform = point.Transform;
        // The point has no body, so the lock is on a bare transform and position.
        aiming.Target_Rigidbody = null;
        aiming.Target_Position = point.Transform.Position;
        // Seen from the side, so a point farther along the path lands elsewhere on screen.
        camera.Transform.Position = new Vector3(60f, 1f, 40f);
        // A turn of -90 degrees about Y points the camera along -x, from 60 m to the side straight
        // at the path. Distance along z then becomes horizontal distance on screen, which
        // separates 45 m from 50 m.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        host.Step(2);
        Assert.Same(lead.Wrong_Sprite, marker.Sprite);
        // 10 m a step at 500 m/s in 0.02 s steps: the first point past 45 m is at 50 m, 0.1 s out.
        Near(Screen_Of(new Vector3(0f, 1f - 0.5f * 9.81f * 0.01f, 50f)), Marker_At, 3f);
    }

    [Fact]
    public void A_target_crossing_to_the_right_puts_the_marker_on_its_left_by_the_drift_over_the_flight()
    {
        // At 20 m/s across, the target drifts 20 × 0.094 = 1.9 m during the flight. The marker
        // shows where to look relative to the target so that the shot meets it, hence the opposite
        // side.
        targetBody.Velocity = new Vector3(20f, 0f, 0f);
        host.Step();
        Assert.Same(lead.Right_Sprite, marker.Sprite);
        // 47 m of flight at 500 m/s is about 0.094 s: the target moves 1.9 m meanwhile.
        var at = targetBody.Transform.Position;
        Near(Screen_Of(new Vector3(at.X - 1.9f, 1f, 47f)), Marker_At, 12f);
        // Besides matching the expected point, the marker must be more than 20 pixels left of the
        // target's centre, which rules out a lead in the wrong direction.
        Assert.True(Marker_At.X < Screen_Of(at).X - 20f);
    }

    [Fact]
    public void With_no_time_to_simulate_the_marker_sits_on_the_muzzle_with_the_wrong_sprite()
    {
        // With zero time the path has no length beyond its start, so the marker stays at the
        // muzzle and nothing is struck.
        lead.Calculation_Time = 0f;
        host.Step();
        Assert.Same(lead.Wrong_Sprite, marker.Sprite);
        Near(Screen_Of(new Vector3(0f, 1f, 0f)), Marker_At, 0.5f);
    }

    [Fact]
    public void The_marker_hides_at_rest_without_a_target_and_when_the_tank_is_deselected()
    {
        host.Step();
        Assert.True(marker.Enabled);
        aiming.Mode = 0;
        host.Step();
        Assert.False(marker.Enabled);
        // Locking again restores the mode first, so the next hiding can be put down to the missing
        // target alone.
        Lock_On_Target();
        aiming.Target_Transform = null;
        host.Step();
        Assert.False(marker.Enabled);
        // The marker is brought back before the tank is deselected, otherwise it would already be
        // hidden and the last check would prove nothing.
        Lock_On_Target();
        host.Step();
        Assert.True(marker.Enabled);
        tank.BroadcastMessage("Selected", false);
        host.Step();
        Assert.False(marker.Enabled);
    }

    [Fact]
    public void Without_a_main_camera_the_frame_is_skipped_and_a_destroyed_hull_ends_the_marker()
    {
        host.Step();
        var before = Marker_At;
        camera.Enabled = false;
        // The target starts moving once the camera is off, so a marker that was still updated
        // would change its place.
        targetBody.Velocity = new Vector3(30f, 0f, 0f);
        host.Step(5);
        Assert.Equal(before, Marker_At);
        Assert.Empty(host.Errors);
        // The camera returns before the hull is destroyed, so the marker's disappearance cannot be
        // a side effect of skipped frames.
        camera.Enabled = true;
        tank.BroadcastMessage("MainBody_Destroyed_Linkage");
        host.Step();
        Assert.False(marker.Enabled);
        Assert.False(lead.IsAlive);
    }
}

/// <summary>A lead marker that lacks its image, its aiming or its gun says which and removes itself.</summary>
public class LeadMarkerSetupTests
{
    /// <summary>
    /// The first value names the piece to leave out, the second the warning expected for it. The
    /// image case keeps the image and makes the control look for a name that does not exist.
    /// </summary>
    [Theory]
    [InlineData("image", "No_Marker cannot be found in the scene.")]
    [InlineData("aiming", "'Aiming_Control_CS' cannot be found in the MainBody.")]
    [InlineData("gun", "'Bullet_Generator_CS' cannot be found. The cannon cannot get the bullet velocity.")]
    public void A_missing_piece_is_named_and_the_component_removes_itself(string missing, string warning)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.BeginBuild();
        e.CreateObject("Lead_Marker").AddComponent<Image>();
        var body = e.CreateObject("MainBody");
        if (missing != "aiming") body.AddComponent<Aiming_Control_CS>();
        var lead = body.AddComponent<UI_Lead_Marker_Control_CS>();
        if (missing == "image") lead.Lead_Marker_Name = "No_Marker";
        if (missing != "gun") e.CreateObject("Bullet_Generator", body.Transform).AddComponent<Bullet_Generator_CS>();
        e.EndBuild();
        host.Step();
        // Contains allows other warnings beside the expected one; this test does not claim that
        // the list has a single entry.
        Assert.Contains(warning, host.Warnings);
        Assert.False(lead.IsAlive);
    }
}
