/*
 * Tests delivery of messages by method name: SendMessage to one object, BroadcastMessage to a
 * whole subtree. Receivers are Probe, which journals its calls and can run a callback, and
 * Counter, which only counts. The callbacks let a receiver destroy, move or add objects, or
 * broadcast again, while delivery is still under way. The shared journal is cleared in the
 * constructor and again after setup, so that comparisons see only entries made by the messages.
 */
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class MessageTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public MessageTests() => Probe.Journal.Clear();

    public void Dispose() => host.Dispose();

    private Probe Add(GameObject go, string label)
    {
        var p = go.AddComponent<Probe>();
        p.Label = label;
        return p;
    }

    [Fact]
    public void Broadcast_reaches_disabled_components_skips_inactive_objects_and_needs_no_receiver()
    {
        var top = host.Engine.CreateObject("Top");
        var a = host.Engine.CreateObject("A", top.Transform);
        var b = host.Engine.CreateObject("B", top.Transform);
        var bChild = host.Engine.CreateObject("BChild", b.Transform);
        Add(top, "top");
        // A disabled component must still be reached, unlike one below an inactive object.
        Add(a, "a").Enabled = false;
        Add(bChild, "bChild");
        // BChild itself is not switched off; it is skipped because its parent is inactive.
        b.SetActive(false);
        Probe.Journal.Clear();

        top.BroadcastMessage("Ping", 7);
        top.BroadcastMessage("NobodyHasThis", 1);

        Assert.Equal(new[] { "top.Ping(7)", "a.Ping(7)" }, Probe.Journal);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Send_reaches_only_the_object_and_a_parameterless_receiver_drops_the_argument()
    {
        var top = host.Engine.CreateObject("Top");
        var child = host.Engine.CreateObject("Child", top.Transform);
        Add(top, "top");
        Add(child, "child");
        Probe.Journal.Clear();
        top.SendMessage("Ping", 3);
        top.SendMessage("Poke", 99);
        // Without an argument the int parameter receives its default, hence Ping(0) in the
        // journal.
        top.SendMessage("Ping");
        Assert.Equal(new[] { "top.Ping(3)", "top.Poke", "top.Ping(0)" }, Probe.Journal);
    }

    [Fact]
    public void A_receiver_that_destroys_itself_does_not_stop_its_siblings()
    {
        var top = host.Engine.CreateObject("Top");
        var first = host.Engine.CreateObject("First", top.Transform);
        var second = host.Engine.CreateObject("Second", top.Transform);
        // Destruction waits for the end of the frame, so the second Probe on the same object still
        // gets the message; the step below then removes both.
        Add(first, "first").OnMessage = p => p.Destroy(p.GameObject);
        var sibling = Add(first, "sibling");
        Add(second, "second");
        Probe.Journal.Clear();
        top.BroadcastMessage("Ping", 1);
        Assert.Equal(new[] { "first.Ping(1)", "sibling.Ping(1)", "second.Ping(1)" }, Probe.Journal);
        host.Step();
        Assert.True(first == null);
        Assert.True(sibling == null);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void Receivers_that_re_parent_themselves_during_a_broadcast_do_not_make_others_miss_it()
    {
        var top = host.Engine.CreateObject("Top");
        var elsewhere = host.Engine.CreateObject("Elsewhere");
        for (int i = 0; i < 4; i++)
        {
            var piece = host.Engine.CreateObject($"Piece{i}", top.Transform);
            // Each piece leaves the child list while the broadcast is running. A walk by index
            // over the live list would move from piece0 to piece2, because piece1 has slid into
            // the first place.
            Add(piece, $"piece{i}").OnMessage = p => p.Transform.SetParent(elsewhere.Transform);
        }
        // A piece that joins the subtree during delivery was not there when the message was sent.
        Add(top, "top").OnMessage = _ => Add(host.Engine.CreateObject("Late", top.Transform), "late");
        Probe.Journal.Clear();

        top.BroadcastMessage("Ping", 1);

        // The filter drops what the late piece journals on being created. A late.Ping(1) would
        // pass it and fail the comparison, so the test also shows that the newcomer is not called.
        Assert.Equal(new[] { "top.Ping(1)", "piece0.Ping(1)", "piece1.Ping(1)", "piece2.Ping(1)", "piece3.Ping(1)" },
            Probe.Journal.Where(line => line.Contains("Ping")));
        Assert.Equal(4, elsewhere.Transform.Children.Count);
    }

    [Fact]
    public void A_receiver_may_broadcast_again_and_repeated_broadcasts_allocate_nothing()
    {
        var top = host.Engine.CreateObject("Top");
        var counters = new List<Counter>();
        for (int i = 0; i < 3; i++) counters.Add(host.Engine.CreateObject($"C{i}", top.Transform).AddComponent<Counter>());
        // The first receiver starts a second broadcast from inside the first one.
        counters[0].Inner = () => top.BroadcastMessage("Echo");
        // Echo runs to its end inside the first Tick. The counts of one show that the inner
        // delivery neither cuts the outer one short nor repeats it.
        top.BroadcastMessage("Tick");
        Assert.Equal(new[] { 1, 1, 1 }, counters.Select(c => c.Ticks));
        Assert.Equal(new[] { 1, 1, 1 }, counters.Select(c => c.Echoes));

        // Stops the inner broadcast, so that the loop measures Tick alone. The earlier broadcast
        // has already covered first-use costs.
        counters[0].Inner = null;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) top.BroadcastMessage("Tick");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One Tick from the nested case plus 100 from the loop.
        Assert.All(counters, c => Assert.Equal(101, c.Ticks));
    }

    [Fact]
    public void A_wrong_argument_type_is_logged_not_thrown()
    {
        var go = host.Engine.CreateObject("Go");
        Add(go, "go");
        // Ping takes an int, so the string cannot be passed to it; the failure must arrive in the
        // host's error list.
        go.SendMessage("Ping", "not a number");
        var error = Assert.Single(host.Errors);
        Assert.Contains("Ping", error);
    }
}

/// <summary>
/// Receives messages through private methods found by name. It counts in plain integers because a
/// Probe builds a string for each entry, which would spoil an allocation measurement.
/// </summary>
public class Counter : Component
{
    public int Ticks;
    public int Echoes;
    public Action? Inner;

    private void Tick()
    {
        Ticks++;
        // Runs after the count is raised, so a nested broadcast already sees this Tick counted.
        Inner?.Invoke();
    }

    private void Echo() => Echoes++;
}
