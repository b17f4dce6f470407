/*
 * Sets up two selectable tanks, each with its own camera rig and gun sight, beside a remote camera
 * with three positions, and follows which camera the engine renders as components switch on and
 * off. Tests act through held keys or through the remote camera's fields and methods, then step
 * the host so that the change takes effect. The gun sight outranks the remote camera, which in
 * turn outranks the tank's own view. A second class builds remote cameras without tanks, to cover
 * the choice of input component and incomplete scenes.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The remote camera: taking over from the selected tank's view, the gun sight's priority, positions, target finding.</summary>
public class RemoteCameraTests : IDisposable
{
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly HeadlessHost host = new();
    private readonly HeldDevice device = new();
    private readonly RC_Camera_CS rc;
    private readonly Camera rcCamera;
    private readonly List<Transform> positions = new();
    private readonly List<(GameObject Top, Transform Hull, Camera Main, Gun_Camera_CS Sight)> tanks = new();

    public RemoteCameraTests()
    {
        General_Settings_CS.Input_Type = 0;
        var e = host.Engine;
        e.Input.Device = device;
        e.BeginBuild();
        e.CreateObject("Game_Controller").AddComponent<ID_Manager_CS>();
        // The tanks stand at x = 0 and x = 40.
        for (int i = 1; i <= 2; i++) tanks.Add(Tank(i, new Vector3(i * 40f - 40f, 0f, 0f)));
        var pack = e.CreateObject("RC_Positions");
        // The first and third positions are the same on purpose, so that a tie in distance occurs.
        // Both are 30 from the first tank, sqrt(400 + 100 + 400), and the second is about 64 away.
        foreach (var p in new[] { new Vector3(-20f, 10f, -20f), new Vector3(60f, 10f, -20f), new Vector3(-20f, 10f, -20f) })
        {
            var position = e.CreateObject("Position", pack.Transform);
            position.Transform.Position = p;
            positions.Add(position.Transform);
        }
        var go = e.CreateObject("RC_Camera");
        rcCamera = go.AddComponent<Camera>();
        rcCamera.FieldOfView = 30f;
        go.AddComponent<AudioListener>();
        rc = go.AddComponent<RC_Camera_CS>();
        rc.Position_Pack = pack.Transform;
        e.EndBuild();
        host.Step(2);
    }

    /// <summary>
    /// Builds a tank with an ID, a hull, a one-point camera rig and a gun sight. There is no ground
    /// in the scene, so gravity is off to keep the hull at the given place.
    /// </summary>
    private (GameObject, Transform, Camera, Gun_Camera_CS) Tank(int id, Vector3 at)
    {
        var e = host.Engine;
        var top = e.CreateObject("Tank_" + id);
        top.AddComponent<ID_Settings_CS>().Tank_ID = id;
        var hull = e.CreateObject("MainBody", top.Transform);
        hull.Transform.Position = at;
        hull.AddComponent<Rigidbody>().UseGravity = false;
        var pivot = e.CreateObject("Camera_Pivot", hull.Transform);
        var point = e.CreateObject("Camera_Point", hull.Transform);
        var rig = pivot.AddComponent<Camera_Points_Manager_CS>();
        rig.Camera_Points = new[] { new CameraPoint { Camera_Point = point.Transform, FOV = 40f } };
        var main = e.CreateObject("Main_Camera", pivot.Transform);
        var camera = main.AddComponent<Camera>();
        main.AddComponent<AudioListener>();
        var sight = e.CreateObject("Gun_Camera", hull.Transform);
        sight.AddComponent<Camera>();
        return (top, hull.Transform, camera, sight.AddComponent<Gun_Camera_CS>());
    }

    public void Dispose()
    {
        host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
    }

    /// <summary>
    /// Asks the engine afresh at each use, so it gives the camera that is rendered now and not one
    /// remembered from an earlier step.
    /// </summary>
    private Camera? Seen => host.Engine.Rendering.MainCamera;

    [Fact]
    public void Switched_on_it_takes_the_view_from_the_nearest_position_and_looks_at_the_tank()
    {
        Assert.IsType<RC_Camera_Input_01_Mouse_CS>(rc.Input_Script);
        Assert.Same(tanks[0].Main, Seen);
        Assert.False(rcCamera.Enabled);
        // The key is down for one step and then released, which makes a single press and a single
        // switch.
        device.Keys.Add(General_Settings_CS.RC_Camera_Switch_Key);
        host.Step();
        device.Keys.Clear();
        host.Step();
        Assert.True(rc.Is_Enabled);
        Assert.Same(rcCamera, Seen);
        Assert.False(tanks[0].Main.Enabled);
        // Equal distances: the earlier position wins.
        Assert.Equal(0, rc.Current_Position_Index);
        Assert.Equal(positions[0].Position, rc.Transform.Position);
        var toTank = Vector3.Normalize(tanks[0].Hull.Position - rc.Transform.Position);
        // A dot product near 1 shows that the camera faces the hull and does not merely stand at
        // the right place.
        Assert.True(Vector3.Dot(rc.Transform.Forward, toTank) > 0.999f);
        rc.Switch_RC_Camera();
        host.Step();
        Assert.Same(tanks[0].Main, Seen);
        Assert.False(rcCamera.Enabled);
    }

    [Fact]
    public void The_gun_sight_has_priority_and_leaving_it_gives_the_view_back_to_the_remote_camera()
    {
        rc.Is_Enabled = true;
        host.Step();
        // In this test mode 2 brings the sight up and mode 1 leaves it.
        tanks[0].Sight.Switch_Mode(2);
        host.Step();
        Assert.False(rcCamera.Enabled);
        Assert.False(tanks[0].Main.Enabled);
        Assert.Same(tanks[0].Sight.Gun_Camera, Seen);
        tanks[0].Sight.Switch_Mode(1);
        host.Step();
        Assert.Same(rcCamera, Seen);
        // Leaving the sight must not hand the view to the tank's own camera while the remote
        // camera is on.
        Assert.False(tanks[0].Main.Enabled);

        tanks[0].Sight.Switch_Mode(2);
        host.Step();
        // Switching the remote camera off beneath an active sight must not wake the tank's own
        // camera, because the sight still holds the view.
        rc.Is_Enabled = false;
        host.Step();
        Assert.False(tanks[0].Main.Enabled);
        Assert.False(rcCamera.Enabled);
    }

    [Fact]
    public void It_follows_the_selection_and_keeps_its_position_while_the_player_turns()
    {
        rc.Is_Enabled = true;
        host.Step();
        Assert.Same(tanks[0].Top.GetComponent<ID_Settings_CS>(), rc.Target);
        device.Keys.Add(General_Settings_CS.RC_Camera_Rotate_Key);
        host.Step();
        Assert.True(rc.Is_Turning);
        // Here the hull is about 22 from the second position and 83 from the first, so the camera
        // would change over at once if the held key did not keep it in place.
        tanks[0].Hull.Position = new Vector3(60f, 0f, 0f);
        host.Step();
        Assert.Equal(0, rc.Current_Position_Index);
        device.Keys.Clear();
        host.Step();
        // The move comes in the first step after the key is released.
        Assert.Equal(1, rc.Current_Position_Index);
        Assert.Equal(positions[1].Position, rc.Transform.Position);

        device.Keys.Add(General_Settings_CS.Increase_ID_Key);
        host.Step();
        device.Keys.Clear();
        host.Step();
        Assert.Same(tanks[1].Top.GetComponent<ID_Settings_CS>(), rc.Target);
        // The newly selected tank's own camera must stay off as well, since the remote camera
        // still has the view.
        Assert.False(tanks[1].Main.Enabled);
    }

    [Fact]
    public void A_removed_target_is_dropped_and_a_tank_without_a_rig_is_reported_once()
    {
        rc.Is_Enabled = true;
        host.Step();
        // The second tank loses only its rig and the first is removed whole, so the one tank left
        // to select has nothing for the remote camera to follow.
        var rigObject = tanks[1].Top.GetComponentInChildren<Camera_Points_Manager_CS>()!.GameObject;
        host.Engine.Destroy(rigObject);
        host.Engine.Destroy(tanks[0].Top);
        host.Step();
        // The step before this lets the removal finish, so the search finds the remaining tank,
        // which is then marked as selected by hand.
        foreach (var id in host.Engine.FindObjectsOfType<ID_Settings_CS>()) id.Is_Selected = true;
        host.Step(10);
        Assert.Null(rc.Target);
        // Comparing the complete list proves that ten steps bring the warning once and not once
        // per frame.
        Assert.Equal(new[] { "RC Camera cannot find the target. The current selected tank has no 'Camera_Points_Manager_CS'." }, host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_selected_tank_that_is_removed_is_not_kept_as_the_target()
    {
        rc.Is_Enabled = true;
        host.Step();
        host.Engine.Destroy(tanks[0].Top);
        // The host runs on after the removal, so a target still in use would show up in the
        // errors.
        host.Step(3);
        Assert.Null(rc.Target);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_zoom_stays_within_its_range()
    {
        // With the input component gone at once, the values written to Zoom_Input below are not
        // replaced by the device's.
        host.Engine.DestroyImmediate(rc.Input_Script);
        rc.Is_Enabled = true;
        rc.Min_FOV = 5f;
        // The view starts at 30, and two hundred steps each way are enough to reach both ends: the
        // 5 set here and the component's own 50. The input is written again before each step.
        for (int i = 0; i < 200; i++)
        {
            rc.Zoom_Input = -0.5f;
            host.Step();
        }
        Assert.Equal(5f, rcCamera.FieldOfView, 2);
        for (int i = 0; i < 200; i++)
        {
            rc.Zoom_Input = 0.5f;
            host.Step();
        }
        Assert.Equal(50f, rcCamera.FieldOfView, 2);
    }
}

/// <summary>Remote cameras set up without the usual company.</summary>
public class RemoteCameraSetUpTests
{
    /// <summary>
    /// Builds a remote camera in a scene without tanks, optionally with an ID registry and an empty
    /// position pack. The static input type is changed only while the scene is built and stepped,
    /// then put back before returning. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, RC_Camera_CS Rc) Build(int inputType, bool registry, bool pack)
    {
        int stored = General_Settings_CS.Input_Type;
        General_Settings_CS.Input_Type = inputType;
        var host = new HeadlessHost();
        var e = host.Engine;
        e.BeginBuild();
        if (registry) e.CreateObject("Game_Controller").AddComponent<ID_Manager_CS>();
        var go = e.CreateObject("RC_Camera");
        go.Transform.Position = new Vector3(3f, 4f, 5f);
        go.AddComponent<Camera>();
        var rc = go.AddComponent<RC_Camera_CS>();
        if (pack) rc.Position_Pack = e.CreateObject("Empty_Pack").Transform;
        e.EndBuild();
        host.Step(5);
        General_Settings_CS.Input_Type = stored;
        return (host, rc);
    }

    [Theory]
    [InlineData(0, typeof(RC_Camera_Input_01_Mouse_CS))]
    [InlineData(1, typeof(RC_Camera_Input_01_Mouse_CS))]
    [InlineData(2, typeof(RC_Camera_Input_02_For_Single_Stick_Drive_CS))]
    [InlineData(3, typeof(RC_Camera_Input_03_For_Twin_Sticks_Drive_CS))]
    [InlineData(4, typeof(RC_Camera_Input_02_For_Single_Stick_Drive_CS))]
    [InlineData(10, null)]
    [InlineData(7, null)]
    public void Each_input_type_gets_its_input_and_others_none(int inputType, Type? expected)
    {
        var (host, rc) = Build(inputType, registry: true, pack: false);
        using (host)
        {
            // The null-conditional call turns a missing input component into null, which is what
            // the rows for types 10 and 7 expect, without an error being logged.
            Assert.Equal(expected, rc.Input_Script?.GetType());
            Assert.Equal(inputType is 2 or 4, rc.Use_Analog_Stick);
            Assert.Empty(host.Errors);
        }
    }

    [Theory]
    // input type, camMode at the press, remote camera switched, isCam left set
    [InlineData(2, 0, true, false)]
    [InlineData(2, 1, false, false)]
    [InlineData(3, 1, true, false)]
    [InlineData(3, 0, false, true)]
    public void The_touch_camera_button_switches_the_remote_camera_on_every_second_press(int inputType, int camMode, bool switched, bool isCamLeft)
    {
        // The remote camera begins switched off, so Is_Enabled afterwards shows directly whether
        // this press toggled it.
        var (host, rc) = Build(inputType, registry: true, pack: false);
        using (host)
        {
            // The button state is static, so it is saved first and restored in the finally block
            // even when an assertion fails.
            bool storedCam = Halvard_UIDashboardButton.isCam;
            int storedMode = Halvard_UIDashboardButton.camMode;
            try
            {
                Halvard_UIDashboardButton.isCam = true;
                Halvard_UIDashboardButton.camMode = camMode;
                // Called directly without a step, so the button is read exactly once. Type 2
                // switches at mode 0 and clears the flag in both modes; type 3 switches at mode 1
                // and leaves the flag set at mode 0.
                rc.Input_Script!.Get_Input();
                Assert.Equal(switched, rc.Is_Enabled);
                Assert.Equal(isCamLeft, Halvard_UIDashboardButton.isCam);
            }
            finally
            {
                Halvard_UIDashboardButton.isCam = storedCam;
                Halvard_UIDashboardButton.camMode = storedMode;
            }
        }
    }

    [Fact]
    public void Without_a_registry_the_warning_comes_once_and_an_empty_pack_gives_one_position_where_the_camera_stood()
    {
        var (host, rc) = Build(0, registry: false, pack: true);
        using (host)
        {
            // Build has already run five steps, so a single entry shows that the warning is not
            // repeated.
            Assert.Equal(new[] { "RC Camera cannot find the target. There is no 'ID_Manager_CS' in this scene." }, host.Warnings);
            // With no children in the pack, one position is made at the camera's starting place,
            // and it has no parent.
            var only = Assert.Single(rc.Camera_Positions);
            Assert.Equal("RC_Camera_Position (1)", only.Name);
            Assert.Null(only.Parent);
            Assert.Equal(new Vector3(3f, 4f, 5f), only.Position);
        }
    }
}
