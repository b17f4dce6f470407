/*
 * Drives a tank with scripted gamepad input and checks that full throttle and triggers do not
 * switch the camera point, while the camera button does.
 */
using System.Numerics;
using Marrowind.Tarvok;

namespace Tankbattle.Game.Tests;

public class GamepadCameraTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Full_throttle_leaves_the_view_alone_and_the_camera_button_switches_it_once_per_press(int inputType)
    {
        using var world = new DriveWorld(inputType);
        world.FlatGround();
        var tank = world.Tank("medium", new Vector3(0f, 0.05f, -100f));
        var rig = tank.Top.GetComponentInChildren<Camera_Points_Manager_CS>()!;
        world.Run(1f);
        world.Play("""
            [{"t": 0, "axis": {"Vertical": 1, "Trigger L": 1, "Trigger R": 1}}, {"t": 1.0, "down": "Pad1Button1"}, {"t": 1.3, "up": "Pad1Button1"}, {"t": 1.5, "down": "Pad1Button1"}, {"t": 1.52, "up": "Pad1Button1"}]
            """);
        // Stops just before the press at 1.0. The next run covers a hold of 0.3 seconds, which
        // must count once, and the last a short press that returns to the first point.
        world.Run(0.98f);
        Assert.Equal(0, rig.Index);
        Assert.True(tank.Speed > 1f);
        world.Run(0.4f);
        Assert.Equal(1, rig.Index);
        world.Run(0.4f);
        Assert.Equal(0, rig.Index);
    }
}
