/*
 * Steps a headless host to check how Wheel_Resize_CS grows a wheel frame by frame, when it removes
 * itself, and that a Pause message halts it.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class WheelResizeTests
{
    [Fact]
    public void A_wheel_grows_a_fixed_step_a_frame_reaches_full_size_on_the_tenth_and_loses_its_resizer()
    {
        using var host = new HeadlessHost();
        var wheel = host.Engine.CreateObject("Wheel");
        var resize = wheel.AddComponent<Wheel_Resize_CS>();
        var scales = new List<float>();
        for (int frame = 1; frame <= 10; frame++)
        {
            // Frame steps are not scaled by time: a long frame grows the wheel no faster.
            host.Step(1, frame % 2 == 0 ? 0.1f : 0.01f);
            // Read after each step, so index 0 holds the size after one frame: 0.55 there and 0.95
            // at index 8 mean a step of 0.05.
            scales.Add(wheel.Transform.LocalScale.X);
            if (frame < 10) Assert.True(resize.IsAlive, $"gone after frame {frame}");
        }
        Assert.Equal(0.55f, scales[0], 4);
        Assert.Equal(0.95f, scales[8], 4);
        Assert.Equal(Vector3.One, wheel.Transform.LocalScale);
        Assert.False(resize.IsAlive);
    }

    [Fact]
    public void A_paused_wheel_stops_growing()
    {
        using var host = new HeadlessHost();
        var wheel = host.Engine.CreateObject("Wheel");
        wheel.AddComponent<Wheel_Resize_CS>();
        host.Step();
        wheel.SendMessage("Pause", true);
        host.Step(5);
        // One step came before the pause; five more would have given 0.80.
        Assert.Equal(0.55f, wheel.Transform.LocalScale.X, 4);
    }
}
