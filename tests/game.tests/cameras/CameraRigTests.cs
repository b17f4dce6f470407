/*
 * Checks a tank's camera rig on an engine run without a display. The constructor builds a small
 * tank with a camera point on its hull, a pivot at that point and a camera on an arm, then selects
 * it, so each test starts with a live rig and uses the shared component fields. Tests change an
 * input, a setting or an obstacle, run frames with the host and read the rig's targets, angles and
 * distances. The game settings are static, so the constructor sets those the tests rely on and
 * Dispose restores them.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class CameraRigTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these four hold the values from
    /// before this class changed anything.
    /// </summary>
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly bool storedClamp = General_Settings_CS.Camera_Use_Clamp;
    private readonly bool storedHead = General_Settings_CS.Camera_Simulate_Head_Physics;
    private readonly float storedLook = General_Settings_CS.Mouse_Look_Speed;
    private readonly HeadlessHost host = new();
    private readonly Camera_Points_Manager_CS manager;
    private readonly Camera_Rotation_CS rotation;
    private readonly Camera_PopUp_CS popUp;
    private readonly Camera_Zoom_CS zoom;
    private readonly Camera_Avoid_Obstacle_CS avoid;
    private readonly Camera camera;
    private readonly GameObject top;
    private readonly GameObject hull;

    /// <summary>
    /// Builds the rig top down: tank, hull, then point and pivot side by side under the hull, with
    /// the camera under the pivot. The numbers here reappear in the tests: point height 3, field of
    /// view 30, starting tilt 10 and arm length 10.
    /// </summary>
    public CameraRigTests()
    {
        General_Settings_CS.Input_Type = 0;
        // The look speed is the player's setting; a test that applied other preferences may have left it changed.
        General_Settings_CS.Mouse_Look_Speed = PlayerSettings.StandardMouseLookSpeed;
        var e = host.Engine;
        e.BeginBuild();
        top = e.CreateObject("Tank");
        hull = e.CreateObject("MainBody", top.Transform);
        var point = e.CreateObject("Camera_Point", hull.Transform);
        point.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var pivot = e.CreateObject("Camera_Pivot", hull.Transform);
        pivot.Transform.LocalEulerAngles = new Vector3(0f, 90f, 10f);
        manager = pivot.AddComponent<Camera_Points_Manager_CS>();
        manager.Camera_Points = new[] { new CameraPoint { Camera_Point = point.Transform, FOV = 30f } };
        rotation = pivot.AddComponent<Camera_Rotation_CS>();
        popUp = pivot.AddComponent<Camera_PopUp_CS>();
        // A straight curve from 0 to 1 makes the lift proportional to how far the view has
        // narrowed.
        popUp.Motion_Curve = Curve.Linear(0f, 0f, 1f, 1f);
        var cam = e.CreateObject("Main_Camera", pivot.Transform);
        // The camera sits 10 out on the pivot's +x axis and looks back along −x, so 10 is the
        // unobstructed distance.
        cam.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        camera = cam.AddComponent<Camera>();
        // Starts switched off, so that finding it on later shows that the selection did it.
        camera.Enabled = false;
        cam.AddComponent<AudioListener>().Enabled = false;
        zoom = cam.AddComponent<Camera_Zoom_CS>();
        avoid = cam.AddComponent<Camera_Avoid_Obstacle_CS>();
        e.EndBuild();
        host.Step();
        top.BroadcastMessage("Selected", true);
    }

    /// <summary>
    /// The host goes first, then the static settings are put back. DragH has no stored value and
    /// simply returns to zero.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
        General_Settings_CS.Camera_Use_Clamp = storedClamp;
        General_Settings_CS.Camera_Simulate_Head_Physics = storedHead;
        General_Settings_CS.Mouse_Look_Speed = storedLook;
        Halvard_UIMobileButtons.DragH = 0f;
    }

    [Fact]
    public void Selection_turns_the_camera_on_and_the_pivot_leaves_the_hull_to_follow_the_point()
    {
        Assert.True(camera.Enabled);
        Assert.Equal("MainCamera", camera.Tag);
        Assert.Equal(top.Transform, manager.Transform.Parent);
        // Without the pop-up's lift the pivot's height is the point's alone: hull at (5, 0, 0)
        // plus point at (0, 3, 0) gives (5, 3, 0).
        popUp.Enabled = false;
        top.Transform.Find("MainBody")!.LocalPosition = new Vector3(5f, 0f, 0f);
        host.Step();
        Assert.Equal(new Vector3(5f, 3f, 0f), manager.Transform.Position);
        top.BroadcastMessage("Selected", false);
        Assert.False(camera.Enabled);
    }

    /// <summary>
    /// The angle starts at 10 and a positive one looks down. An input of −5 adds 5 degrees a frame,
    /// so 50 frames reach 10 + 250 = 260 with the clamp off, while the clamp holds the angle
    /// between −10 and 90.
    /// </summary>
    [Theory]
    [InlineData(true, -5f, 90f)]
    [InlineData(true, 5f, -10f)]
    [InlineData(false, -5f, 260f)]
    public void The_vertical_angle_stays_within_the_clamp_unless_it_is_off(bool clamp, float verticalInput, float expected)
    {
        General_Settings_CS.Camera_Use_Clamp = clamp;
        for (int i = 0; i < 50; i++)
        {
            rotation.Vertical_Input = verticalInput;
            host.Engine.RunFrame(0.02f);
        }
        Assert.Equal(expected, rotation.Target_Angles.Z, 2);
    }

    /// <summary>
    /// With a single point the index comes round to 0 again, and both the camera and the zoom's
    /// target must return to the point's 30, or the zoom would pull the view away again.
    /// </summary>
    [Fact]
    public void Switching_with_one_point_puts_its_view_back()
    {
        camera.FieldOfView = 12f;
        manager.Switch_Camera_Point();
        Assert.Equal(0, manager.Index);
        Assert.Equal(30f, camera.FieldOfView);
        Assert.Equal(30f, zoom.Target_FOV);
    }

    [Theory]
    [InlineData(-0.5f, 5f)]
    [InlineData(0.5f, 60f)]
    public void Zooming_stops_at_the_field_of_view_limits(float input, float limit)
    {
        // The wheel value is −input / 2, so an input of 0.5 becomes −0.25, which widens the view.
        // The invariant culture keeps a decimal point in the JSON on machines that write a comma.
        var device = new ScriptedInputDevice(InputScript.Parse("[{\"t\": 0, \"axis\": {\"Mouse ScrollWheel\": " + (-input / 2f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}]"), host.Engine.Log);
        // Brings the entry at time 0 into force; the wheel then stays turned for all 30 steps,
        // long enough to run into the limit.
        device.Advance(0f);
        host.Engine.Input.Device = device;
        host.Step(30);
        Assert.Equal(limit, zoom.Target_FOV, 3);
    }

    /// <summary>
    /// The lift is the share of the way from 40 down to 10: at 25 it is (40 − 25) / 30 = 0.5. At 5
    /// the view is past the goal and the lift stays at 1.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(25f, 0.5f)]
    [InlineData(10f, 1f)]
    [InlineData(5f, 1f)]
    public void Narrowing_the_view_lifts_the_pivot_along_the_curve(float fov, float lift)
    {
        popUp.PopUp_Start_FOV = 40f;
        popUp.PopUp_Goal_FOV = 10f;
        // The zoom would otherwise steer the field of view back to its own target.
        zoom.Enabled = false;
        camera.FieldOfView = fov;
        host.Step(10);
        Assert.Equal(lift, popUp.Current_Height, 3);
        Assert.Equal(3f + lift, manager.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Puts a wall across the middle of the camera's arm. It is turned with the pivot, so its thin
    /// side lies along the arm and its near face is 5 − 0.25 = 4.75 from the pivot. The pop-up is
    /// off so that the pivot does not rise after the wall is placed.
    /// </summary>
    private GameObject Wall()
    {
        popUp.Enabled = false;
        var wall = host.Engine.CreateObject("Wall");
        wall.Transform.Position = manager.Transform.Position + Vector3.Transform(new Vector3(5f, 0f, 0f), manager.Transform.Rotation);
        wall.Transform.Rotation = manager.Transform.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 20f, 20f);
        return wall;
    }

    [Fact]
    public void Short_obstructions_add_up_until_the_lag_is_passed_and_then_the_camera_comes_in()
    {
        var wall = Wall();
        host.Step(3);
        wall.SetActive(false);
        host.Step(3);
        Assert.False(avoid.Is_Avoiding);
        Assert.Equal(10f, avoid.Current_Distance);
        // Three more steps are enough only because the first three still count: four in a row from
        // nothing do not pass the lag, six do.
        wall.SetActive(true);
        host.Step(3);
        Assert.True(avoid.Is_Avoiding);
        host.Step(20);
        // The upper bound sits just beyond the wall's near face at 4.75.
        Assert.InRange(avoid.Current_Distance, General_Settings_CS.Camera_Avoid_Min_Dist, 4.8f);
        wall.SetActive(false);
        host.Step(20);
        Assert.False(avoid.Is_Avoiding);
        Assert.Equal(10f, avoid.Current_Distance);
    }

    [Fact]
    public void A_camera_that_would_stand_inside_an_obstacle_comes_out_in_front_of_it_in_the_same_step_and_back_when_it_goes()
    {
        popUp.Enabled = false;
        var block = host.Engine.CreateObject("Block");
        // Centred on the camera itself and 4 deep, the block covers 8 to 12 along the arm. The
        // camera must stop its own radius short of 8, after a single step and so without the lag.
        block.Transform.Position = manager.Transform.Position + Vector3.Transform(new Vector3(10f, 0f, 0f), manager.Transform.Rotation);
        block.Transform.Rotation = manager.Transform.Rotation;
        block.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 4f);
        host.Step(1);
        Assert.True(avoid.Is_Avoiding);
        Assert.InRange(avoid.Current_Distance, 7.9f - Camera_Avoid_Obstacle_CS.Camera_Radius, 8.01f - Camera_Avoid_Obstacle_CS.Camera_Radius);
        block.SetActive(false);
        host.Step(20);
        Assert.False(avoid.Is_Avoiding);
        Assert.Equal(10f, avoid.Current_Distance);
    }

    [Fact]
    public void The_own_tank_never_counts_as_an_obstacle()
    {
        // Lies across the arm as the wall does, but under the tank's top object, which is what
        // exempts it. Thirty steps are far more than the lag.
        var shield = host.Engine.CreateObject("Shield", top.Transform);
        shield.Transform.Position = manager.Transform.Position + Vector3.Transform(new Vector3(5f, 0f, 0f), manager.Transform.Rotation);
        shield.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 6f);
        host.Step(30);
        Assert.False(avoid.Is_Avoiding);
    }

    [Fact]
    public void A_rotation_rig_without_a_camera_reports_it_and_removes_its_object()
    {
        // No camera belongs to this object, so the component logs the error and its object is gone
        // within two steps.
        var lonely = host.Engine.CreateObject("Pivot");
        lonely.AddComponent<Camera_Rotation_CS>();
        host.Step(2);
        Assert.Contains(host.Errors, e => e.Contains("'Camera_Rotation_CS' cannot find the main camera."));
        Assert.False(lonely.IsAlive);
    }

    /// <summary>Where the rig looks: along the pivot's −x axis.</summary>
    private Vector3 View => Vector3.Transform(-Vector3.UnitX, manager.Transform.Rotation);

    /// <summary>
    /// Degrees above the horizon for a unit vector. Rounding can push Y just past 1, where Asin
    /// would give NaN, hence the clamp.
    /// </summary>
    private static float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(v.Y, -1f, 1f)) * Maths.Rad2Deg;

    /// <summary>
    /// The first four rows look level in four directions round the tank. The last aims 45° up and
    /// ends at 10°, the clamp's upward limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f)]
    [InlineData(0f, 1f, 1f, 10f)]
    public void Looking_at_a_point_turns_the_view_onto_it(float x, float y, float z, float pitch)
    {
        popUp.Enabled = false;
        var direction = Vector3.Normalize(new Vector3(x, 0f, z));
        rotation.Look_At_Target(manager.Transform.Position + new Vector3(x, y, z) * 20f);
        host.Step(20);
        var view = View;
        var flat = Vector3.Normalize(new Vector3(view.X, 0f, view.Z));
        // Compares headings only, with the height taken out; 0.999 allows about 2.5° of error.
        Assert.True(Vector3.Dot(flat, direction) > 0.999f, $"the view points along {view}");
        // Level points sit a little above the middle of the view; a high one is as high as the clamp allows.
        Assert.Equal(pitch == 0f ? -camera.FieldOfView * General_Settings_CS.Aiming_Offset : pitch, Pitch(view), 1);
    }

    /// <summary>
    /// Sets the rotation type before switching: with one point the switch selects that same point
    /// again, now with type 2. The hull is tilted last.
    /// </summary>
    private void First_Person_Head(float pitch, float roll)
    {
        General_Settings_CS.Camera_Simulate_Head_Physics = true;
        manager.Camera_Points[0].Rotation_Type = 2;
        manager.Switch_Camera_Point();
        hull.Transform.LocalEulerAngles = new Vector3(-pitch, 0f, roll);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(-12f, 0f)]
    [InlineData(0f, 8f)]
    [InlineData(6f, -6f)]
    public void In_first_person_the_head_comes_level_with_the_horizon_when_the_hull_tilts_and_stays_there(float pitch, float roll)
    {
        First_Person_Head(pitch, roll);
        host.Step(100);
        // The pivot's z axis runs sideways across the view, so its pitch is the view's roll.
        var side = Vector3.Transform(Vector3.UnitZ, manager.Transform.Rotation);
        Assert.InRange(Pitch(View), -0.5f, 0.5f);
        Assert.InRange(Pitch(side), -0.5f, 0.5f);
        // A second hundred steps shows that the level view holds and does not drift off or swing
        // back.
        host.Step(100);
        Assert.InRange(Pitch(View), -0.5f, 0.5f);
    }

    // 100 px at 0.15° a pixel: 15° at the camera point's own 30°, half that zoomed in to 15°; nothing with the cursor free.
    [Theory]
    [InlineData(30f, 0.02f, true, 15f)]
    [InlineData(30f, 0.04f, true, 15f)]
    [InlineData(30f, 0.01f, true, 15f)]
    [InlineData(15f, 0.02f, true, 7.5f)]
    [InlineData(30f, 0.02f, false, 0f)]
    public void Mouse_motion_turns_the_view_by_degrees_per_pixel_at_any_frame_time_slower_when_zoomed_in(float fov, float frameTime, bool captured, float turned)
    {
        camera.FieldOfView = fov;
        zoom.Enabled = false;
        host.Engine.Input.CursorLock = captured ? CursorLockMode.Locked : CursorLockMode.None;
        float start = rotation.Target_Angles.Y;
        // The 30 and 70 pixels arrive at separate times. Even at 0.01 a frame the loop reaches
        // 0.19, past the second entry at 0.05, so every row gets all 100 pixels and the turn must
        // not depend on frame time.
        var device = new ScriptedInputDevice(InputScript.Parse("""[{"t": 0, "mouse": {"dx": 30}}, {"t": 0.05, "mouse": {"dx": 70}}]"""), host.Engine.Log);
        host.Engine.Input.Device = device;
        for (int i = 0; i < 20; i++)
        {
            device.Advance(i * frameTime);
            host.Step(1, frameTime);
        }
        Assert.Equal(turned, rotation.Target_Angles.Y - start, 3);
    }

    [Fact]
    public void The_field_of_view_follows_a_zoom_smoothly_but_within_a_few_frames()
    {
        // The wheel is turned for one step only: the target goes from 30 to 45 at once, while the
        // camera has left 30 but not yet arrived.
        var device = new ScriptedInputDevice(InputScript.Parse("""[{"t": 0, "axis": {"Mouse ScrollWheel": -0.25}}, {"t": 0.01, "axis": {"Mouse ScrollWheel": 0}}]"""), host.Engine.Log);
        device.Advance(0f);
        host.Engine.Input.Device = device;
        host.Step();
        Assert.Equal(45f, zoom.Target_FOV, 3);
        Assert.InRange(camera.FieldOfView, 30.5f, 44f);
        // Passes the entry at 0.01 that lets go of the wheel; otherwise the target would keep
        // growing during the next ten steps.
        device.Advance(0.02f);
        host.Step(10);
        Assert.Equal(45f, zoom.Target_FOV, 3);
        Assert.InRange(camera.FieldOfView, 44.5f, 45.01f);
    }

    [Fact]
    public void An_obstruction_shorter_than_the_lag_leaves_the_camera_out()
    {
        Wall();
        // Four steps are still within the lag and six are past it, which brackets it without
        // fixing the exact step.
        host.Step(4);
        Assert.False(avoid.Is_Avoiding);
        Assert.Equal(10f, avoid.Current_Distance);
        host.Step(2);
        Assert.True(avoid.Is_Avoiding);
    }
}
