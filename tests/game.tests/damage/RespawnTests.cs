/*
 * Tests when a destroyed tank comes back, where it is placed, and when its wreck is taken away.
 * The constructor prepares a host, a fake input device and a JSON template; Tank instantiates that
 * template and applies per-test settings before the build closes. Tests then kill tanks with
 * infinite damage, run simulated time to just before and just after a deadline, and count journal
 * entries. A respawn replaces the children but keeps the top object and its controller, so Centre
 * and Hull search again on every call and their results must not be kept across a respawn.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>Respawning and removal of small code-built tanks on flat ground, with a spawn-point pack and a target to keep away from.</summary>
public sealed class RespawnTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly HeldDevice device = new();
    private readonly Template template;

    private Engine E => host.Engine;

    public RespawnTests()
    {
        E.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        Layer_Settings_CS.Layers_Collision_Settings(E.Physics);
        E.Input.Device = device;
        // The root carries identity, multipliers and the respawn controller, and MainBody holds
        // everything else. A tank therefore has a single child, which a later test uses to detect
        // leftovers. The turret is given by a path from the template's root, so each instance
        // points at its own turret.
        template = E.Content.AddTemplate("Box_Tank", JsonNode.Parse("""
            {
              "name": "Box_Tank",
              "components": [ { "type": "ID_Settings_CS" }, { "type": "Special_Settings_CS" }, { "type": "Respawn_Controller_CS" } ],
              "children": [
                {
                  "name": "MainBody", "layer": 11, "position": [0, 0.5, 0],
                  "components": [
                    { "type": "Rigidbody", "Mass": 1000 },
                    { "type": "BoxCollider", "Size": [3, 1, 5] },
                    { "type": "Damage_Control_Center_CS", "MainBody_HP": 1000,
                      "Turret_Props": [ { "turretBaseTransform": { "ref": "/MainBody/Turret_Base" }, "hitPoints": 500, "damageThreshold": 0 } ] }
                  ],
                  "children": [ { "name": "Turret_Base", "position": [0, 1, 0] } ]
                }
              ]
            }
            """)!.AsObject());
        E.BeginBuild();
        var ground = E.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        E.EndBuild();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// setUp runs before EndBuild, so a multiplier set there is in place when the tank first
    /// starts. The template is assigned before setUp, which leaves the caller free to replace it.
    /// </summary>
    private Respawn_Controller_CS Tank(string name, Vector3 at, int id = 0, Action<Respawn_Controller_CS>? setUp = null)
    {
        E.BeginBuild();
        var top = E.Content.Instantiate(template, at, Quaternion.Identity);
        top.Name = name;
        top.GetComponent<ID_Settings_CS>()!.Tank_ID = id;
        var respawn = top.GetComponent<Respawn_Controller_CS>()!;
        respawn.This_Prefab = template;
        setUp?.Invoke(respawn);
        E.EndBuild();
        return respawn;
    }

    private static Damage_Control_Center_CS Centre(Respawn_Controller_CS tank) => tank.GetComponentInChildren<Damage_Control_Center_CS>()!;

    private static Vector3 Hull(Respawn_Controller_CS tank) => tank.GetComponentInChildren<Rigidbody>()!.Position;

    private static void Kill(Respawn_Controller_CS tank) => Centre(tank).Receive_Damage(float.PositiveInfinity, 0, 0);

    /// <summary>
    /// Every point has x = 100 and y = 0.2 and only z differs, so a test can tell from the hull's z
    /// which point was taken. With no arguments the pack is empty.
    /// </summary>
    private Transform Pack(params float[] zs)
    {
        var pack = E.CreateObject("Spawn_Points");
        for (int i = 0; i < zs.Length; i++)
        {
            var p = E.CreateObject($"Point_{i}", pack.Transform);
            p.Transform.Position = new Vector3(100f, 0.2f, zs[i]);
        }
        return pack.Transform;
    }

    private int Count(JournalKind kind) => GameJournal.Of(E).CountOf(kind);

    [Fact]
    public void A_tank_respawns_at_the_farthest_point_twice_with_its_multiplier_once_then_its_wreck_is_removed()
    {
        var target = Tank("Target", Vector3.Zero);
        var pack = Pack(-10f, 40f, 40f);
        // The target's hull is at (0, 0.5, 0): point distances from it are about 100.5, 107.7 and 107.7.
        var tank = Tank("Tank", new Vector3(-50f, 0f, 0f), id: 4, r =>
        {
            r.Respawn_Times = 2;
            r.Remove_After_Death = true;
            r.Respawn_Point_Pack = pack;
            r.Respawn_Target = target.Transform;
            r.GetComponent<Special_Settings_CS>()!.Defence_Multiplier = 2f;
        });
        host.Step();
        // The template's 1000 hit points times the defence multiplier of 2.
        Assert.Equal(2000f, Centre(tank).MainBody_HP);
        for (int round = 1; round <= 2; round++)
        {
            Kill(tank);
            Assert.Equal("Finish", tank.GameObject.Tag);
            // The default interval is 10 seconds: at 9.9 the count still stands at the previous
            // round's, and by 10.1 it has gone up by one.
            host.Run(9.9f);
            Assert.Equal(round - 1, Count(JournalKind.Respawned));
            host.Run(0.2f);
            Assert.Equal(round, Count(JournalKind.Respawned));
            // The rebuilt parts get one step to start before their hit points are read.
            host.Step();
            var c = Centre(tank);
            Assert.False(c.isDead);
            // Hull 1000 × 2 and turret 500 × 2. If the multiplier were applied again to values
            // already multiplied, the second round would show 4000 and 2000.
            Assert.Equal((2000f, 2000f, 1000f), (c.MainBody_HP, c.Initial_Body_HP, c.Turret_Props[0].hitPoints));
            Assert.Equal(GameObject.Untagged, tank.GameObject.Tag);
            Assert.Equal(4, tank.GetComponent<ID_Settings_CS>()!.Tank_ID);
            Assert.Equal(2 - round, tank.Respawn_Times);
            // Two points share the greatest distance, and both have z = 40, so the result is the
            // same whichever is picked.
            Assert.Equal(40f, Hull(tank).Z, 0.5f);
            // A second child would mean that the old hull had survived the rebuild.
            Assert.Single(tank.Transform.Children);
        }
        // No respawns are left, so this death leads to removal, 30 seconds later by default: the
        // tank is still found at 29.9 and gone at 30.1.
        Kill(tank);
        host.Run(29.9f);
        Assert.NotNull(E.Find("Tank"));
        host.Run(0.2f);
        Assert.Null(E.Find("Tank"));
        Assert.Equal(1, Count(JournalKind.Removed));
        Assert.Equal(0, tank.Respawn_Times);
        Assert.Equal(2, Count(JournalKind.Respawned));
    }

    [Fact]
    public void A_living_tank_on_the_point_holds_the_respawn_back_in_one_second_steps()
    {
        var tank = Tank("Tank", new Vector3(0f, 0f, 0f), setUp: r => r.Respawn_Times = 1);
        // Both hulls are 3 wide, so with centres 3 apart they meet at x = 1.5, close enough to
        // block the point.
        var blocker = Tank("Blocker", new Vector3(3f, 0f, 0f));
        host.Step();
        Kill(tank);
        // The point is tested at about 10, 11 and 12 seconds, and the blocker fails each test.
        host.Run(12.5f);
        Assert.Equal(0, Count(JournalKind.Respawned));
        blocker.GetComponentInChildren<Rigidbody>()!.Position = new Vector3(40f, 0.5f, 0f);
        // Now at 12.9 seconds the place is free, but nothing happens until the next test near 13,
        // which the following 0.8 seconds cover.
        host.Run(0.4f);
        Assert.Equal(0, Count(JournalKind.Respawned));
        host.Run(0.8f);
        Assert.Equal(1, Count(JournalKind.Respawned));
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    public void A_wreck_on_the_point_is_cleared_once_unless_it_will_respawn_or_is_the_players(int wreckRespawns, bool wreckSelected, bool cleared)
    {
        var tank = Tank("Tank", Vector3.Zero, setUp: r => r.Respawn_Times = 1);
        var wreck = Tank("Wreck", new Vector3(3f, 0f, 0f), setUp: r =>
        {
            r.Respawn_Times = wreckRespawns;
            // Long enough that the wreck cannot come back by itself during the run and blur the
            // counts.
            r.Auto_Respawn_Interval = 1000f;
            // A second collider: the wreck is still removed once.
            var extra = r.Engine.CreateObject("Side_Plate", r.Transform.GetChild(0));
            extra.Layer = Layer_Settings_CS.Body_Layer;
            extra.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 5f);
        });
        host.Step();
        if (wreckSelected) wreck.GameObject.BroadcastMessage("Selected", true);
        Kill(wreck);
        Kill(tank);
        host.Run(10.1f);
        Assert.Equal(cleared ? 1 : 0, Count(JournalKind.Removed));
        // The respawn follows within the same 0.1 seconds as the removal, so clearing a wreck does
        // not cost another one-second wait.
        Assert.Equal(cleared ? 1 : 0, Count(JournalKind.Respawned));
        Assert.Equal(!cleared, E.Find("Wreck") != null);
        // Three more seconds of tests show that a kept wreck stays kept and a cleared one is not
        // removed again.
        host.Run(3f);
        Assert.Equal(cleared ? 1 : 0, Count(JournalKind.Removed));
    }

    [Fact]
    public void The_respawn_key_starts_one_rebuild_however_often_it_is_pressed_or_the_tank_dies_meanwhile()
    {
        // Number 1 is the player's tank when no registry says otherwise.
        var tank = Tank("Tank", Vector3.Zero, id: 1, setUp: r => r.Respawn_Times = 2);
        // Placed so that it overlaps the tank, which keeps the first rebuild pending while the key
        // is pressed again and the tank is killed.
        var blocker = Tank("Blocker", new Vector3(2f, 0f, 0f));
        host.Step();
        for (int i = 0; i < 3; i++)
        {
            device.Keys.Add(General_Settings_CS.Respawn_Key);
            host.Step();
            // Releasing the key for a step makes the next round count as a new press.
            device.Keys.Clear();
            host.Step();
        }
        Assert.True(tank.Is_Respawning);
        Kill(tank);
        blocker.GetComponentInChildren<Rigidbody>()!.Position = new Vector3(40f, 0.5f, 0f);
        // Runs past the 10-second interval, so a second rebuild started by the death would show up
        // here. One respawn is used, taking the count from 2 to 1.
        host.Run(12f);
        Assert.Equal(1, Count(JournalKind.Respawned));
        Assert.Equal(1, tank.Respawn_Times);
        // Three more presses with time to finish each, yet only one respawn is left, so the first
        // uses it up and the others do nothing.
        for (int i = 0; i < 3; i++)
        {
            device.Keys.Add(General_Settings_CS.Respawn_Key);
            host.Run(3f);
            device.Keys.Clear();
            host.Step();
        }
        Assert.Equal(2, Count(JournalKind.Respawned));
        Assert.Equal(0, tank.Respawn_Times);
        // A manual respawn of a living tank rebuilds it with full hit points.
        Assert.False(Centre(tank).isDead);
    }

    [Fact]
    public void Without_points_or_target_the_tank_respawns_where_it_stands_and_without_a_template_not_at_all()
    {
        var target = Tank("Target", new Vector3(0f, 0f, 30f));
        var tank = Tank("Tank", new Vector3(20f, 0f, 0f), setUp: r =>
        {
            r.Respawn_Times = 2;
            // A pack without points gives one warning, and the tank then falls back to its own
            // position.
            r.Respawn_Point_Pack = r.Engine.CreateObject("Empty_Pack").Transform;
            r.Respawn_Target = target.Transform;
        });
        var orphan = Tank("Orphan", new Vector3(-30f, 0f, 0f), setUp: r => r.Respawn_Times = 1);
        // Cleared after the build but before the first step, so the controller starts without a
        // template.
        orphan.This_Prefab = null;
        host.Step();
        Assert.Single(host.Warnings, w => w.Contains("Empty_Pack"));
        // The tank still refers to this target when it respawns, so the rebuild has to cope with a
        // destroyed one.
        E.Destroy(target.GameObject);
        Kill(tank);
        Kill(orphan);
        host.Run(10.2f);
        Assert.Equal(20f, Hull(tank).X, 0.5f);
        Assert.Equal(1, tank.Respawn_Times);
        Assert.Single(host.Errors, e => e == "'The prefab for respawning is not assigned.");
        // A failed respawn does not use one up.
        Assert.Equal(1, orphan.Respawn_Times);
    }

    [Fact]
    public void Removal_spares_only_a_tank_the_registry_selected()
    {
        var chosen = Tank("Chosen", Vector3.Zero);
        var other = Tank("Other", new Vector3(20f, 0f, 0f));
        host.Step();
        chosen.GameObject.BroadcastMessage("Selected", true);
        // The coroutine is started by name, so renaming Remove_Tank breaks this only when the test
        // runs. A delay of 0 makes the decision fall within the next step.
        chosen.StartCoroutine("Remove_Tank", 0f);
        other.StartCoroutine("Remove_Tank", 0f);
        host.Step();
        Assert.NotNull(E.Find("Chosen"));
        Assert.Null(E.Find("Other"));
        // A tank nobody ever told about the selection is not the player's.
        var untold = E.CreateObject("Untold");
        var removal = untold.AddComponent<Respawn_Controller_CS>();
        host.Step();
        removal.StartCoroutine("Remove_Tank", 0f);
        host.Step();
        Assert.Null(E.Find("Untold"));
    }
}
