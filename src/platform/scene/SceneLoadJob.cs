namespace Tankbattle.Platform;

/// <summary>
/// One scene load cut into pieces: reading the file, building its objects, then activating it (the
/// creation calls, which generate meshes; the physics shapes; the navigation bakes; the GPU copies).
/// An asynchronous load does a frame's share of pieces per frame. Until activation the old scene runs
/// as usual; from then on it only waits on screen while the new scene, not running yet, is completed.
/// </summary>
internal sealed class SceneLoadJob(Engine engine, Scene scene, SceneBuild build, SceneLoadOperation? operation)
{
    private enum Stage { Read, Build, Create, Physics, Navigation, Upload, Done }

    // What one frame of an asynchronous load takes on, per stage.
    private const int EntriesPerFrame = 4;
    private const int ObjectsPerFrame = 200;
    private const int ComponentsPerFrame = 300;
    private const int CollidersPerFrame = 32;
    private const int SurfacesPerFrame = 1;
    private const int RenderersPerFrame = 64;

    // Each stage's share of the progress bar, after what the stages cost loading the exercise ground.
    private static readonly float[] Shares = [0.04f, 0.12f, 0.2f, 0.26f, 0.33f, 0.05f];

    private readonly List<Component> created = new();
    private Stage stage;
    private int cursor;
    private int stageTotal;
    private NavigationGeometry? geometry;
    private Scene? overlay;

    public Scene Scene => scene;

    /// <summary>The old scene is gone from play and the new one not running yet.</summary>
    public bool Activating => stage is > Stage.Build and < Stage.Done;

    /// <summary>Does one frame's share of the work (all of it when <paramref name="untilDone"/>); true once the scene is ready.</summary>
    public bool Run(bool untilDone)
    {
        bool next;
        do
        {
            next = Advance(untilDone);
            if (next) NextStage();
            if (operation != null) operation.Progress = Progress;
        }
        // A stage with nothing to do costs no frame of its own.
        while (stage != Stage.Done && (untilDone || (next && stage > Stage.Create && stageTotal == 0)));
        if (stage != Stage.Done) return false;
        if (overlay != null)
        {
            foreach (var root in overlay.Roots.ToArray()) engine.DestroyImmediate(root);
            engine.LoadingOverlay = null;
        }
        if (operation != null) operation.IsDone = true;
        return true;
    }

    /// <summary>Drops a load that was not activated yet, with the objects it built.</summary>
    public void Discard()
    {
        foreach (var root in scene.Roots.ToArray()) engine.DestroyImmediate(root);
    }

    /// <summary>The share of the whole load done: the stages behind, and the part of the current one.</summary>
    private float Progress
    {
        get
        {
            if (stage == Stage.Done) return 1f;
            float p = 0f;
            for (int i = 0; i < (int)stage; i++) p += Shares[i];
            float part = stage == Stage.Read ? build.ReadProgress : stageTotal == 0 ? 0f : (float)cursor / stageTotal;
            return Math.Min(p + Shares[(int)stage] * Math.Clamp(part, 0f, 1f), 1f);
        }
    }

    /// <summary>Does the current stage's share of this frame; true when the stage is complete.</summary>
    private bool Advance(bool untilDone)
    {
        int budget(int perFrame) => untilDone ? int.MaxValue : perFrame;
        switch (stage)
        {
            case Stage.Read:
                for (int i = 0; i < budget(EntriesPerFrame); i++)
                {
                    if (!build.Step()) return true;
                }
                return false;
            case Stage.Build:
                {
                    bool all = build.BuildSome(budget(ObjectsPerFrame), created);
                    (cursor, stageTotal) = (build.EntriesBuilt, build.EntryCount);
                    return all;
                }
            case Stage.Create:
                cursor = engine.Awaken(created, cursor, budget(ComponentsPerFrame));
                return cursor >= created.Count;
            case Stage.Physics:
                {
                    bool all = engine.Physics.Prepare(budget(CollidersPerFrame));
                    cursor = stageTotal - engine.Physics.Simulation.PendingColliders;
                    return all;
                }
            case Stage.Navigation:
                for (int i = 0; i < budget(SurfacesPerFrame); i++)
                {
                    // The walkable ground is baked from the scene's terrain and static colliders before anything of it runs a frame.
                    bool all = engine.Navigation.BakeNext(ref geometry);
                    cursor = stageTotal - engine.Navigation.Waiting;
                    if (all) return true;
                }
                return false;
            case Stage.Upload:
                {
                    int count = budget(RenderersPerFrame);
                    engine.Renderer?.Prepare(engine, cursor, count);
                    cursor = (int)Math.Min(stageTotal, (long)cursor + count);
                    return cursor >= stageTotal;
                }
            default:
                return true;
        }
    }

    private void NextStage()
    {
        stage++;
        cursor = 0;
        switch (stage)
        {
            case Stage.Create:
                Activate();
                stageTotal = created.Count;
                break;
            case Stage.Physics:
                stageTotal = engine.Physics.Simulation.PendingColliders;
                break;
            case Stage.Navigation:
                stageTotal = engine.Navigation.Waiting;
                break;
            case Stage.Upload:
                stageTotal = engine.Renderer == null ? 0 : engine.Rendering.Renderers.Count;
                break;
        }
    }

    /// <summary>Takes the old scene out of play and makes the new one the active scene, its objects still asleep.</summary>
    private void Activate()
    {
        if (operation != null)
        {
            // The old scene (the loading screen) stays on screen, out of play, until the new one is ready.
            overlay = new Scene(engine.ActiveScene.Name, engine.ActiveScene.Index, engine.ActiveScene.File);
            foreach (var root in engine.ActiveScene.Roots.ToArray()) root.MoveToScene(overlay);
            engine.LoadingOverlay = overlay;
        }
        engine.UnloadActiveScene();
        engine.ActiveScene = scene;
        build.FinishBuild();
    }
}
