/*
 * Checks the axes defined by the loaded input settings, from device state to the value the game
 * reads. Host builds a headless host, loads the settings and plugs in a Device; a test then writes
 * to the device's State, steps the host so that it polls, and reads the axes. State keeps its
 * values between polls, so what a test sets is sent again in later frames until the test changes
 * it.
 */
using System.Numerics;

namespace Tankbattle.Platform.Tests;

public class InputSettingsFileTests
{
    /// <summary>A device whose state the test sets directly.</summary>
    private sealed class Device : IInputDevice
    {
        public InputSnapshot State { get; } = new();

        public void Poll(InputSnapshot state) => State.CopyTo(state);
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost, Device) Host()
    {
        var host = new HeadlessHost();
        host.Engine.Content.LoadInputSettings();
        var d = new Device();
        host.Engine.Input.Device = d;
        return (host, d);
    }

    [Fact]
    public void The_settings_file_names_every_axis_the_game_reads()
    {
        var (host, _) = Host();
        using (host)
        {
            Assert.Empty(host.Errors);
            foreach (var name in new[] { "Horizontal", "Vertical", "Horizontal2", "Vertical2", "Mouse X", "Mouse Y", "Mouse ScrollWheel", "Trigger L", "Trigger R", "Bumper L", "Bumper R" })
                Assert.True(host.Engine.Input.HasAxis(name), $"axis \"{name}\" is missing");
        }
    }

    [Theory]
    [InlineData("D", "Horizontal", 1f)]
    [InlineData("A", "Horizontal", -1f)]
    [InlineData("LeftArrow", "Horizontal", -1f)]
    [InlineData("W", "Vertical", 1f)]
    [InlineData("DownArrow", "Vertical", -1f)]
    [InlineData("Pad1Button4", "Bumper L", 1f)]
    [InlineData("Pad1Button5", "Bumper R", 1f)]
    public void Keys_and_pad_buttons_drive_their_axes(string key, string axis, float expected)
    {
        var (host, d) = Host();
        using (host)
        {
            d.State.Keys[KeyCode.Parse(key)!.Value] = true;
            // Thirty frames let the axis settle, so the check is of its final value and not of how
            // fast it gets there.
            host.Step(30);
            Assert.Equal(expected, host.Engine.Input.GetAxis(axis), 3);
            Assert.Equal(expected, host.Engine.Input.GetAxisRaw(axis), 3);
        }
    }

    /// <summary>
    /// The dead zone cuts small values without rescaling larger ones: 0.1 reads 0, while 0.6 still
    /// reads 0.6.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6f, "Horizontal", 0.6f)]
    [InlineData(1, -0.8f, "Vertical", -0.8f)]
    [InlineData(3, 0.5f, "Vertical2", 0.5f)]
    [InlineData(4, 0.7f, "Trigger L", 0.7f)]
    [InlineData(5, 1f, "Trigger R", 1f)]
    [InlineData(0, 0.1f, "Horizontal", 0f)] // inside the stick's dead zone
    public void Sticks_and_triggers_drive_their_axes(int padAxis, float value, string axis, float expected)
    {
        var (host, d) = Host();
        using (host)
        {
            d.State.PadAxes[padAxis] = value;
            host.Step();
            Assert.Equal(expected, host.Engine.Input.GetAxis(axis), 3);
        }
    }

    [Fact]
    public void The_mouse_axes_read_movement_and_the_wheel()
    {
        var (host, d) = Host();
        using (host)
        {
            d.State.MousePosition = new Vector2(100f, 100f);
            // The pointer first settles at (100, 100) with no motion reported, so the next frame
            // starts from a known place.
            host.Step(2);
            d.State.MousePosition = new Vector2(130f, 80f);
            d.State.MouseMotion = new Vector2(30f, -20f);
            d.State.Scroll = 1f;
            host.Step();
            // The axes read a tenth of the device's figures: 30 gives 3, -20 gives -2 and a scroll
            // of 1 gives 0.1.
            Assert.Equal(3f, host.Engine.Input.GetAxis("Mouse X"), 3);
            Assert.Equal(-2f, host.Engine.Input.GetAxis("Mouse Y"), 3);
            Assert.Equal(0.1f, host.Engine.Input.GetAxis("Mouse ScrollWheel"), 3);

            // The axes follow the mouse, not the pointer: a pointer that jumps (a touch elsewhere) moves them not.
            d.State.MousePosition = new Vector2(600f, 400f);
            // Without this the old motion would be polled again and the axes would still read 3
            // and -2.
            d.State.MouseMotion = Vector2.Zero;
            d.State.Scroll = 0f;
            host.Step();
            Assert.Equal((0f, 0f), (host.Engine.Input.GetAxis("Mouse X"), host.Engine.Input.GetAxis("Mouse Y")));
            // MouseDelta does follow the pointer: from (130, 80) to (600, 400) is (470, 320).
            Assert.Equal(new Vector2(470f, 320f), host.Engine.Input.MouseDelta);
        }
    }
}
