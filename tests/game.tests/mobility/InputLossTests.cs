using System.Numerics;
using Marrowind.Tarvok;

namespace Tankbattle.Game.Tests;

/// <summary>A tank the player leaves for another tank stops as if every key and stick were let go.</summary>
public class InputLossTests
{
    /// <summary>Driving orders by input type: the gears shifted up, W held, both triggers squeezed.</summary>
    public static TheoryData<int, string, string> Orders => new()
    {
        { 0, """{"t": 0.1, "down": "W"}, {"t": 0.15, "up": "W"}, {"t": 0.2, "down": "W"}, {"t": 0.25, "up": "W"}, {"t": 0.3, "down": "W"}, {"t": 0.35, "up": "W"}""", "" },
        { 2, """{"t": 0.1, "down": "W"}""", """{"t": 3.2, "up": "W"}""" },
        { 4, """{"t": 0.1, "axis": {"Trigger L": 1.0}}, {"t": 0.1, "axis": {"Trigger R": 1.0}}""", """{"t": 3.2, "axis": {"Trigger L": 0.0}}, {"t": 3.2, "axis": {"Trigger R": 0.0}}""" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_tank_left_behind_stops_and_sets_its_parking_brake(int inputType, string drive, string release)
    {
        using var world = new DriveWorld(inputType);
        world.FlatGround();
        var first = world.Tank("medium", new Vector3(0f, 0.1f, 0f), id: 1);
        var second = world.Tank("medium", new Vector3(12f, 0.1f, 0f), id: 2);
        world.Run(1f);
        string release2 = release.Length > 0 ? ", " + release : "";
        world.Play($$"""[{{drive}}, {"t": 3.0, "down": "KeypadPlus"}, {"t": 3.05, "up": "KeypadPlus"}{{release2}}]""");
        world.Run(3.1f);
        Assert.True(first.Speed > 3f, $"the first tank drove at {first.Speed:0.0} m/s");
        world.Run(5f);
        Assert.True(first.Speed < 0.3f, $"the first tank still runs at {first.Speed:0.0} m/s");
        Assert.True(first.Drive.Parking_Brake);
        Assert.Equal(0, first.Drive.Current_Step);
        // The tank taken over goes by what is held now: nothing, once the order is let go.
        Assert.True(second.Speed < 0.3f && second.Drive.Parking_Brake, $"the second tank runs at {second.Speed:0.0} m/s");
    }
}
