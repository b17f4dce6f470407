/*
 * Checks the path from destruction to a drivable tank in one simulated run. The test sets up one
 * automatic respawn, kills the tank, waits out the interval, then plays a key press and measures
 * how far the tank gets. Order matters: the start position is read only after the rebuild, so the
 * distance belongs to the new tank.
 */
using System.Numerics;
using Marrowind.Tarvok;

namespace Tankbattle.Game.Tests;

/// <summary>The player's tank rebuilt after its destruction is the player's again: it is told so and drives on the keyboard.</summary>
public class RespawnedPlayerTests
{
    [Fact]
    public void A_respawned_players_tank_is_selected_again_and_drives_on_the_keyboard()
    {
        using var world = new DriveWorld(inputType: 2);
        world.FlatGround();
        var tank = world.Tank("medium", new Vector3(0f, 0.1f, 0f), id: 1);
        var respawn = tank.Top.GetComponent<Respawn_Controller_CS>()!;
        respawn.This_Prefab = world.Engine.Content.FindTemplate("Medium_Tank");
        respawn.Respawn_Times = 1;
        respawn.Auto_Respawn_Interval = 1f;
        world.Run(1f);
        // Infinite damage exceeds any hit points, so the kill does not depend on the medium tank's
        // figures.
        tank.Body.GameObject.GetComponent<Damage_Control_Center_CS>()!.Receive_Damage(float.PositiveInfinity, 0, 0);
        world.Run(3f);
        Assert.Equal(0, respawn.Respawn_Times);
        Assert.False(tank.Body.GameObject.GetComponent<Damage_Control_Center_CS>()!.isDead);
        var start = tank.Position;
        world.Play("""[{"t": 0.1, "down": "W"}]""");
        world.Run(3f);
        Assert.True(Vector3.Distance(start, tank.Position) > 5f, $"the rebuilt tank moved {Vector3.Distance(start, tank.Position):0.0} m on W");
    }
}
