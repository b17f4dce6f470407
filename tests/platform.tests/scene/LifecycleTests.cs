/*
 * Pins down when component calls run and which objects the engine's searches return. The tests
 * drive a HeadlessHost frame by frame and read the order of calls from Probe.Journal, a static
 * list that the constructor clears before each test. Typical tests build objects, step the host,
 * then compare journal entries or search results. Entries are formed from the probe's label at the
 * moment of the call, so a label must be set before the step whose entries a test looks for. Two
 * tests also measure allocated bytes around repeated searches.
 */
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => host.Dispose();

    private Engine E => host.Engine;

    /// <summary>
    /// A parent and one child, each with a Probe, so the journal shows how calls interleave across
    /// levels. The Probe type must be registered before this template is instantiated.
    /// </summary>
    private Template TwoLevelTemplate() => E.Content.AddTemplate("Pair", (JsonObject)JsonNode.Parse("""
        { "name": "Top", "components": [ { "type": "Probe", "Label": "top" } ],
          "children": [ { "name": "Child", "components": [ { "type": "Probe", "Label": "child" } ] } ] }
        """)!);

    [Fact]
    public void An_instantiated_tree_is_created_whole_before_any_first_frame_call()
    {
        E.Content.Types.Register(typeof(Probe));
        var top = E.Content.Instantiate(TwoLevelTemplate());
        // Creation calls ran before Instantiate returned, for the whole copy, and nothing else yet.
        Assert.Equal(new[] { "top.Awake", "top.OnEnable", "child.Awake", "child.OnEnable" }, Probe.Journal);
        // Written after creation but before the first frame. Start must then report "written"
        // instead of "child", which proves it had not run yet.
        top.Transform.Find("Child")!.GameObject.GetComponent<Probe>()!.Label = "written";
        host.Step();
        // Skips the four creation entries checked above and takes the two that follow, so later
        // calls of the same frame do not matter.
        Assert.Equal(new[] { "top.Start", "written.Start" }, Probe.Journal.Skip(4).Take(2));
    }

    [Fact]
    public void Late_frame_calls_come_after_every_frame_call()
    {
        var a = E.CreateObject("A").AddComponent<Probe>();
        a.Label = "a";
        var b = E.CreateObject("B").AddComponent<Probe>();
        b.Label = "b";
        host.Step();
        // The first step also contained the Start calls; clearing here leaves one plain frame to
        // examine.
        Probe.Journal.Clear();
        host.Step();
        var order = Probe.Journal.Where(j => j.EndsWith(".Update") || j.EndsWith(".LateUpdate")).ToList();
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, order);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_unless_immediate()
    {
        var go = E.CreateObject("Doomed");
        var p = go.AddComponent<Probe>();
        p.Label = "d";
        host.Step();
        E.Destroy(go);
        // Destroy only marks the object: until the next step ends, it is alive and its components
        // can still be found.
        Assert.True(go.IsAlive);
        Assert.NotNull(go.GetComponent<Probe>());
        host.Step();
        Assert.False(go.IsAlive);
        // The variable still holds a reference, so this passes because a destroyed object compares
        // equal to null. The component on it behaves the same way.
        Assert.True(go == null);
        Assert.True(p == null);
        Assert.Contains("d.OnDestroy", Probe.Journal);

        var other = E.CreateObject("Now");
        E.DestroyImmediate(other);
        Assert.True(other == null);
        // A stale reference is safe to use.
        Assert.Null(other!.GetComponent<Probe>());
        host.Step();
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Inactive_objects_get_no_calls_and_are_skipped_by_searches()
    {
        var parent = E.CreateObject("Parent");
        var child = E.CreateObject("Child", parent.Transform);
        child.AddComponent<Probe>().Label = "c";
        parent.SetActive(false);
        Probe.Journal.Clear();
        host.Step(3);
        Assert.DoesNotContain(Probe.Journal, j => j.StartsWith("c.Update"));
        // The child's own flag was not touched; it is inactive through its parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(E.FindObjectsOfType<Probe>());
        Assert.Null(E.Find("Child"));
        parent.SetActive(true);
        host.Step();
        Assert.Contains("c.Update", Probe.Journal);
        Assert.Single(E.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void A_component_waiting_disabled_or_inactive_starts_once_when_it_is_enabled_or_activated()
    {
        var disabled = E.CreateObject("Disabled").AddComponent<Probe>();
        disabled.Label = "d";
        // Disabled before any step, so its first frame call is still owed when it is enabled
        // later.
        disabled.Enabled = false;
        var parent = E.CreateObject("Parent");
        var inactive = E.CreateObject("Child", parent.Transform).AddComponent<Probe>();
        inactive.Label = "i";
        // Woken, then put away before its first frame.
        parent.SetActive(false);
        var waker = E.CreateObject("Waker").AddComponent<Probe>();
        waker.Label = "w";
        waker.Enabled = false;
        host.Step(3);
        Assert.DoesNotContain(Probe.Journal, j => j.EndsWith(".Start"));

        // Enabled and disabled again between frames: it keeps waiting.
        disabled.Enabled = true;
        // No step lies between the two writes, so enabling alone must not run Start; it has to
        // wait for a frame that finds the component enabled.
        disabled.Enabled = false;
        host.Step();
        Assert.DoesNotContain("d.Start", Probe.Journal);

        Probe.Journal.Clear();
        disabled.Enabled = true;
        parent.SetActive(true);
        waker.Enabled = true;
        host.Step();
        // All three starts come before the first update, although the components had been waiting
        // for different reasons.
        Assert.Equal(new[] { "d.Start", "i.Start", "w.Start", "d.Update", "i.Update", "w.Update" },
            Probe.Journal.Where(j => j.EndsWith(".Start") || j.EndsWith(".Update")));

        // Toggling after the first start must not start it again. The journal has not been cleared
        // since the step above, so the single entries asserted below are the ones from that step.
        disabled.Enabled = false;
        disabled.Enabled = true;
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step(2);
        Assert.Single(Probe.Journal, "d.Start");
        Assert.Single(Probe.Journal, "i.Start");
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_with_its_name_and_the_frame_goes_on()
    {
        // Created before the good one, so that its exception comes before the update that must
        // still happen.
        var bad = E.CreateObject("Bad").AddComponent<Thrower>();
        var good = E.CreateObject("Good").AddComponent<Probe>();
        good.Label = "g";
        // Exactly one frame: Thrower throws in each update, so a second step would break the
        // expectation of a single error.
        host.Step();
        var error = Assert.Single(host.Errors);
        Assert.Contains("Thrower.Update", error);
        Assert.Contains("/Bad", error);
        Assert.Contains("g.Update", Probe.Journal);
        Assert.True(bad.IsAlive);
    }

    [Fact]
    public void Finding_walks_ancestors_nearest_first_and_descendants_depth_first()
    {
        var top = E.CreateObject("Top");
        var mid = E.CreateObject("Mid", top.Transform);
        var low = E.CreateObject("Low", mid.Transform);
        var side = E.CreateObject("Side", top.Transform);
        var pTop = top.AddComponent<Probe>();
        var pMid = mid.AddComponent<Probe>();
        var pSide = side.AddComponent<Probe>();
        // Low has no Probe itself, so the search climbs and stops at Mid before it reaches Top.
        Assert.Same(pMid, low.GetComponentInParent<Probe>());
        Assert.Same(pTop, top.GetComponentInChildren<Probe>());
        // The object itself comes first, then the Mid branch, then Side. The downward search
        // includes its starting point, as the line above shows too.
        Assert.Equal(new[] { pTop, pMid, pSide }, top.GetComponentsInChildren<Probe>());
        // Find takes a path relative to the transform it is called on, whereas Path below starts
        // at the root with a slash.
        Assert.Same(low, top.Transform.Find("Mid/Low")!.GameObject);
        Assert.Equal("/Top/Mid/Low", low.Path);
        side.Tag = "Enemy";
        Assert.Equal(new[] { side }, E.FindObjectsWithTag("Enemy"));
    }

    [Fact]
    public void Finding_by_tag_into_a_list_clears_it_first_skips_inactive_and_destroyed_objects_and_allocates_nothing()
    {
        var a = E.CreateObject("A");
        var b = E.CreateObject("B", a.Transform);
        var hidden = E.CreateObject("Hidden");
        var gone = E.CreateObject("Gone");
        foreach (var go in new[] { a, b, hidden, gone }) go.Tag = "Enemy";
        hidden.SetActive(false);
        // Destroyed at once, because a deferred destruction would leave the object alive during
        // the search below.
        E.DestroyImmediate(gone);
        // Starts with an entry that must not be in the result, so a search that only appended
        // would be noticed.
        var found = new List<GameObject> { hidden };
        E.FindObjectsWithTag("Enemy", found);
        Assert.Equal(new[] { a, b }, found);
        // The search above has already grown the list to its needed size, so the hundred repeats
        // measure only the steady cost.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) E.FindObjectsWithTag("Enemy", found);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Finding_by_name_searches_deep_skips_inactive_branches_and_allocates_nothing()
    {
        var top = E.CreateObject("Top");
        var parent = top.Transform;
        // Nests 50 objects in one chain, so the search has to go far below the roots to reach the
        // target.
        for (int i = 0; i < 50; i++) parent = E.CreateObject("Level_" + i, parent).Transform;
        var deep = E.CreateObject("Deep", parent);
        var hidden = E.CreateObject("Hidden");
        E.CreateObject("Inside", hidden.Transform);
        hidden.SetActive(false);
        Assert.Same(deep, E.Find("Deep"));
        Assert.Null(E.Find("Inside"));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // A hit and a miss are both measured, since a miss has to look through all active
            // objects.
            E.Find("Deep");
            E.Find("Missing");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken");
    }
}
