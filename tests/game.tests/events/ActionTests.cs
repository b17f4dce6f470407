/*
 * Exercises the battle's scripted events on an EventRig: spawning, changing, removing and
 * destroying tanks, messages, artillery, results, and the choice of a tutorial group. A test sets
 * up an event through Spawn, Acting_On or rig.Event, advances time with rig.Run or rig.Step, then
 * reads components, journal counts and the host's warnings. Nothing fires until frames run, so
 * trigger times and run lengths have to be changed together. The input type is a static setting
 * shared with other tests, so it is stored at construction and put back in Dispose.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Events;

public class ActionTests : IDisposable
{
    private readonly EventRig rig = new();
    /// <summary>
    /// Read in a field initializer, before a test body can change the static setting; xUnit makes a
    /// new instance per test case, so each case restores the value it found.
    /// </summary>
    private readonly int storedInputType = General_Settings_CS.Input_Type;

    public void Dispose()
    {
        General_Settings_CS.Input_Type = storedInputType;
        rig.Dispose();
    }

    /// <summary>
    /// Builds a type 0 event with known values that the assertions look for in the new tank. Pass a
    /// null template to get the unassigned case, and a position to keep two spawn points from
    /// blocking each other.
    /// </summary>
    private Event_Controller_CS Spawn(float time, Template? template, Vector3 position = default) => rig.Event("Spawn", c =>
    {
        c.Trigger_Time = time;
        c.Event_Type = 0;
        c.Prefab_Object = template;
        c.Tank_ID = 7;
        c.Relationship = 1;
        c.Respawn_Times = 2;
        c.Remove_After_Death = true;
        c.Remove_Interval = 30f;
        c.Attack_Multiplier = 2f;
        c.Defence_Multiplier = 3f;
        c.Visibility_Radius = 100f;
        c.Tank_Name = "Hunter";
    }, position: position);

    /// <summary>
    /// One target list serves types 2 (change AI values), 3 (remove) and 5 (destroy). It fires at 1
    /// s, ahead of a spawn set for 2 s, and its 64 and 0 differ from the 100 and 1 that an
    /// unchanged tank shows.
    /// </summary>
    private Event_Controller_CS Acting_On(int eventType, params Transform?[] targets) =>
        rig.Event("Act", c => { c.Trigger_Time = 1f; c.Event_Type = eventType; c.Target_Tanks = targets; c.New_Visibility_Radius = 64f; c.New_Patrol_Type = 0; });

    /// <summary>
    /// The event object becomes the tank's parent, so its first child is the tank; null means that
    /// nothing has spawned yet.
    /// </summary>
    private Transform? Spawned(Event_Controller_CS spawn) => spawn.Transform.ChildCount > 0 ? spawn.Transform.GetChild(0) : null;

    [Fact]
    public void A_spawn_writes_its_values_into_the_new_tank_before_its_first_frame_and_stays_as_its_parent()
    {
        var template = rig.Tank_Template();
        var spawn = Spawn(0.5f, template, new(10f, 0f, 0f));
        rig.Run(0.6f);
        var tank = Spawned(spawn)!;
        Assert.Equal(new Vector3(10f, 0f, 0f), tank.Position);
        var id = tank.GameObject.GetComponent<ID_Settings_CS>()!;
        Assert.Equal((7, 1), (id.Tank_ID, id.Relationship));
        var respawn = tank.GameObject.GetComponent<Respawn_Controller_CS>()!;
        Assert.Equal((template, 2, true, 30f), (respawn.This_Prefab, respawn.Respawn_Times, respawn.Remove_After_Death, respawn.Remove_Interval));
        var special = tank.GameObject.GetComponent<Special_Settings_CS>()!;
        Assert.Equal((2f, 3f), (special.Attack_Multiplier, special.Defence_Multiplier));
        // The defence multiplier reached the hull's hit points: the values were there before the tank's first frame.
        Assert.Equal(3000f, tank.GameObject.GetComponentInChildren<Damage_Control_Center_CS>()!.MainBody_HP);
        var ai = tank.GameObject.GetComponent<AI_Settings_CS>()!;
        // Spawn sets no patrol type, so the 1 here comes from a default and not from the helper.
        Assert.Equal((100f, "Hunter", 1), (ai.Visibility_Radius, ai.Tank_Name, ai.Patrol_Type));
        // Just the event's components go. The object itself has to stay, since the tank hangs
        // under it.
        Assert.Null(spawn.GameObject.GetComponent<Event_Controller_CS>());
        Assert.Null(spawn.GameObject.GetComponent<Event_Event_01_Spawn_Tank_CS>());
        Assert.Equal(1, rig.Count(JournalKind.Spawned));
    }

    [Fact]
    public void A_spawn_waits_in_one_second_steps_while_a_live_tank_or_a_wreck_with_respawns_stands_on_the_point()
    {
        // The one respawn is what lets the later wreck keep its place on the point.
        var blocker = rig.Tank("Blocker", respawns: 1);
        var blockerRespawn = EventRig.Respawn(blocker);
        var spawn = Spawn(0f, rig.Tank_Template());
        rig.Run(0.5f);
        Assert.Null(Spawned(spawn));
        rig.Wreck(blocker);
        rig.Run(1.5f);
        Assert.Null(Spawned(spawn)); // a wreck that will come back keeps the place
        // With its last respawn spent, the wreck becomes one that the event may remove.
        blockerRespawn.Respawn_Times = 0;
        // The clock stands at 2.0 s before this run, 2.04 s after it and 2.14 s after the next.
        // The next test of the point falls between the last two, so longer runs here would break
        // the check.
        rig.Run(0.04f);
        Assert.False(blockerRespawn.Is_Removing); // the point is tested again only a second after the last test
        rig.Run(0.1f);
        Assert.False(blocker.GameObject.IsAlive);
        Assert.True(blockerRespawn.Is_Removing);
        Assert.NotNull(Spawned(spawn));
    }

    [Fact]
    public void A_spawn_point_with_a_spent_wreck_removes_it_at_once_and_spawns_the_following_frame()
    {
        var wreck = rig.Tank("Wreck");
        rig.Wreck(wreck);
        // Fetched while the wreck still exists, because it is read after the removal has begun.
        var wreckRespawn = EventRig.Respawn(wreck);
        var spawn = Spawn(0f, rig.Tank_Template());
        rig.Step();
        Assert.True(wreckRespawn.Is_Removing);
        Assert.Null(Spawned(spawn));
        // Two frames are enough for the wreck to go and the tank to appear, far less than the
        // one-second wait that a blocked point costs.
        rig.Step(2);
        Assert.NotNull(Spawned(spawn));
        Assert.False(wreck.GameObject.IsAlive);
    }

    [Fact]
    public void A_pending_spawn_takes_the_AI_values_changed_by_another_event_and_a_removed_one_never_appears()
    {
        var template = rig.Tank_Template();
        var changed = Spawn(2f, template);
        // Set 30 units away so that the two spawns cannot occupy each other's point.
        var removed = Spawn(2f, template, new(30f, 0f, 0f));
        // The targets are the waiting spawn events, not tanks. Both actions fire at 1 s, one
        // second before the spawns are due.
        Acting_On(2, changed.Transform);
        Acting_On(3, null, removed.Transform);
        rig.Run(3f);
        var ai = Spawned(changed)!.GameObject.GetComponent<AI_Settings_CS>()!;
        // The name stays "Hunter" because the changing event supplies none, while the visibility
        // drops from 100 to 64 and the patrol type goes from 1 to 0.
        Assert.Equal((64f, 0, "Hunter"), (ai.Visibility_Radius, ai.Patrol_Type, ai.Tank_Name));
        Assert.False(removed.GameObject.IsAlive);
        Assert.Equal(1, rig.Count(JournalKind.Spawned));
    }

    [Fact]
    public void A_spawn_without_a_template_removes_its_whole_object_so_a_destruction_trigger_over_it_can_still_fire()
    {
        var empty = Spawn(1f, null);
        // Watches the spawn event's own object, whose disappearance counts as a destruction. Only
        // the trigger matters here; type 99 is outside the types 0 to 6 used in the other tests.
        var won = rig.Event("Victory", c => { c.Trigger_Type = 1; c.Trigger_Tanks = [empty.Transform]; c.Event_Type = 99; });
        // Stops short of the spawn's 1 s trigger time, which shows that the object is removed
        // before it would have fired.
        rig.Run(0.5f);
        Assert.Contains("The event (Spawn) cannot be executed, because the 'Tank Prefab' is not assigned.", rig.Host.Warnings);
        Assert.False(empty.GameObject.IsAlive);
        Assert.Null(won.Trigger_Script);
        // The single start belongs to the victory event; the spawn without a template records
        // none.
        Assert.Equal(1, rig.Count(JournalKind.Event_Started));
    }

    [Fact]
    public void Change_remove_and_destroy_act_on_existing_targets_and_skip_empty_ones()
    {
        var a = rig.Tank("A");
        var b = rig.Tank("B", position: new(20f, 0f, 0f));
        var c = rig.Tank("C", position: new(40f, 0f, 0f));
        // The null stands first for A and C and last for B, so skipping it must neither end the
        // loop nor disturb the real target.
        Acting_On(2, null, a);
        Acting_On(3, b, null);
        Acting_On(5, null, c);
        var bRespawn = EventRig.Respawn(b);
        rig.Run(1.1f);
        var ai = a.GameObject.GetComponent<AI_Settings_CS>()!;
        Assert.Equal((64f, 0), (ai.Visibility_Radius, ai.Patrol_Type));
        Assert.True(bRespawn.Is_Removing);
        Assert.True(c.GameObject.CompareTag("Finish"));
        Assert.Equal(0f, c.GameObject.GetComponentInChildren<Damage_Control_Center_CS>()!.MainBody_HP); // infinite damage reads as none left
        // One more frame lets the fired events' own removal take effect before they are searched
        // for.
        rig.Step();
        Assert.Empty(rig.Engine.FindObjectsOfType<Event_Controller_CS>());
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void A_message_event_feeds_the_display_on_its_text_widget_adding_one_when_there_is_none()
    {
        var text = rig.Engine.CreateObject("Message").AddComponent<Text>();
        var e = rig.Event("Say", c => { c.Trigger_Time = 0.5f; c.Event_Type = 1; c.Event_Text = text; c.Event_Message = "Hold the bridge"; c.Event_Message_Time = 4f; });
        // Ends 0.1 s after the trigger, while the 4 s message is still the current one.
        rig.Run(0.6f);
        var display = text.GetComponent<UI_Text_Control_CS>()!;
        Assert.Equal("Hold the bridge", display.Current!.textString);
        Assert.Equal(4f, display.Current.displayTime);
        Assert.False(e.GameObject.IsAlive);
        Assert.Equal(1, rig.Count(JournalKind.Message));
    }

    [Fact]
    public void An_artillery_event_calls_the_battery_on_its_target_and_one_without_a_battery_warns()
    {
        var battery = rig.Engine.CreateObject("Battery").AddComponent<Artillery_Fire_CS>();
        var target = rig.Engine.CreateObject("Bridge").Transform;
        rig.Event("Strike", c => { c.Trigger_Time = 0.5f; c.Event_Type = 4; c.Artillery_Script = battery; c.Artillery_Target = target; c.Artillery_Num = 12; });
        // Has a target but no battery, so one of the two being unassigned is enough for the
        // warning. The two spaces after the name belong to the expected text.
        rig.Event("Dud", c => { c.Trigger_Time = 0.5f; c.Event_Type = 4; c.Artillery_Target = target; });
        rig.Run(0.6f);
        Assert.True(battery.isFiring);
        rig.Run(1f);
        Assert.True(rig.Count(JournalKind.Artillery) >= 1);
        Assert.Contains("The event (Dud)  cannot be executed, because the 'Artillery_Script' and 'Artillery_Target' are not assigned.", rig.Host.Warnings);
    }

    // With the keyboard and mouse (1) the battle holds the cursor captured until its result shows,
    // also in a scene without the level's own result panels.
    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    public void A_result_event_shows_its_canvas_ends_pausing_and_frees_the_cursor(int inputType)
    {
        General_Settings_CS.Input_Type = inputType;
        var canvas = rig.Engine.CreateObject("Victory").AddComponent<Canvas>();
        rig.Event("Result", c => { c.Trigger_Time = 1f; c.Event_Type = 6; c.Result_Canvas = canvas; });
        rig.Event("Broken", c => { c.Trigger_Time = 1f; c.Event_Type = 6; });
        // The first frame hides the canvas. The cursor is locked by hand only afterwards, so that
        // freeing it is a visible change for either input type.
        rig.Step();
        Assert.False(canvas.Enabled);
        rig.Engine.Input.CursorLock = CursorLockMode.Locked;
        rig.Engine.Input.CursorVisible = false;
        rig.Run(1.1f);
        Assert.True(canvas.Enabled);
        Assert.False(Game_Controller_CS.Instance!.Allow_Pause);
        Assert.Equal((CursorLockMode.None, true), (rig.Engine.Input.CursorLock, rig.Engine.Input.CursorVisible));
        Assert.Contains("The event (Broken) cannot be executed, because the 'Result Canvas' is not assigned.", rig.Host.Warnings);
        // The event without a canvas warns but records no result, hence one entry for two events.
        Assert.Equal(1, rig.Count(JournalKind.Result));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Only_the_tutorial_group_of_the_current_input_type_survives(int inputType)
    {
        General_Settings_CS.Input_Type = inputType;
        var groups = Enumerable.Range(0, 4).Select(i => rig.Engine.CreateObject("Tip" + i)).ToArray();
        rig.Engine.BeginBuild();
        var controller = rig.Engine.CreateObject("Tutorial").AddComponent<Tutorial_Message_Controller_CS>();
        // The group's index is matched against the input type: with 3, groups 0, 1 and 2 are
        // destroyed and "Tip3" stays. The null beside each object checks that empty targets are
        // passed over.
        controller.tutorialMessagesGroups = groups.Select(g => new Tutorial_Messages { targetObjects = [g, null] }).ToArray();
        rig.Engine.EndBuild();
        rig.Step(2);
        Assert.Equal([inputType], Enumerable.Range(0, 4).Where(i => groups[i].IsAlive));
        Assert.False(controller.GameObject.IsAlive);
    }
}
