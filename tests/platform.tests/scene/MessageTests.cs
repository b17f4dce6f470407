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
        Add(a, "a").Enabled = false;
        Add(bChild, "bChild");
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
        top.SendMessage("Ping");
        Assert.Equal(new[] { "top.Ping(3)", "top.Poke", "top.Ping(0)" }, Probe.Journal);
    }

    [Fact]
    public void A_receiver_that_destroys_itself_does_not_stop_its_siblings()
    {
        var top = host.Engine.CreateObject("Top");
        var first = host.Engine.CreateObject("First", top.Transform);
        var second = host.Engine.CreateObject("Second", top.Transform);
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
    public void A_wrong_argument_type_is_logged_not_thrown()
    {
        var go = host.Engine.CreateObject("Go");
        Add(go, "go");
        go.SendMessage("Ping", "not a number");
        var error = Assert.Single(host.Errors);
        Assert.Contains("Ping", error);
    }
}
