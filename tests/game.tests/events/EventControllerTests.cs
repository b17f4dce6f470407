/*
 * Checks how an Event_Controller_CS starts, chains to others, refuses bad settings and cleans up,
 * using events built in code by EventRig. Each test creates its events, steps the frames and then
 * looks for Event_Started records in the journal, for warnings, or at Trigger_Script, which is
 * null when a trigger is spent or was not made. Event type 99 runs nothing and so isolates the
 * trigger, while type 6 works on a result canvas.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Events;

public class EventControllerTests : IDisposable
{
    private readonly EventRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>An event that runs nothing, so only its start is seen (in the journal).</summary>
    private Event_Controller_CS Timer(string name, float seconds, bool enabled = true) =>
        rig.Event(name, c => { c.Trigger_Time = seconds; c.Event_Type = 99; }, enabled);

    private bool Started(Event_Controller_CS c)
    {
        for (int i = 0; i < rig.Journal.Count; i++)
        {
            if (rig.Journal[i].Kind == JournalKind.Event_Started && ReferenceEquals(rig.Journal[i].Other, c.GameObject)) return true;
        }
        return false;
    }

    /// <summary>
    /// The 1 s row steps 48 frames without a start and must have one after 51, which leaves a frame
    /// either side of the nominal 50 for rounding. The 0 s row has no earlier frame to check and
    /// fires on the first step.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 1)]
    [InlineData(1f, 49, 51)]
    public void A_timer_fires_once_its_time_has_passed(float seconds, int framesBefore, int framesAfter)
    {
        var e = Timer("Timer", seconds);
        rig.Step(framesBefore - 1);
        if (framesBefore > 1) Assert.False(Started(e));
        rig.Step(framesAfter - framesBefore + 1);
        Assert.True(Started(e));
        Assert.Equal(1, rig.Count(JournalKind.Event_Started));
        Assert.Null(e.Trigger_Script);
    }

    [Fact]
    public void A_chained_timer_counts_from_when_it_is_switched_on_and_a_useless_event_never_fires()
    {
        var chained = Timer("Chained", 2f, enabled: false);
        // Due at 1.5 s, but First removes it at about 1 s.
        var cancelled = Timer("Cancelled", 1.5f);
        var first = rig.Event("First", c =>
        {
            c.Trigger_Time = 1f;
            c.Event_Type = 99;
            c.Disabled_Events = [null, chained];
            c.Useless_Events = [cancelled, null];
        });
        rig.Run(1.1f);
        Assert.True(Started(first));
        Assert.False(cancelled.GameObject.IsAlive);
        // The slot of the event that was switched on is cleared, and the null entry beside it does
        // no harm.
        Assert.Equal([null, null], first.Disabled_Events);
        rig.Run(1.5f);
        Assert.False(Started(chained)); // 2.6 s into the scene, 1.5 s after being switched on
        rig.Run(0.6f);
        Assert.True(Started(chained));
        Assert.Equal(2, rig.Count(JournalKind.Event_Started));
    }

    /// <summary>
    /// The odd values are type 3, operator 2 (tried with both trigger types) and setting 4.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(1, 0, 2)]
    [InlineData(2, 0, 2)]
    [InlineData(2, 4, 0)]
    public void A_trigger_combination_outside_the_table_never_fires_nor_runs_its_event(int type, int setting, int op)
    {
        var canvas = rig.Engine.CreateObject("Result").AddComponent<Canvas>();
        var e = rig.Event("Odd", c =>
        {
            c.Trigger_Type = type;
            c.Trigger_Setting_Type = setting;
            c.Operator_Type = op;
            // A tank is listed so that an empty list cannot be the reason the trigger stays
            // silent.
            c.Trigger_Tanks = [rig.Tank("T")];
            c.Event_Type = 6;
            c.Result_Canvas = canvas;
        });
        rig.Run(3f);
        Assert.Null(e.Trigger_Script);
        Assert.False(canvas.Enabled);
        Assert.Equal(0, rig.Count(JournalKind.Event_Started));
    }

    [Fact]
    public void A_result_event_runs_the_advert_checkpoint_at_start_and_again_when_executed()
    {
        var canvas = rig.Engine.CreateObject("Result").AddComponent<Canvas>();
        rig.Event("Result", c => { c.Trigger_Time = 1f; c.Event_Type = 6; c.Result_Canvas = canvas; });
        rig.Step();
        // The count is 1 after the first frame, long before the event is due, and goes to 2 when
        // it runs at 1 s.
        Assert.Equal(1, rig.Adverts.Loads);
        rig.Run(1.1f);
        Assert.Equal(2, rig.Adverts.Loads);
    }

    [Fact]
    public void The_event_object_is_lifted_to_the_top_of_the_scene_keeping_its_place()
    {
        var parent = rig.Engine.CreateObject("Events");
        parent.Transform.Position = new(5f, 0f, 0f);
        var e = rig.Event("Child", c => c.Trigger_Time = 10f);
        // Without keeping the world position, the child's local zero lands on the parent's place
        // at x = 5. Leaving the parent must preserve that 5 rather than fall back to the local 0.
        e.Transform.SetParent(parent.Transform, worldPositionStays: false);
        rig.Step();
        Assert.Null(e.Transform.Parent);
        Assert.Equal(5f, e.Transform.Position.X, 4);
    }

    [Fact]
    public void An_event_with_missing_settings_takes_its_trigger_with_it_so_a_volume_never_calls_a_removed_controller()
    {
        var volume = rig.Volume("Zone", new(0f, 0f, 50f));
        var tank = rig.Tank("Scout", relationship: 1, position: new(0f, 0f, 0f));
        var e = rig.Event("No_Text", c =>
        {
            c.Trigger_Type = 2;
            c.Trigger_Setting_Type = 3;
            c.Trigger_Collider_Scripts = [null, volume];
            c.Event_Type = 1;
        });
        rig.Step();
        Assert.Contains("The event (No_Text)  cannot be executed, because the 'Text' is not assigned.", rig.Host.Warnings);
        // The volume outlives the trigger, so the tank driven into it next shows that no call
        // reaches the removed one.
        Assert.Null(e.GameObject.GetComponent<Event_Trigger_00_Base_CS>());
        rig.Drive(tank, new(0f, 0f, 50f));
        Assert.Empty(rig.Host.Errors);
        Assert.Equal(0, rig.Count(JournalKind.Event_Started));
    }
}
