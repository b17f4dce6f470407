namespace Tankbattle.Platform;

/// <summary>
/// Loads scenes of the scene list by name or index (or a scene file by path), at once or over
/// several frames with a progress value. A load asked for during a frame happens at its end.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Top-level entries read per frame while loading asynchronously.</summary>
    public const int AsyncStepsPerFrame = 4;

    private readonly Engine engine;
    private (SceneEntry Entry, string File)? pendingImmediate;
    private (Scene Scene, SceneBuild Build, SceneLoadOperation Operation)? pendingAsync;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>Raised after a scene has been built and its creation calls have run.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene => engine.ActiveScene;

    public string ActiveSceneName => engine.ActiveScene.Name;

    public int ActiveSceneIndex => engine.ActiveScene.Index;

    public SceneList List => engine.Content.Scenes;

    public void LoadScene(int index)
    {
        var entry = Resolve(index);
        if (entry != null) QueueImmediate(entry);
    }

    public void LoadScene(string name)
    {
        var entry = Resolve(name);
        if (entry != null) QueueImmediate(entry);
    }

    /// <summary>Loads a scene file outside the scene list (its index is −1).</summary>
    public void LoadSceneFile(string file)
    {
        var full = Path.GetFullPath(file);
        if (!File.Exists(full))
        {
            engine.Log.Error($"Scene file '{file}' does not exist.");
            return;
        }
        var entry = new SceneEntry(-1, Path.GetFileNameWithoutExtension(full), full);
        pendingImmediate = (entry, full);
    }

    /// <summary>Loads the active scene again, whether it came from the scene list or from a file.</summary>
    public void ReloadActiveScene()
    {
        var scene = engine.ActiveScene;
        if (scene.Index >= 0) LoadScene(scene.Index);
        else if (scene.File != null) LoadSceneFile(scene.File);
        else engine.Log.Error($"Scene '{scene.Name}' was not loaded from a file and cannot be reloaded.");
    }

    public SceneLoadOperation? LoadSceneAsync(int index) => StartAsync(Resolve(index));

    public SceneLoadOperation? LoadSceneAsync(string name) => StartAsync(Resolve(name));

    /// <summary>Runs a queued load now (used at start-up, outside any frame).</summary>
    public void FinishPendingLoads()
    {
        while (pendingImmediate != null || pendingAsync != null) ProcessPending(untilDone: true);
    }

    private SceneEntry? Resolve(int index)
    {
        var entry = List.ByIndex(index);
        if (entry == null) engine.Log.Error($"Scene index {index} is not in the scene list; the current scene stays.");
        return entry;
    }

    private SceneEntry? Resolve(string name)
    {
        var entry = List.ByName(name);
        if (entry == null) engine.Log.Error($"Scene '{name}' is not in the scene list; the current scene stays.");
        return entry;
    }

    private void QueueImmediate(SceneEntry entry) => pendingImmediate = (entry, engine.Content.FullPath(entry.File));

    private SceneLoadOperation? StartAsync(SceneEntry? entry)
    {
        if (entry == null) return null;
        var scene = new Scene(entry.Name, entry.Index, entry.File);
        var build = new SceneBuild(engine.Content, engine, engine.Content.FullPath(entry.File), scene);
        var op = new SceneLoadOperation(entry.Name, entry.Index);
        pendingAsync = (scene, build, op);
        return op;
    }

    internal void ProcessPending(bool untilDone = false)
    {
        if (pendingImmediate is { } now)
        {
            pendingImmediate = null;
            pendingAsync = null;
            var scene = new Scene(now.Entry.Name, now.Entry.Index, now.File);
            Activate(scene, new SceneBuild(engine.Content, engine, now.File, scene));
            return;
        }
        if (pendingAsync is not { } job) return;
        for (int i = 0; (i < AsyncStepsPerFrame || untilDone) && job.Build.Step(); i++)
        {
        }
        job.Operation.Progress = job.Build.Progress * ReadShare;
        if (!job.Build.ReadyToBuild) return;
        pendingAsync = null;
        Activate(job.Scene, job.Build, job.Operation);
        job.Operation.IsDone = true;
    }

    // Shares of a load's progress: reading and expanding the file, building the objects, then the
    // physics shapes, the navigation bake and the GPU copies the first frame would otherwise stall on.
    private const float ReadShare = 0.5f;
    private const float BuildShare = 0.2f;
    private const float PhysicsShare = 0.1f;
    private const float NavigationShare = 0.15f;

    private void Activate(Scene scene, SceneBuild build, SceneLoadOperation? operation = null)
    {
        engine.UnloadActiveScene();
        engine.ActiveScene = scene;
        build.BuildAndActivate();
        if (operation != null) operation.Progress = ReadShare + BuildShare;
        engine.Physics.Prepare();
        if (operation != null) operation.Progress = ReadShare + BuildShare + PhysicsShare;
        // The walkable ground is baked from the scene's terrain and static colliders before anything of it runs a frame.
        engine.Navigation.BakeWaiting();
        if (operation != null) operation.Progress = ReadShare + BuildShare + PhysicsShare + NavigationShare;
        engine.Renderer?.Prepare(engine);
        if (operation != null) operation.Progress = 1f;
        engine.SceneLoadedThisFrame();
        engine.Log.Information($"Scene '{scene.Name}' ({scene.Index}) loaded.");
        SceneLoaded?.Invoke(scene);
    }
}
