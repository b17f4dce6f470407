/*
 * Tests loading scenes from a temporary content folder: by name or index, at once or spread over
 * frames. A plain load is only requested by LoadScene; it takes effect at the end of a step or in
 * FinishPendingLoads. An async load returns an operation that the tests follow step by step
 * through Progress and IsDone. The scene files are small and built for counting, and the loaded
 * list collects the SceneLoaded events. Probe entries show which scene's components run during a
 * change.
 */
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class SceneManagerTests : IDisposable
{
    /// <summary>
    /// The tests depend on these contents: Field has one renderer and two colliders, Menu has none
    /// of either, and Battle has ten roots. Waiting and Probed each hold a Probe and a camera,
    /// labelled "old" and "new", so their calls can be told apart.
    /// </summary>
    private readonly ContentFolder folder = new(new Dictionary<string, string>
    {
        ["scenes.json"] = """{ "scenes": [ { "index": 0, "name": "Menu", "file": "scenes/menu.json" }, { "index": 1, "name": "Battle", "file": "scenes/battle.json" }, { "index": 2, "name": "Field", "file": "scenes/field.json" }, { "index": 3, "name": "Waiting", "file": "scenes/waiting.json" }, { "index": 4, "name": "Probed", "file": "scenes/probed.json" } ] }""",
        ["scenes/waiting.json"] = """{ "objects": [ { "name": "Old", "components": [ { "type": "Probe", "Label": "old" }, { "type": "Camera" } ] } ] }""",
        ["scenes/probed.json"] = """{ "objects": [ { "name": "New", "components": [ { "type": "Probe", "Label": "new" }, { "type": "Camera" } ] }, { "name": "Ground", "components": [ { "type": "BoxCollider", "Size": [40, 1, 40] } ] }, { "name": "Walk", "components": [ { "type": "NavigationSurface" } ] } ] }""",
        ["scenes/field.json"] = """{ "objects": [ { "name": "Ground", "components": [ { "type": "BoxCollider", "Size": [10, 1, 10] }, { "type": "MeshRenderer" } ] }, { "name": "Rock", "components": [ { "type": "SphereCollider" } ] } ] }""",
        ["scenes/menu.json"] = """{ "objects": [ { "name": "MenuRoot" } ] }""",
        ["scenes/battle.json"] = """{ "objects": [ { "name": "A" }, { "name": "B" }, { "name": "C" }, { "name": "D" }, { "name": "E" }, { "name": "F" }, { "name": "G" }, { "name": "H" }, { "name": "I" }, { "name": "J" } ] }""",
    });

    private readonly HeadlessHost host;
    private readonly List<string> loaded = new();

    public SceneManagerTests()
    {
        host = new HeadlessHost(folder.Root);
        // The scene files name Probe as a component type, so it must be registered before one of
        // them is loaded.
        host.Engine.Content.Types.Register(typeof(Probe));
        Probe.Journal.Clear();
        host.Engine.Scenes.SceneLoaded += s => loaded.Add($"{s.Name}:{s.Index}");
    }

    public void Dispose()
    {
        // The host was opened on the folder, so it is shut down before the folder is removed.
        host.Dispose();
        folder.Dispose();
    }

    private SceneManager Scenes => host.Engine.Scenes;

    [Fact]
    public void Scenes_load_by_name_and_index_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        Scenes.LoadScene("Menu");
        // Completes the load without running a frame, so FrameCount stays where it was.
        Scenes.FinishPendingLoads();
        Assert.Equal(("Menu", 0), (Scenes.ActiveSceneName, Scenes.ActiveSceneIndex));
        var kept = host.Engine.CreateObject("Kept");
        host.Engine.DontDestroyOnLoad(kept);
        var menuRoot = host.Engine.Find("MenuRoot")!;

        Scenes.LoadScene(1);
        // The request alone changes nothing; the old scene stays active until the step ends.
        Assert.Equal("Menu", Scenes.ActiveSceneName);
        host.Step();
        Assert.Equal(("Battle", 1), (Scenes.ActiveSceneName, Scenes.ActiveSceneIndex));
        Assert.True(menuRoot == null);
        Assert.True(kept.IsAlive);
        Assert.NotNull(host.Engine.Find("Kept"));
        Assert.Equal(new[] { "Menu:0", "Battle:1" }, loaded);
    }

    [Fact]
    public void A_scene_that_is_not_in_the_list_logs_an_error_and_the_current_scene_stays()
    {
        Scenes.LoadScene("Menu");
        Scenes.FinishPendingLoads();
        Scenes.LoadScene(13);
        Scenes.LoadScene("Nowhere");
        // An unknown index gives null instead of an operation, and logs as the plain loads do.
        // That makes three errors: 13, Nowhere and 99.
        Assert.Null(Scenes.LoadSceneAsync(99));
        host.Step();
        Assert.Equal("Menu", Scenes.ActiveSceneName);
        Assert.Equal(3, host.Errors.Count());
        Assert.Contains(host.Errors, e => e.Contains("13"));
    }

    [Fact]
    public void An_async_load_reports_growing_progress_and_activates_once_done()
    {
        Scenes.LoadScene("Menu");
        Scenes.FinishPendingLoads();
        var op = Scenes.LoadSceneAsync("Battle")!;
        var seen = new List<float>();
        // The limit turns a load that does not finish into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 20 && !op.IsDone; i++)
        {
            host.Step();
            seen.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(seen.Count >= 3, $"loaded in {seen.Count} frames");
        // Equal to its own sorted copy, so the progress did not fall between any two frames.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.True(seen[0] is > 0f and < 1f);
        Assert.Equal("Battle", Scenes.ActiveSceneName);
        Assert.Equal(10, host.Engine.ActiveScene.Roots.Count);
    }

    /// <summary>Records what there was to prepare when a load asked the drawing backend to.</summary>
    private sealed class PreparingRenderer : IRenderBackend
    {
        /// <summary>
        /// One entry per Prepare call: the frame number, then the renderers and static bodies that
        /// existed by then. Counts of zero would mean that preparation ran before the scene's
        /// objects were built.
        /// </summary>
        public List<(long Frame, int Renderers, int StaticBodies)> Prepared { get; } = new();

        public IUiPainter? Painter => null;

        public void Prepare(Engine engine) =>
            Prepared.Add((engine.Time.FrameCount, engine.Rendering.Renderers.Count, engine.Physics.Simulation.StaticBodies.Count));

        public void Render(Engine engine)
        {
        }

        public void Present(Engine engine)
        {
        }
    }

    [Fact]
    public void A_load_builds_the_physics_shapes_and_the_drawing_resources_before_the_scene_runs_and_counts_them_in_its_progress()
    {
        Scenes.LoadScene("Field");
        Scenes.FinishPendingLoads();
        // A backend that comes after the load (the window opens after the first scene is read) prepares when attached.
        var backend = new PreparingRenderer();
        host.Engine.Renderer = backend;
        // Attaching the backend triggers one preparation. It is still frame 0, with Field's one
        // renderer and two colliders.
        Assert.Equal((0L, 1, 2), Assert.Single(backend.Prepared));
        Scenes.LoadScene("Menu");
        host.Step();
        // Menu has nothing to draw or collide with, and the counts show that Field's objects were
        // gone before preparation ran.
        Assert.Equal((1L, 0, 0), backend.Prepared[^1]);

        var op = Scenes.LoadSceneAsync("Field")!;
        var seen = new List<float>();
        while (!op.IsDone)
        {
            host.Step();
            seen.Add(op.Progress);
        }
        var frame = host.Engine.Time.FrameCount;
        // The last preparation carries the number of the frame in which the operation finished, so
        // the work was done before the load was reported complete.
        Assert.Equal((frame, 1, 2), backend.Prepared[^1]);
        Assert.Equal(seen.OrderBy(p => p), seen);
        // Progress stays at or below 0.99 until the final frame, so a value of 1 can be read as
        // finished.
        Assert.All(seen.SkipLast(1), p => Assert.InRange(p, 0f, 0.99f));
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void The_frame_after_a_load_is_as_long_as_the_one_before_however_long_the_load_took()
    {
        Scenes.LoadScene("Menu");
        Scenes.FinishPendingLoads();
        var engine = host.Engine;
        host.Step(5);
        Scenes.LoadScene("Field");
        host.Step();
        // Taken after the step that performed the load, so the differences below belong to the
        // next frame alone.
        long steps = engine.PhysicsSteps;
        float real = engine.Time.RealtimeSinceStartup;
        // What the window measures for the frame in which the load ran.
        engine.RunFrame(2.5f);
        // The 2.5 s is replaced by the earlier frame length, so the game advances by 0.02 s and
        // one physics step.
        Assert.Equal(0.02f, engine.Time.DeltaTime, 6);
        Assert.Equal(0.02f, engine.Time.UnscaledDeltaTime, 6);
        Assert.Equal(1, engine.PhysicsSteps - steps);
        // The real-time clock still moves by the whole 2.5 s; only the frame lengths leave the
        // load out.
        Assert.Equal(real + 2.5f, engine.Time.RealtimeSinceStartup, 4);
        // A stall of the game's own is still clamped, not forgotten.
        engine.RunFrame(2.5f);
        // The exception covers one frame. The second long frame is treated as an ordinary stall
        // and cut to the maximum.
        Assert.Equal(TimeService.MaximumDeltaTime, engine.Time.DeltaTime, 6);
    }

    [Fact]
    public void While_a_scene_activates_over_frames_the_old_one_waits_on_screen_and_nothing_of_the_new_one_runs_until_it_is_ready()
    {
        Scenes.LoadScene("Waiting");
        Scenes.FinishPendingLoads();
        host.Step();
        // Fetched before the load begins, because searches no longer return the old scene's
        // objects once the new one is active.
        var oldCamera = host.Engine.Find("Old")!.GetComponent<Camera>()!;
        var op = Scenes.LoadSceneAsync("Probed")!;
        var drawn = new List<Camera>();
        // Without this flag the test would pass without checking anything if no frame fell between
        // activation and the end of the load.
        bool sawActivation = false;
        for (int i = 0; i < 100 && !op.IsDone; i++)
        {
            // Cleared before each step, so the checks below concern a single frame.
            Probe.Journal.Clear();
            host.Step();
            // Once the load is done the new scene may run, so the waiting rules no longer apply.
            if (op.IsDone) break;
            // Until the switch, the old scene is still the active one and there is nothing to
            // check.
            if (Scenes.ActiveSceneName != "Probed") continue;
            sawActivation = true;
            // The new scene is the active one but runs nothing; the old one is out of every search and keeps its frame calls.
            Assert.DoesNotContain(Probe.Journal, j => j.StartsWith("new.", StringComparison.Ordinal) && j != "new.Awake" && j != "new.OnEnable");
            Assert.Contains("old.Update", Probe.Journal);
            Assert.Null(host.Engine.Find("Old"));
            Assert.DoesNotContain(host.Engine.FindObjectsOfType<Probe>(), p => p.Label == "old");
            host.Engine.Rendering.GetDrawingCameras(drawn);
            // Both scenes contain a camera, so finding just the old one shows that the picture has
            // not changed over yet.
            Assert.Equal(new[] { oldCamera }, drawn);
        }
        Assert.True(op.IsDone);
        Assert.True(sawActivation, "the new scene never stood waiting for its load to end");
        // The journal now holds the last step of the loop, which is the one that destroyed the old
        // scene.
        Assert.Contains("old.OnDestroy", Probe.Journal);
        // The walking grid must already be built when the load reports that it is done.
        Assert.NotNull(host.Engine.Navigation.Surfaces.Single().Grid);
        Probe.Journal.Clear();
        host.Step();
        Assert.Contains("new.Start", Probe.Journal);
        Assert.DoesNotContain(Probe.Journal, j => j.StartsWith("old.", StringComparison.Ordinal));
        Assert.Equal(new[] { "Waiting:3", "Probed:4" }, loaded);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_load_replaced_before_its_activation_leaves_none_of_its_objects_behind()
    {
        Scenes.LoadScene("Menu");
        Scenes.FinishPendingLoads();
        Scenes.LoadSceneAsync("Probed");
        // Two steps let the async load make progress without finishing, so there is partial work
        // to throw away.
        host.Step();
        host.Step();
        Scenes.LoadScene("Battle");
        host.Step();
        Assert.Equal("Battle", Scenes.ActiveSceneName);
        // Drops what the abandoned load may have journalled so far; from here on, an entry could
        // only come from a leftover Probe.
        Probe.Journal.Clear();
        host.Step(3);
        Assert.Empty(Probe.Journal);
        Assert.Empty(host.Engine.FindObjectsOfType<Probe>());
        // Surfaces are listed apart from scene objects, so they are checked separately; Battle has
        // none of its own.
        Assert.Empty(host.Engine.Navigation.Surfaces);
    }
}
