/*
 * Runs the menu camera over a flat ground box, with the test class itself acting as the input
 * device. Tests set the button, axis and interface fields, the engine reads them through Poll on
 * its next frame, and the camera's transform, size and target are then compared. Movement and zoom
 * are limited per second, so the expected values depend on the number of steps and the 0.02 second
 * frame.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Cameras;

/// <summary>The menu's orthographic overview camera: turning, zooming and moving to a clicked point.</summary>
public class MenuCameraTests : IDisposable, IInputDevice
{
    private readonly HeadlessHost host = new();
    private readonly Menu_Camera_CS menuCamera;
    private readonly Camera camera;
    private bool right, middle;
    private float mouseX, mouseY, wheel;
    private bool overInterface;

    public MenuCameraTests()
    {
        host.Engine.Input.Device = this;
        // The lambda reads the field at each call, so a test can move the pointer on or off the
        // interface between steps.
        host.Engine.Input.PointerOverInterface = _ => overInterface;
        var ground = host.Engine.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // The box is 1 high and centred at -0.5, so its upper face lies at y = 0, the height a
        // click is expected to hit.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        host.Engine.BeginBuild();
        var go = host.Engine.CreateObject("Menu_Camera");
        go.Transform.Position = new Vector3(0f, 50f, 0f);
        go.Transform.EulerAngles = new Vector3(60f, 0f, 0f);
        camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 100f;
        menuCamera = go.AddComponent<Menu_Camera_CS>();
        host.Engine.EndBuild();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Writes the current fields into a cleared snapshot, so a button released in a test is also
    /// released in the next frame. The pointer stays at one place; right and middle button follow
    /// the left one in the key codes.
    /// </summary>
    void IInputDevice.Poll(InputSnapshot state)
    {
        state.Reset();
        state.MousePosition = new Vector2(640f, 360f);
        state.Keys[KeyCode.Mouse0 + 1] = right;
        state.Keys[KeyCode.Mouse0 + 2] = middle;
        state.VirtualAxes["Mouse X"] = mouseX;
        state.VirtualAxes["Mouse Y"] = mouseY;
        state.VirtualAxes["Mouse ScrollWheel"] = wheel;
    }

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(-5f, 90f)]
    public void Turning_with_the_right_button_keeps_the_pitch_within_1_and_90_degrees(float mouseYAxis, float pitch)
    {
        right = true;
        mouseX = 1f;
        mouseY = mouseYAxis;
        host.Step(30);
        var e = menuCamera.Transform.EulerAngles;
        Assert.Equal(pitch, e.X, 0.01f);
        // The yaw grows by 120 over 30 frames, 4 degrees a frame for a mouse movement of 1.
        Assert.Equal(120f, e.Y, 0.01f);
        // Without the button nothing turns.
        right = false;
        host.Step(5);
        Assert.Equal(e, menuCamera.Transform.EulerAngles);
    }

    [Fact]
    public void The_wheel_zooms_only_with_the_right_button_within_10_and_1280_and_at_most_640_a_second()
    {
        // The right button is not held yet, so five frames of wheel must leave the size at 100.
        wheel = 1f;
        host.Step(5);
        Assert.Equal(100f, camera.OrthographicSize);
        right = true;
        host.Step();
        right = false;
        wheel = 0f;
        // One frame is enough to send the target to the lower limit; only the approach of the
        // actual size is slowed.
        Assert.Equal(Menu_Camera_CS.Min_Size, menuCamera.Target.Size);
        host.Step();
        // The frame of the scroll already moved the size, so two steps of 640 * 0.02 = 12.8 have
        // been taken: 100 - 25.6 = 74.4.
        Assert.Equal(100f - 2f * 640f * 0.02f, camera.OrthographicSize, 0.001f);
        host.Step(10);
        Assert.Equal(10f, camera.OrthographicSize, 0.001f);
        right = true;
        wheel = -3f;
        host.Step(5);
        Assert.Equal(Menu_Camera_CS.Max_Size, menuCamera.Target.Size);
    }

    [Fact]
    public void A_middle_click_on_the_ground_moves_the_camera_there_unless_the_pointer_is_on_the_interface()
    {
        // A full press and release over the interface must leave the target at the starting
        // position.
        overInterface = true;
        middle = true;
        host.Step();
        middle = false;
        host.Step();
        Assert.Equal(new Vector3(0f, 50f, 0f), menuCamera.Target.Position);
        overInterface = false;
        middle = true;
        host.Step();
        middle = false;
        var aim = menuCamera.Target.Position;
        Assert.Equal(0f, aim.Y, 0.01f);
        // From a height of 50 with a pitch of 60, the middle of the view meets the ground at 50 /
        // tan 60, about 28.9 ahead; the check asks only for more than 20.
        Assert.True(aim.Z > 20f, $"the click aimed at {aim}");
        // The click's own frame already takes the first step, as far as the size times 5 a second allows.
        Assert.Equal(100f * 5f * 0.02f, Vector3.Distance(new Vector3(0f, 50f, 0f), menuCamera.Transform.Position), 0.01f);
        host.Step(200);
        Assert.Equal(aim, menuCamera.Transform.Position);
    }
}
