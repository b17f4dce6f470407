/*
 * Tests coroutines, delayed calls and the frame clock against one Probe made in the constructor.
 * That constructor steps once and clears the journal, so the first-frame calls are out of the way.
 * Tests then start routines by name or by enumerator, advance the host by frames or seconds, and
 * count journal entries.
 */
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Probe probe;

    public RoutineTests()
    {
        Probe.Journal.Clear();
        probe = host.Engine.CreateObject("P").AddComponent<Probe>();
        probe.Label = "p";
        host.Step();
        Probe.Journal.Clear();
    }

    public void Dispose() => host.Dispose();

    private int Count(string entry) => Probe.Journal.Count(j => j == entry);

    [Fact]
    public void Scaled_waits_and_delayed_calls_stand_still_at_time_scale_zero_while_real_waits_and_frames_go_on()
    {
        probe.StartCoroutine("Waiter", 0.5f);
        probe.StartCoroutine("RealWaiter", 0.5f);
        probe.StartCoroutine("FrameCounter");
        probe.Invoke("Delayed", 0.5f);
        // Set after the waits are started, so they are already pending when scaled time stops.
        host.Engine.Time.TimeScale = 0f;
        host.Run(2f);
        Assert.Equal(0, Count("p.waited"));
        Assert.Equal(0, Count("p.Delayed"));
        Assert.Equal(1, Count("p.realWaited"));
        // Two seconds in frames of 0.02 s is 100 frames, and the routine journals once in each.
        Assert.True(Count("p.frame") >= 100);
        Assert.DoesNotContain("p.FixedUpdate", Probe.Journal);

        host.Engine.Time.TimeScale = 1f;
        // The scaled waits still need their full 0.5 s, so 0.6 s is enough to end them.
        host.Run(0.6f);
        Assert.Equal(1, Count("p.waited"));
        Assert.Equal(1, Count("p.Delayed"));
    }

    [Fact]
    public void Routines_stop_by_name_on_destruction_and_on_deactivation_but_not_when_disabled()
    {
        probe.StartCoroutine("FrameCounter");
        host.Step(2);
        probe.Enabled = false;
        host.Step(2);
        int whileDisabled = Count("p.frame");
        // One entry on starting, two from the first steps and two while disabled.
        Assert.Equal(5, whileDisabled);

        probe.GameObject.SetActive(false);
        probe.GameObject.SetActive(true);
        host.Step(2);
        // Deactivation ended the routine for good; activating the object again does not resume it.
        Assert.Equal(whileDisabled, Count("p.frame"));

        probe.StartCoroutine("FrameCounter");
        probe.StopCoroutine("FrameCounter");
        host.Step(2);
        // StartCoroutine runs up to the first yield at once, which gives one more entry before the
        // stop.
        Assert.Equal(whileDisabled + 1, Count("p.frame"));

        probe.StartCoroutine("Waiter", 0.1f);
        probe.Destroy(probe.GameObject);
        host.Run(1f);
        Assert.Equal(0, Count("p.waited"));
    }

    [Fact]
    public void A_routine_waits_for_another_and_for_physics_steps()
    {
        IEnumerable<object?> Outer()
        {
            // Yielding the started routine suspends Outer until Waiter has finished.
            yield return probe.StartCoroutine(probe.Waiter(0.1f));
            Probe.Journal.Add("outer.after");
            yield return WaitForPhysicsStep.Instance;
            Probe.Journal.Add("outer.physics");
        }
        probe.StartCoroutine(Outer().GetEnumerator());
        host.Run(0.2f);
        int waited = Probe.Journal.IndexOf("p.waited");
        Assert.True(waited >= 0);
        Assert.True(Probe.Journal.IndexOf("outer.after") > waited);
        Assert.Contains("outer.physics", Probe.Journal);
    }

    [Fact]
    public void Frame_time_is_clamped_and_physics_steps_follow_the_step_length()
    {
        host.Engine.Time.FixedDeltaTime = 0.01f;
        long before = host.Engine.PhysicsSteps;
        host.Engine.RunFrame(5f);
        Assert.Equal(TimeService.MaximumDeltaTime, host.Engine.Time.DeltaTime, 5);
        // The 5 s frame is clamped, so 33 steps of 0.01 s (0.33 s) run, not 500.
        Assert.Equal(33, host.Engine.PhysicsSteps - before);
        Assert.Equal(33, Count("p.FixedUpdate"));
    }
}
