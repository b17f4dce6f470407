/*
 * Places an orbit camera ten units from a target and feeds it mouse input, with the test class
 * itself acting as the engine's input device. Tests set the mouse and held fields, Poll copies
 * them into the snapshot, and each host.Step lets the camera react. Drag wraps a whole gesture.
 * Yaw and Pitch work the angles back out of the camera's position relative to the target, so the
 * checks rest on where the camera really is.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The orbit camera of the turntable, dragged with the mouse acting as a finger.</summary>
public class MouseOrbitTests : IDisposable, IInputDevice
{
    // The drag area of a 1280×720 screen: x 704..1216, y from the bottom 252..540.
    private static readonly Vector2 Inside = new(900f, 400f);
    private static readonly Vector2 Outside = new(300f, 400f);

    private readonly HeadlessHost host = new();
    private readonly MouseOrbit orbit;
    private readonly Transform target;
    private Vector2 mouse = Outside;
    private bool held;

    public MouseOrbitTests()
    {
        host.Engine.Input.Device = this;
        target = host.Engine.CreateObject("Target").Transform;
        target.Position = new Vector3(0f, 1f, 0f);
        host.Engine.BeginBuild();
        var cam = host.Engine.CreateObject("Camera");
        // 10 units away and 20 degrees up on the -Z side, about (0, 4.42, -9.40), so the tests
        // begin at yaw 0 and pitch 20.
        cam.Transform.Position = new Vector3(0f, 1f + 10f * MathF.Sin(20f * Maths.Deg2Rad), -10f * MathF.Cos(20f * Maths.Deg2Rad));
        cam.Transform.LookAt(target.Position);
        orbit = cam.AddComponent<MouseOrbit>();
        orbit.target = target;
        host.Engine.EndBuild();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    void IInputDevice.Poll(InputSnapshot state)
    {
        state.Reset();
        state.MousePosition = mouse;
        state.Keys[KeyCode.Mouse0] = held;
    }

    private void Drag(Vector2 from, Vector2 by)
    {
        // Press, move and release each get their own frame: the press sets where the drag begins,
        // and only the second frame moves with the button down.
        mouse = from;
        held = true;
        host.Step();
        mouse = from + by;
        host.Step();
        held = false;
        host.Step();
    }

    private float Yaw
    {
        get
        {
            var o = orbit.Transform.Position - target.Position;
            // -Z counts as zero because the camera starts there. An offset of x -5 and z -8.66
            // gives -30.
            return MathF.Atan2(o.X, -o.Z) * Maths.Rad2Deg;
        }
    }

    private float Pitch
    {
        get
        {
            var o = orbit.Transform.Position - target.Position;
            return MathF.Atan2(o.Y, new Vector2(o.X, o.Z).Length()) * Maths.Rad2Deg;
        }
    }

    [Fact]
    public void A_drag_inside_the_area_turns_the_view_by_the_pixels_times_the_speed_and_keeps_looking_at_the_target()
    {
        // Dragging right carries the camera round to its left: the model turns the way the hand moves.
        Drag(Inside, new Vector2(100f, 0f));
        // 100 pixels turn 30 degrees, so the rate is 0.3 degrees a pixel.
        Assert.Equal(-30f, Yaw, 0.01f);
        Assert.Equal(20f, Pitch, 0.01f);
        Assert.Equal(10f, Vector3.Distance(orbit.Transform.Position, target.Position), 0.001f);
        var toTarget = Vector3.Normalize(target.Position - orbit.Transform.Position);
        Assert.True(Vector3.Dot(toTarget, orbit.Transform.Forward) > 0.9999f);
        // Dragging down raises the view over the target.
        Drag(Inside, new Vector2(0f, -50f));
        // 50 pixels at 0.3 add 15 degrees to the starting 20.
        Assert.Equal(35f, Pitch, 0.05f);
    }

    [Fact]
    public void A_drag_outside_the_area_and_a_mouse_moved_after_letting_go_leave_the_view_alone()
    {
        var start = orbit.Transform.Position;
        Drag(Outside, new Vector2(200f, 0f));
        Assert.Equal(start, orbit.Transform.Position);
        Drag(Inside, new Vector2(10f, 0f));
        var afterDrag = orbit.Transform.Position;
        // The button is up: moving across the area must not turn the view.
        mouse = Inside + new Vector2(150f, 40f);
        // Both mouse positions lie inside the area, so only the released button keeps the view
        // still.
        host.Step();
        mouse = Inside;
        host.Step();
        Assert.Equal(afterDrag, orbit.Transform.Position);
    }

    [Theory]
    [InlineData(-40f, 75f)]
    [InlineData(40f, 2f)]
    public void The_view_never_goes_over_the_top_nor_under_the_stand(float dragY, float pitch)
    {
        // Twenty drags of 40 pixels at 0.3 ask for 240 degrees, far past either limit, so the
        // pitch must come to rest at the limit itself.
        for (int i = 0; i < 20; i++) Drag(Inside, new Vector2(0f, dragY));
        Assert.Equal(pitch, Pitch, 0.5f);
        Assert.True(Vector3.Dot(orbit.Transform.Up, Vector3.UnitY) > 0f, "the view rolled over");
    }
}
