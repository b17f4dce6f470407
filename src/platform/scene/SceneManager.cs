namespace Tankbattle.Platform;

/// <summary>
/// Loads scenes of the scene list by name or index (or a scene file by path), at once or over
/// several frames with a progress value. A load asked for during a frame happens at its end.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private (SceneEntry Entry, string File)? pendingImmediate;
    private SceneLoadJob? pendingAsync;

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
        if (pendingAsync is { Activating: true })
        {
            engine.Log.Error($"Scene '{entry.Name}' cannot start loading while '{pendingAsync.Scene.Name}' is being activated; that load goes on.");
            return null;
        }
        pendingAsync?.Discard();
        var scene = new Scene(entry.Name, entry.Index, entry.File);
        var build = new SceneBuild(engine.Content, engine, engine.Content.FullPath(entry.File), scene);
        var op = new SceneLoadOperation(entry.Name, entry.Index);
        pendingAsync = new SceneLoadJob(engine, scene, build, op);
        return op;
    }

    /// <summary>
    /// True while a scene is being activated over frames: it is the active scene already, but runs
    /// nothing yet, and the scene it replaces waits on screen.
    /// </summary>
    public bool IsActivating => pendingAsync is { Activating: true };

    internal void ProcessPending(bool untilDone = false)
    {
        // An activation under way finishes first: the scene it replaces is already taken down.
        if (pendingImmediate is { } now && !IsActivating)
        {
            pendingImmediate = null;
            pendingAsync?.Discard();
            pendingAsync = null;
            var scene = new Scene(now.Entry.Name, now.Entry.Index, now.File);
            var job = new SceneLoadJob(engine, scene, new SceneBuild(engine.Content, engine, now.File, scene), null);
            job.Run(untilDone: true);
            Loaded(scene);
            return;
        }
        if (pendingAsync is not { } pending) return;
        if (!pending.Run(untilDone)) return;
        pendingAsync = null;
        Loaded(pending.Scene);
        if (untilDone && pendingImmediate != null) ProcessPending(untilDone);
    }

    private void Loaded(Scene scene)
    {
        engine.SceneLoadedThisFrame();
        // Every scene starts with a free cursor; one that wants it captured (a battle) asks again.
        engine.Input.CursorLock = CursorLockMode.None;
        engine.Input.CursorVisible = true;
        engine.Log.Information($"Scene '{scene.Name}' ({scene.Index}) loaded.");
        SceneLoaded?.Invoke(scene);
    }
}
