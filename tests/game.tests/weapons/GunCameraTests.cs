/*
 * Plays scripted keys, wheel and pad input into an aiming rig and checks when the gun sight takes
 * over the view, how it zooms, and which point it hands back to the main camera. Every test calls
 * Build first, because the rig and camera fields stay null until then. HandBackRecorder sits on
 * the main camera's pivot, so its list and counter show which messages reached the rig. The
 * settings touched are static, so their values are read when the test object is created and put
 * back in Dispose.
 */
using System.Globalization;
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>Records what the gun camera tells the main camera rig.</summary>
public class HandBackRecorder : Component
{
    /// <summary>
    /// Points in order of arrival. Assert.Single on this list proves that exactly one hand-over
    /// happened and returns its point.
    /// </summary>
    public readonly List<Vector3> Enabled_At = new();

    public int Disabled;

    /// <summary>
    /// Reached by message name and not by a direct call, so the name and the Vector3 parameter must
    /// match what the gun camera sends.
    /// </summary>
    private void Enable_Camera(Vector3 point) => Enabled_At.Add(point);

    private void Disable_Camera() => Disabled++;
}

public sealed class GunCameraTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the test body, so this holds the value from before a test
    /// changes the setting.
    /// </summary>
    private readonly bool storedWhilePressing = General_Settings_CS.Gun_Camera_While_Pressing;
    private readonly float storedScroll = ScrolVal.scrolValue;
    private WeaponRig rig = null!;
    private Camera mainCamera = null!;
    private Camera gunCamera = null!;
    private Gun_Camera_CS gun = null!;
    private HandBackRecorder recorder = null!;
    private Camera_Rotation_CS rotation = null!;

    public void Dispose()
    {
        rig.Dispose();
        General_Settings_CS.Gun_Camera_While_Pressing = storedWhilePressing;
        ScrolVal.scrolValue = storedScroll;
    }

    /// <summary>The aiming rig with a main camera rig on the hull and a gun camera on the elevating gun.</summary>
    private void Build(int inputType = 0, bool withRig = true)
    {
        // The callback must work through r, since the rig field is assigned only once the
        // constructor has returned.
        rig = new WeaponRig(inputType, r =>
        {
            var e = r.Host.Engine;
            var hull = r.Body.Transform;
            if (withRig)
            {
                var point = e.CreateObject("Camera_Point", hull);
                point.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
                var pivot = e.CreateObject("Camera_Pivot", hull);
                // The pivot's 90 degree yaw turns the camera's local +X offset to the rear of the
                // hull, and the camera's own -90 cancels that yaw, so it starts behind the hull
                // and looks forward.
                pivot.Transform.LocalEulerAngles = new Vector3(0f, 90f, 10f);
                var manager = pivot.AddComponent<Camera_Points_Manager_CS>();
                manager.Camera_Points = new[] { new CameraPoint { Camera_Point = point.Transform, FOV = 30f } };
                rotation = pivot.AddComponent<Camera_Rotation_CS>();
                recorder = pivot.AddComponent<HandBackRecorder>();
                var cam = e.CreateObject("Main_Camera", pivot.Transform);
                cam.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
                cam.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
                mainCamera = cam.AddComponent<Camera>();
                // Camera and listener start switched off, so a test that finds the main camera
                // enabled knows that the rig's scripts turned it on.
                mainCamera.Enabled = false;
                cam.AddComponent<AudioListener>().Enabled = false;
                cam.AddComponent<Camera_Zoom_CS>();
            }
            // Built with or without the main camera rig, so that the sight can also be tested when
            // it has nothing to hand back to.
            var sight = e.CreateObject("Gun_Camera", r.Cannon.Transform);
            sight.Transform.LocalPosition = new Vector3(-0.4f, 0.2f, 0.1f);
            gunCamera = sight.AddComponent<Camera>();
            gun = sight.AddComponent<Gun_Camera_CS>();
        });
        // Runs one frame before the test goes on; the test without a rig relies on it, as it
        // asserts straight after Build.
        rig.Host.Step();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point. A culture that writes 0,04 would break the
    /// JSON.
    /// </summary>
    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives a key-down event and a key-up 0.04 s later, without the enclosing brackets, so that
    /// callers can join several presses into one script.
    /// </summary>
    private static string Press(string key, float at = 0f) =>
        "{\"t\": " + Number(at) + ", \"down\": \"" + key + "\"}, {\"t\": " + Number(at + 0.04f) + ", \"up\": \"" + key + "\"}";

    /// <summary>
    /// A complete script, brackets included, unlike Press. It has no event that sets the axis back,
    /// so the tests play Scroll(0f) to stop the wheel.
    /// </summary>
    private static string Scroll(float value) => "[{\"t\": 0, \"axis\": {\"Mouse ScrollWheel\": " + Number(value) + "}}]";

    /// <summary>
    /// Build adds no listener to the sight object, so this finds one only if the gun camera brought
    /// its own.
    /// </summary>
    private AudioListener Sight_Listener => gun.GetComponent<AudioListener>()!;

    [Fact]
    public void Each_press_of_the_switch_key_toggles_the_gun_sight_and_the_main_view_comes_back_turned_to_the_aimed_point()
    {
        Build();
        Assert.True(mainCamera.Enabled);
        Assert.False(gun.Is_On);
        Assert.False(Sight_Listener.Enabled);

        rig.Play("[" + Press("Mouse1") + "]", 0.1f);
        Assert.True(gun.Is_On);
        Assert.True(Sight_Listener.Enabled);
        Assert.Equal("MainCamera", gunCamera.Tag);
        Assert.False(mainCamera.Enabled);
        Assert.Same(gunCamera, rig.Host.Engine.Rendering.MainCamera);
        Assert.Equal(1, recorder.Disabled);
        // In the sight the aim point stays put; lay the gun well off to the right meanwhile.
        rig.Turret.Speed_Mag = 60f;
        // The bearing is atan(300 / 173), about 60 degrees. At 60 degrees a second, the 4 s played
        // next are ample to get there.
        rig.Aiming.Target_Position = new Vector3(300f, 1.5f, 173f);
        rig.Play("[]", 4f);
        var sight = gun.Transform;
        // Taken before the second press, while the sight is still on. With nothing hit along the
        // view, the hand-over point is expected 2048 units ahead.
        var expected = sight.Position + sight.Forward * 2048f;
        Assert.Equal(60f, Turning.Horizontal_Angle(sight.Forward), 0);

        rig.Play("[" + Press("Mouse1") + "]", 0.04f);
        Assert.False(gun.Is_On);
        Assert.False(Sight_Listener.Enabled);
        Assert.Equal("Untagged", gunCamera.Tag);
        Assert.True(mainCamera.Enabled);
        var handed = Assert.Single(recorder.Enabled_At);
        Assert.True(Vector3.Distance(expected, handed) < 1f, $"handed {handed}, the sight looked at {expected}");
        // The main camera now faces where the gun looked.
        Assert.Equal(60f, Turning.Horizontal_Angle(mainCamera.Transform.Forward), 0);
    }

    [Fact]
    public void In_the_sight_the_reticle_locks_an_enemy_and_the_cancel_key_lets_it_go_while_held()
    {
        Build();
        var enemy = rig.Other_Tank("Enemy", new Vector3(0f, 1.5f, 60f));
        // Play returns the device so that later calls can go on with the same script from a given
        // time: Space goes down at 0.3 and is checked at 0.5, then goes up at 0.6 and is checked
        // at 0.7.
        var device = rig.Play("[" + Press("Mouse1") + """, {"t": 0.3, "down": "Space"}, {"t": 0.6, "up": "Space"}]""", 0.2f);
        Assert.True(gun.Is_On);
        Assert.Equal(enemy.Transform.Find("MainBody"), rig.Aiming.Target_Transform);
        Assert.Equal(1f, rig.Aiming.Turret_Speed_Multiplier);
        rig.Play(device, 0.2f, 0.5f);
        Assert.Null(rig.Aiming.Target_Transform);
        // Cancelling drops the target but leaves reticle aiming on, which is what allows the lock
        // to return after the release.
        Assert.True(rig.Aiming.reticleAimingFlag);
        rig.Play(device, 0.5f, 0.7f);
        Assert.NotNull(rig.Aiming.Target_Transform);
    }

    [Fact]
    public void With_the_hold_setting_the_gun_sight_lasts_exactly_while_the_key_is_held()
    {
        // Set before Build, so the setting is already in place when the sight's components start.
        General_Settings_CS.Gun_Camera_While_Pressing = true;
        Build();
        var device = rig.Play("""[{"t": 0, "down": "Mouse1"}, {"t": 0.8, "up": "Mouse1"}]""", 0.5f);
        Assert.True(gun.Is_On);
        // Stops at 0.78 s, just short of the release at 0.8 s, to show that the sight does not
        // drop out early.
        rig.Play(device, 0.5f, 0.78f);
        Assert.True(gun.Is_On);
        rig.Play(device, 0.78f, 0.9f);
        Assert.False(gun.Is_On);
        Assert.True(mainCamera.Enabled);
    }

    [Fact]
    public void Leaving_the_sight_hands_over_the_point_the_gun_camera_looks_at()
    {
        Build();
        // The wall is 1 unit thick and centred 80 units ahead, so the view meets its near face
        // half a unit before the centre. That is the 0.5 taken off in the assertion.
        var wall = rig.Block("Wall", gun.Transform.Position + gun.Transform.Forward * 80f, new Vector3(40f, 40f, 1f));
        rig.Host.Step();
        // Mode 2 switches the sight on and mode 1 switches it off with a hand-over; no key input
        // is involved.
        gun.Switch_Mode(2);
        gun.Switch_Mode(1);
        var handed = Assert.Single(recorder.Enabled_At);
        Assert.Equal(wall.Transform.Position.Z - 0.5f, handed.Z, 2);
    }

    [Fact]
    public void The_mouse_wheel_zooms_within_the_limits_and_the_view_keeps_its_zoom_for_next_time()
    {
        Build();
        rig.Play("[" + Press("Mouse1") + "]", 0.1f);
        Assert.Equal(10f, gunCamera.FieldOfView);
        // Two seconds of scrolling run into the narrow limit of 2. The target is compared to three
        // places but the camera to one, because the view closes in on the target gradually.
        rig.Play(Scroll(0.2f), 2f);
        Assert.Equal(2f, gun.Target_FOV, 3);
        Assert.Equal(2f, gunCamera.FieldOfView, 1);
        rig.Play(Scroll(-0.2f), 2f);
        Assert.Equal(10f, gun.Target_FOV, 3);
        // A small, short scroll stops between the limits. The view may still be narrowing when it
        // is read, so the settled value may lie below this one but not above it.
        rig.Play(Scroll(0.02f), 0.2f);
        float zoomed = gunCamera.FieldOfView;
        rig.Play(Scroll(0f), 1f);
        float settled = gunCamera.FieldOfView;
        rig.Play("[]", 0.5f);
        Assert.Equal(settled, gunCamera.FieldOfView, 3);
        Assert.InRange(settled, 2f, zoomed);
        Assert.Equal(30f, mainCamera.FieldOfView);

        // The first press leaves the sight and the second, at 0.2 s, enters it again, so an
        // unchanged field of view shows that the zoom outlived the switch.
        rig.Play("[" + Press("Mouse1") + "," + Press("Mouse1", 0.2f) + "]", 0.4f);
        Assert.True(gun.Is_On);
        Assert.Equal(settled, gunCamera.FieldOfView, 3);
    }

    [Theory]
    [InlineData("Pad1Button2", 2f)]
    [InlineData("Pad1Button0", 10f)]
    public void The_pad_zoom_buttons_narrow_and_widen_the_sight_of_the_single_stick_input(string button, float limit)
    {
        Build(inputType: 2);
        Assert.IsType<Gun_Camera_Input_02_For_Single_Stick_Drive_CS>(gun.Input_Script);
        rig.Play("[" + Press("Pad1Button4") + "]", 0.1f);
        Assert.True(gun.Is_On);
        rig.Play("""[{"t": 0, "down": "Pad1Button2"}]""", 0.3f);
        // 0.3 s is 15 frames of 0.02 s, each multiplying the angle by 0.95, which gives about
        // 4.63. The bounds, about 4.40 and 4.88, allow one frame either way.
        Assert.InRange(gun.Target_FOV, 10f * MathF.Pow(0.95f, 16f), 10f * MathF.Pow(0.95f, 14f));
        // The release is listed before the press, so in the row that uses Pad1Button2 again the
        // button ends up held. Replace is used because the braces of the JSON would clash with
        // simple interpolation.
        rig.Play("""[{"t": 0, "up": "Pad1Button2"}, {"t": 0, "down": "BUTTON"}]""".Replace("BUTTON", button, StringComparison.Ordinal), 3f);
        Assert.Equal(limit, gun.Target_FOV, 3);
    }

    /// <summary>
    /// The bar runs from 1 to 120 and maps in reverse onto 10 to 2. Halfway, (60.5 - 1) / 119 =
    /// 0.5, so the angle is 10 - 0.5 * 8 = 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(120f, 2f)]
    [InlineData(60.5f, 6f)]
    public void With_twin_sticks_the_scroll_bar_spans_the_sight_from_widest_to_narrowest(float scrolValue, float fov)
    {
        Build(inputType: 3);
        Assert.IsType<Gun_Camera_Input_03_For_Twin_Stick_Drive_CS>(gun.Input_Script);
        // Twin sticks do not switch by themselves; the on-screen controls do.
        rig.Play("[" + Press("Mouse1") + "]", 0.1f);
        Assert.False(gun.Is_On);
        gun.Switch_Mode(2);
        ScrolVal.scrolValue = scrolValue;
        rig.Play("[]", 1f);
        Assert.Equal(fov, gun.Target_FOV, 3);
        Assert.Equal(fov, gunCamera.FieldOfView, 1);
    }

    [Fact]
    public void An_input_type_without_a_gun_sight_input_leaves_the_sight_off_quietly()
    {
        Build(inputType: 7);
        Assert.Null(gun.Input_Script);
        rig.Play("[" + Press("Mouse1") + "]", 0.5f);
        Assert.False(gun.Is_On);
        // The key press must also do no harm: frames run with a null input script and may not log
        // an error.
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void Deselection_in_the_sight_switches_it_off_without_telling_the_rig()
    {
        Build();
        gun.Switch_Mode(2);
        // The broadcast takes effect at once, so the assertions follow without a frame in between.
        rig.Top.BroadcastMessage("Selected", false);
        Assert.False(gun.Is_On);
        Assert.Equal("Untagged", gunCamera.Tag);
        Assert.Empty(recorder.Enabled_At);
    }

    /// <summary>
    /// The sight is never switched on here, so the selected tank gets its hand-over even from a
    /// sight that is off, while a deselected one gets none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_turret_hands_the_selected_tank_back_to_its_main_camera_before_the_sight_goes(bool selected)
    {
        Build();
        if (!selected) rig.Top.BroadcastMessage("Selected", false);
        rig.Turret.GameObject.BroadcastMessage("Turret_Destroyed_Linkage");
        Assert.Equal(selected ? 1 : 0, recorder.Enabled_At.Count);
        // The hand-over is counted before this frame and the removal checked after it, which keeps
        // the two steps apart.
        rig.Host.Step();
        Assert.False(gun.GameObject.IsAlive);
    }

    [Fact]
    public void Without_a_main_camera_rig_the_gun_camera_warns_and_removes_itself()
    {
        Build(withRig: false);
        // Build has already run the frame in which the warning is logged and the object removed.
        Assert.Contains("'Gun_Camera_CS' cannot find 'Camera_Points_Manager_CS' in the tank.", rig.Host.Warnings);
        Assert.False(gunCamera.GameObject.IsAlive);
    }
}
