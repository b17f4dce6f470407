/*
 * Checks when destruction triggers and volume triggers fire, how often, and when they let go.
 * Destruction and Volume_Event build the event under test; the tests then wreck, remove or drive
 * tanks through the rig and compare Started, which counts the starts of all events in the rig, a
 * spawn's own included. Trigger_Script tells the rest: it is null once the trigger is spent and
 * set while it is still armed. The last test instead loads a scene file and examines its
 * navigation grid.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Events;

public class TriggerTests : IDisposable
{
    /// <summary>
    /// 50 units from the origin, far outside a volume of size 10, so a tank driven back to zero has
    /// really left it.
    /// </summary>
    private static readonly Vector3 Inside = new(0f, 0f, 50f);

    private readonly EventRig rig = new();

    public void Dispose() => rig.Dispose();

    private int Started => rig.Count(JournalKind.Event_Started);

    /// <summary>
    /// Trigger type 1 watches for destroyed tanks. Operator 0 is AND, where all asks for the full
    /// list and otherwise necessary gives the count; operator 1 is OR, where one tank is enough.
    /// The event itself runs nothing, so its start is what the tests observe.
    /// </summary>
    private Event_Controller_CS Destruction(int op, bool all, int necessary, params Transform?[] tanks) => rig.Event("Watch", c =>
    {
        c.Trigger_Type = 1;
        c.Operator_Type = op;
        c.All_Trigger_Flag = all;
        c.Necessary_Num = necessary;
        c.Trigger_Tanks = tanks;
        c.Event_Type = 99;
    });

    /// <summary>
    /// Trigger type 2 reacts to tanks entering the volume. The setting picks which tanks count: in
    /// these tests 0 takes the listed ones, 1 any hostile, and 3 works with an empty list.
    /// Necessary_Num is left at its default.
    /// </summary>
    private Event_Controller_CS Volume_Event(int setting, int op, int eventType, Trigger_Collider_CS volume, Transform?[] tanks, Transform?[]? targets = null,
        bool wait = true, bool all = true) => rig.Event("Enter", c =>
    {
        c.Trigger_Type = 2;
        c.Trigger_Setting_Type = setting;
        c.Operator_Type = op;
        c.All_Trigger_Flag = all;
        c.Trigger_Tanks = tanks;
        c.Trigger_Collider_Scripts = [volume];
        c.Event_Type = eventType;
        c.Target_Tanks = targets ?? [];
        c.Wait_For_All_Triggers = wait;
    });

    [Fact]
    public void An_AND_all_trigger_over_a_spawn_waits_for_the_tank_and_fires_only_once_it_is_destroyed_with_no_respawns_left()
    {
        var template = rig.Tank_Template();
        var spawn = rig.Event("Spawn", c => { c.Trigger_Time = 2f; c.Event_Type = 0; c.Prefab_Object = template; c.Respawn_Times = 1; });
        var other = rig.Tank("Other", position: new(30f, 0f, 0f));
        // The spawn point itself is listed, because its tank does not exist until 2 s. The trigger
        // must wait for that tank and then follow it.
        Destruction(0, true, 1, spawn.Transform, other);
        rig.Wreck(other);
        rig.Run(1f);
        Assert.Equal(0, Started); // the other tank is a wreck, the spawn not there yet
        rig.Run(1.2f);
        var tank = spawn.Transform.GetChild(0);
        rig.Wreck(tank);
        rig.Run(0.5f);
        Assert.Equal(1, Started); // the spawn's own start only: its tank may still respawn
        EventRig.Respawn(tank).Respawn_Times = 0;
        rig.Step(2);
        Assert.Equal(2, Started);
    }

    /// <summary>
    /// The tank is not tagged as a wreck here; its object vanishes, and that has to count in all
    /// three modes. A slot that was null from the beginning is different: it leads to a warning, as
    /// tested below.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(0, false, 1)]
    [InlineData(1, true, 1)]
    public void A_listed_tank_whose_object_was_removed_counts_as_destroyed(int op, bool all, int necessary)
    {
        var tank = rig.Tank("Gone");
        Destruction(op, all, necessary, tank);
        rig.Step(3);
        Assert.Equal(0, Started);
        rig.Engine.Destroy(tank.GameObject);
        rig.Step(3);
        Assert.Equal(1, Started);
    }

    [Fact]
    public void Necessary_and_OR_triggers_fire_at_their_counts_and_a_wreck_that_will_respawn_never_counts()
    {
        var a = rig.Tank("A");
        var b = rig.Tank("B", respawns: 1);
        var c = rig.Tank("C");
        var two = Destruction(0, false, 2, a, b, c);
        var any = Destruction(1, true, 1, b, c);
        rig.Wreck(a);
        rig.Wreck(b);
        rig.Step(3);
        // A counts, but B has a respawn left, so the first event has one of its two and the OR
        // event has none. Wrecking C then satisfies both.
        Assert.Equal(0, Started);
        rig.Wreck(c);
        rig.Step(2);
        Assert.Null(two.Trigger_Script);
        Assert.Null(any.Trigger_Script);
        Assert.Equal(2, Started);
    }

    /// <summary>
    /// A count of 0 or -3 would be met with nothing destroyed, and so would "all" of an empty list,
    /// which could win a level at its start. The trigger has to warn and stay quiet instead.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true, 1, "The event (Watch) cannot be triggered, because no 'Trigger Tanks' are assigned.")]
    [InlineData(true, 1, true, 1, "The event (Watch) cannot be triggered, because no 'Trigger Tanks' are assigned.")]
    [InlineData(true, 0, false, 1, "The event (Watch) cannot be triggered, because no 'Trigger Tanks' are assigned.")]
    [InlineData(false, 0, false, 0, "The event (Watch) cannot be triggered, because the 'Necessary Num' is less than 1.")]
    [InlineData(false, 0, false, -3, "The event (Watch) cannot be triggered, because the 'Necessary Num' is less than 1.")]
    public void A_destruction_trigger_with_nothing_to_watch_warns_and_never_wins_the_level(bool noTanks, int op, bool all, int necessary, string warning)
    {
        var tank = rig.Tank("A");
        Destruction(op, all, necessary, noTanks ? [null] : [tank]);
        rig.Run(2f);
        Assert.Contains(warning, rig.Host.Warnings);
        Assert.Equal(0, Started);
    }

    [Fact]
    public void A_volume_reports_a_live_hull_once_while_it_is_among_the_stored_detections_and_ignores_wrecks()
    {
        var volume = rig.Volume("Zone", Inside);
        var scout = rig.Tank("Scout", position: Vector3.Zero);
        var wreck = rig.Tank("Wreck", position: new(20f, 0f, 0f));
        var enter = Volume_Event(3, 0, 2, volume, [], wait: true);
        rig.Step();
        rig.Wreck(wreck);
        rig.Drive(wreck, Inside);
        Assert.Equal(0, Started);
        rig.Drive(scout, Inside);
        Assert.Equal(1, Started);
        rig.Drive(scout, Vector3.Zero);
        rig.Drive(scout, Inside);
        Assert.Equal(1, Started);
        // Still armed, so the count stayed at 1 because the volume remembered the scout and not
        // because the trigger was gone.
        Assert.NotNull(enter.Trigger_Script);
    }

    [Fact]
    public void A_tank_is_reported_again_once_newer_detections_have_pushed_it_out_of_the_store()
    {
        var volume = rig.Volume("Zone", Inside);
        // With room for one detection, B's entry pushes A out, so the sequence A, B, A gives three
        // reports.
        volume.Store_Count = 1;
        var a = rig.Tank("A");
        var b = rig.Tank("B", position: new(20f, 0f, 0f));
        Volume_Event(3, 0, 2, volume, []);
        rig.Step();
        rig.Drive(a, Inside);
        rig.Drive(a, Vector3.Zero);
        rig.Drive(b, Inside);
        rig.Drive(a, Inside);
        Assert.Equal(3, Started);
    }

    [Fact]
    public void Removing_the_first_of_two_triggers_on_a_volume_does_not_make_the_second_miss_the_next_detection()
    {
        var volume = rig.Volume("Zone", Inside);
        var tank = rig.Tank("A");
        var first = Volume_Event(3, 0, 99, volume, []);
        var second = Volume_Event(3, 0, 99, volume, []);
        rig.Step();
        // Only the second trigger is left on the volume; a missed detection would leave the count
        // at 0.
        rig.Engine.Destroy(first.GameObject);
        rig.Step();
        rig.Drive(tank, Inside);
        Assert.Equal(1, Started);
        Assert.Null(second.Trigger_Script);
    }

    [Fact]
    public void An_any_hostile_trigger_with_a_destroy_event_destroys_every_hostile_that_enters_and_makes_a_target_slot_when_none_was_given()
    {
        var volume = rig.Volume("Zone", Inside);
        var h1 = rig.Tank("H1", relationship: 1);
        var h2 = rig.Tank("H2", relationship: 1, position: new(20f, 0f, 0f));
        var friend = rig.Tank("F", relationship: 0, position: new(-20f, 0f, 0f));
        // With an empty target list, a slot has to be made for the hostile that enters. Event type
        // 5 destroys that tank, and the trigger stays armed for the next one.
        var e = Volume_Event(1, 0, 5, volume, [], targets: []);
        rig.Step();
        rig.Drive(friend, Inside);
        rig.Drive(h1, Inside);
        rig.Drive(h2, Inside);
        Assert.Equal(2, Started);
        Assert.All(new[] { h1, h2 }, t => Assert.True(t.GameObject.CompareTag("Finish")));
        Assert.False(friend.GameObject.CompareTag("Finish"));
        Assert.True(e.GameObject.IsAlive);
        Assert.NotNull(e.Trigger_Script);
    }

    [Fact]
    public void An_OR_trigger_acting_on_each_listed_tank_stays_armed_until_the_last_has_entered()
    {
        var volume = rig.Volume("Zone", Inside);
        var a = rig.Tank("A");
        var b = rig.Tank("B", position: new(20f, 0f, 0f));
        // The null entry must not be waited for: A alone leaves the trigger armed, and B completes
        // the list.
        var e = Volume_Event(0, 1, 5, volume, [a, null, b], targets: [null]);
        rig.Step();
        rig.Drive(a, Inside);
        Assert.NotNull(e.Trigger_Script);
        rig.Drive(b, Inside);
        Assert.Null(e.Trigger_Script);
        Assert.Equal(2, Started);
        rig.Step();
        Assert.False(e.GameObject.IsAlive);
    }

    /// <summary>
    /// Stranger enters first but is not listed, so in the first row two entries must still count as
    /// one. In the second row A alone is enough, and B's entry adds no further start.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void An_AND_volume_trigger_fires_when_all_listed_tanks_or_enough_of_them_have_entered(bool all, int startedAfterFirst)
    {
        var volume = rig.Volume("Zone", Inside);
        var a = rig.Tank("A");
        var b = rig.Tank("B", position: new(20f, 0f, 0f));
        var stranger = rig.Tank("Stranger", position: new(-20f, 0f, 0f));
        Volume_Event(0, 0, 99, volume, [a, b], all: all);
        rig.Step();
        rig.Drive(stranger, Inside);
        rig.Drive(a, Inside);
        Assert.Equal(startedAfterFirst, Started);
        rig.Drive(b, Inside);
        Assert.Equal(1, Started);
    }

    [Fact]
    public void A_trigger_volume_is_no_wall_to_the_navigation_baked_when_its_scene_loads()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tankbattle-zone-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "zone.json");
            // The zone's box is written as a plain collider, as a designer leaves it: the volume component makes it a trigger.
            File.WriteAllText(file, """
                { "objects": [
                  { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [80, 1, 80] } ] },
                  { "name": "Navigation", "components": [ { "type": "NavigationSurface", "CellSize": 1.0, "AgentRadius": 2.0 } ] },
                  { "name": "Zone", "position": [0, 2, 0], "components": [ { "type": "BoxCollider", "Size": [20, 4, 20] }, { "type": "Trigger_Collider_CS" } ] }
                ] }
                """);
            rig.Engine.Scenes.LoadSceneFile(file);
            // The grid is read next, so the load has to be completed first.
            rig.Engine.Scenes.FinishPendingLoads();
            var grid = rig.Engine.FindObjectsOfType<NavigationSurface>().Single().Grid!;
            // Taken for a solid box, its top would be the floor there and the ground under it out of reach.
            Assert.True(grid.IsWalkable(Vector3.Zero));
            // The ground box is 1 high and centred at -0.5, so its top is at 0. The zone spans
            // heights 0 to 4, and a solid one would put the floor near 4.
            Assert.InRange(grid.FloorHeight(Vector3.Zero), -0.1f, 0.1f);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
