namespace Tankbattle.Platform;

/// <summary>
/// One running game: the scene graph, the services components use, and the frame loop. The window
/// backend and the headless backend both drive it through <see cref="RunFrame"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<Component> all = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> fixedUpdaters = new();
    private readonly List<Component> guiUpdaters = new();
    private long poseStamps;
    private List<Component> pendingStart = new();
    private List<Component> startBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Target, double Due)> timedDestroys = new();
    private readonly List<Component> buildQueue = new();
    private int buildDepth;
    private bool needsCompaction;
    private double scaledTime;
    private double realTime;
    private double physicsAccumulator;
    private float lastDeltaTime;
    private IRenderBackend? renderer;
    private bool afterLoad;
    private readonly bool ownsDataDirectory;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        DataDirectory = Options.DataDirectory ?? DataDirectories.For(Options.Headless, out ownsDataDirectory);
        Log = new Log();
        Time = new TimeService();
        Random = new RandomSource(Options.Seed);
        Routines = new RoutineScheduler(this);
        Input = new InputService(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Content = new ContentLibrary(this, Options.ContentRoot);
        Scenes = new SceneManager(this);
        Application = new ApplicationServices(this);
        Preferences = new Preferences(System.IO.Path.Combine(DataDirectory, "preferences.json"), Log);
        Adverts = Options.AdvertProvider ?? new OfflineAdvertProvider(this);
        Interface = new InterfaceSystem(this);
        Rendering = new RenderWorld(this);
        Audio = new AudioSystem(this);
        KeptScene = new Scene("DontDestroyOnLoad", -1, null);
        ActiveScene = new Scene("Untitled", -1, null);
    }

    public EngineOptions Options { get; }

    /// <summary>Where this engine keeps preferences and logs.</summary>
    public string DataDirectory { get; }

    public Log Log { get; }

    public TimeService Time { get; }

    public RandomSource Random { get; }

    public RoutineScheduler Routines { get; }

    public InputService Input { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>Baked walkable ground, carving obstacles and path queries.</summary>
    public NavigationWorld Navigation { get; }

    public ContentLibrary Content { get; }

    public SceneManager Scenes { get; }

    public ApplicationServices Application { get; }

    public Preferences Preferences { get; }

    public IAdvertProvider Adverts { get; set; }

    public InterfaceSystem Interface { get; }

    /// <summary>Cameras, renderers, lights, emitters and visibility; drawn by the desktop backend.</summary>
    public RenderWorld Rendering { get; }

    public AudioSystem Audio { get; }

    /// <summary>Draws the world after the late-frame calls; the headless backend draws nothing. A backend attached to a loaded scene prepares it at once.</summary>
    public IRenderBackend? Renderer
    {
        get => renderer;
        set
        {
            renderer = value;
            renderer?.Prepare(this);
        }
    }

    public Scene ActiveScene { get; internal set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Physics steps run since start.</summary>
    public long PhysicsSteps { get; private set; }

    public GameObject CreateObject(string name, Transform? parent = null) => CreateObjectIn(name, parent, ActiveScene);

    internal GameObject CreateObjectIn(string name, Transform? parent, Scene scene)
    {
        var go = new GameObject(this, name, parent == null ? scene : null);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>
    /// Copies a live object with its subtree and components under a parent (null: the top level),
    /// keeping its local pose; the copy's creation calls have run when this returns.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null) => ObjectCopier.Copy(this, original, parent);

    /// <summary>Keeps an object (moved to the top level) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (!go.IsAlive) return;
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        go.MoveToScene(KeptScene);
    }

    /// <summary>
    /// Objects built between BeginBuild and EndBuild get their creation calls together at EndBuild, so a
    /// whole scene or template copy is created before any component of it runs.
    /// </summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--buildDepth > 0) return;
        // Creation calls may build more objects; those join the same queue.
        for (int i = 0; i < buildQueue.Count; i++)
        {
            var c = buildQueue[i];
            if (!c.destroyed && c.GameObject.ActiveInHierarchy) Awaken(c);
        }
        buildQueue.Clear();
    }

    /// <summary>Moves the components waiting for their creation calls out of the build, to be woken later by <see cref="Awaken(List{Component}, int, int)"/>.</summary>
    internal void TakeBuildQueue(List<Component> into)
    {
        into.AddRange(buildQueue);
        buildQueue.Clear();
    }

    /// <summary>Runs the creation calls of up to <paramref name="count"/> components from <paramref name="from"/>; returns where it stopped.</summary>
    internal int Awaken(List<Component> components, int from, int count)
    {
        int end = (int)Math.Min(components.Count, (long)from + count);
        for (int i = from; i < end; i++)
        {
            var c = components[i];
            if (!c.destroyed && c.GameObject.ActiveInHierarchy) Awaken(c);
        }
        return end;
    }

    /// <summary>
    /// While a scene is being activated over several frames, the scene it replaces waits here: only
    /// its frame calls and its canvases run, and nothing of the new scene does until it is ready.
    /// </summary>
    internal Scene? LoadingOverlay { get; set; }

    internal bool InLoadingOverlay(GameObject go) => LoadingOverlay != null && go.Scene == LoadingOverlay;

    internal Component AddComponent(GameObject go, Type type, bool runLifecycle)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type.");
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(go);
        go.AttachComponent(c);
        all.Add(c);
        var info = c.TypeInfo;
        if (info.HasUpdate) updaters.Add(c);
        if (info.HasLateUpdate) lateUpdaters.Add(c);
        if (info.HasFixedUpdate) fixedUpdaters.Add(c);
        if (info.HasOnGui) guiUpdaters.Add(c);
        if (info.HasVisibilityCallbacks) Rendering.ListenersChanged();
        if (buildDepth > 0 || !runLifecycle) buildQueue.Add(c);
        else if (go.ActiveInHierarchy) Awaken(c);
        return c;
    }

    private void Awaken(Component c)
    {
        if (c.awakened) return;
        c.awakened = true;
        if (c.TypeInfo.HasAwake) Call(c, static x => x.Awake(), "Awake");
        if (c.destroyed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy) CallEnable(c);
        QueueStart(c);
    }

    /// <summary>
    /// A component that has not started joins the list of first-frame calls; one that waits disabled
    /// or on an inactive object leaves it and comes back here when it is enabled or activated, so
    /// waiting components cost nothing per frame.
    /// </summary>
    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued || c.destroyed) return;
        c.startQueued = true;
        pendingStart.Add(c);
    }

    private void CallEnable(Component c)
    {
        if (c.enableCalled) return;
        c.enableCalled = true;
        if (c.TypeInfo.HasOnEnable) Call(c, static x => x.OnEnable(), "OnEnable");
    }

    private void CallDisable(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        if (c.TypeInfo.HasOnDisable) Call(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.awakened || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            CallEnable(c);
            QueueStart(c);
        }
        else CallDisable(c);
    }

    internal void RefreshActivation(GameObject go)
    {
        bool parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var changed = new List<GameObject>();
        Propagate(go, parentActive, changed);
        foreach (var o in changed)
        {
            if (o.ActiveInHierarchy)
            {
                foreach (var c in o.Components.ToArray())
                {
                    if (c.destroyed) continue;
                    if (!c.awakened)
                    {
                        if (buildDepth == 0) Awaken(c);
                    }
                    else if (c.Enabled)
                    {
                        CallEnable(c);
                        QueueStart(c);
                    }
                }
            }
            else
            {
                foreach (var c in o.Components.ToArray()) CallDisable(c);
                Routines.StopAllOn(o);
            }
        }
    }

    private static void Propagate(GameObject go, bool parentActive, List<GameObject> changed)
    {
        bool now = parentActive && go.ActiveSelf;
        if (now != go.ActiveInHierarchy)
        {
            go.SetActiveInHierarchy(now);
            changed.Add(go);
        }
        foreach (var child in go.Transform.Children) Propagate(child.GameObject, now, changed);
    }

    /// <summary>Requests destruction of an object or component after the current frame (or after a delay).</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.destroyed) return;
        if (delay > 0f) timedDestroys.Add((target, scaledTime + delay));
        else destroyQueue.Add(target);
    }

    /// <summary>Destroys at once; for the few places that cannot wait for the end of the frame.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case GameObject go when !go.destroyed:
                DestroyObject(go);
                break;
            case Component c when !c.destroyed:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Children first, so a parent's OnDestroy still sees a consistent (but emptied) subtree.
        foreach (var child in go.Transform.Children.ToArray()) DestroyObject(child.GameObject);
        foreach (var c in go.Components.ToArray()) DestroyComponent(c);
        Routines.StopAllOn(go);
        go.destroyed = true;
        if (go.Transform.Parent == null) go.Scene?.RemoveRoot(go);
        go.Transform.DetachForDestroy();
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.GameObject.ActiveInHierarchy) CallDisable(c);
        if (c.awakened && c.TypeInfo.HasOnDestroy) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.destroyed = true;
        if (c.TypeInfo.HasVisibilityCallbacks) Rendering.ListenersChanged();
        Routines.StopAll(c);
        c.GameObject.DetachComponent(c);
        needsCompaction = true;
    }

    /// <summary>Every live component of a type on an active object, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in all)
        {
            if (!c.destroyed && c is T t && InPlay(c.GameObject)) list.Add(t);
        }
        return list;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in all)
        {
            if (!c.destroyed && c is T t && InPlay(c.GameObject)) return t;
        }
        return null;
    }

    // A scene still loading, or the one waiting on screen for it, is not searched.
    private bool InPlay(GameObject go) => go.ActiveInHierarchy && (go.Scene == ActiveScene || go.Scene == KeptScene);

    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in AllRoots()) CollectTagged(root, tag, list);
        return list;
    }

    /// <summary>Every active object with the tag, into the caller's list (cleared first), without allocating.</summary>
    public void FindObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        var roots = ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectTagged(roots[i], tag, results);
        roots = KeptScene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectTagged(roots[i], tag, results);
    }

    public GameObject? FindWithTag(string tag)
    {
        var l = FindObjectsWithTag(tag);
        return l.Count > 0 ? l[0] : null;
    }

    /// <summary>An active object by path ("/Top/Child") or, without a slash, by name anywhere.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var go = ActiveScene.Find(nameOrPath) ?? KeptScene.Find(nameOrPath);
            return go != null && go.ActiveInHierarchy ? go : null;
        }
        // Indexing, not foreach: a search through a whole battle scene would box an enumerator per node.
        return FindByName(ActiveScene.Roots, nameOrPath) ?? FindByName(KeptScene.Roots, nameOrPath);
    }

    private static GameObject? FindByName(IReadOnlyList<GameObject> roots, string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsAlive) continue;
            var found = FindByName(roots[i], name);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in ActiveScene.Roots.ToArray()) if (r.IsAlive) yield return r;
        foreach (var r in KeptScene.Roots.ToArray()) if (r.IsAlive) yield return r;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindByName(children[i].GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.Tag == tag) list.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectTagged(children[i].GameObject, tag, list);
    }

    /// <summary>
    /// Runs one frame of the given real length: physics steps due, first-frame calls, frame calls,
    /// routines, delayed calls, late-frame calls, drawing, the immediate pass, deferred destruction,
    /// then pending scene loads.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        unscaledDeltaTime = MathF.Max(0f, unscaledDeltaTime);
        realTime += unscaledDeltaTime;
        // The time a scene load took is not game time: the frame after it is as long as the one before.
        if (afterLoad && lastDeltaTime > 0f) unscaledDeltaTime = MathF.Min(unscaledDeltaTime, lastDeltaTime);
        afterLoad = false;
        lastDeltaTime = unscaledDeltaTime;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDeltaTime;
        Time.RealtimeSinceStartup = (float)realTime;
        if (LoadingOverlay != null)
        {
            RunLoadingFrame();
            return;
        }
        float scaled = Interface.HoldsGame ? 0f : MathF.Min(unscaledDeltaTime * Time.TimeScale, TimeService.MaximumDeltaTime);
        scaledTime += scaled;
        Time.Time = (float)scaledTime;
        Time.DeltaTime = scaled;
        Input.BeginFrame();
        Interface.ProcessInput();

        RunPendingStarts();
        physicsAccumulator += scaled;
        double step = Time.FixedDeltaTime;
        while (physicsAccumulator >= step - 1e-7)
        {
            physicsAccumulator -= step;
            PhysicsStep((float)step);
        }
        Time.DeltaTime = scaled;

        RunPendingStarts();
        CallAll(updaters, static c => c.Update(), "Update");
        Routines.RunFramePhase();
        Routines.RunDelayedCalls();
        CallAll(lateUpdaters, static c => c.LateUpdate(), "LateUpdate");
        Rendering.UpdateVisibility();
        Renderer?.Render(this);
        // Headless nothing draws the canvases, so the whole pass runs here; a renderer has run the parts below its canvases.
        RunGui(int.MaxValue, everything: true);
        Renderer?.Present(this);
        ProcessDestruction();
        Scenes.ProcessPending();
        if (needsCompaction) Compact();
    }

    internal void SceneLoadedThisFrame() => afterLoad = true;

    /// <summary>A number larger than every one handed out before: the stamp of a transform's latest change.</summary>
    internal long NextPoseStamp() => ++poseStamps;

    /// <summary>A frame while a scene activates: the waiting scene's frame calls and canvases, then the next piece of the load.</summary>
    private void RunLoadingFrame()
    {
        Time.DeltaTime = 0f;
        int count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (c.destroyed || !c.started || !c.Enabled || !c.GameObject.ActiveInHierarchy || !InLoadingOverlay(c.GameObject)) continue;
            Call(c, static x => x.Update(), "Update");
        }
        Renderer?.Render(this);
        Renderer?.Present(this);
        Scenes.ProcessPending();
    }

    private void PhysicsStep(float step)
    {
        Time.InPhysicsStep = true;
        Time.DeltaTime = step;
        CallAll(fixedUpdaters, static c => c.FixedUpdate(), "FixedUpdate");
        Physics.Step(step);
        PhysicsSteps++;
        Physics.DispatchCallbacks();
        Routines.RunPhysicsPhase();
        Time.InPhysicsStep = false;
    }

    private void RunPendingStarts()
    {
        // A Start may create (or enable) components whose own Start must come before the next frame
        // call too. The two lists swap roles so that a batch costs no allocation.
        while (pendingStart.Count > 0)
        {
            (startBatch, pendingStart) = (pendingStart, startBatch);
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                c.startQueued = false;
                if (c.destroyed || c.started || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                c.started = true;
                if (c.TypeInfo.HasStart) Call(c, static x => x.Start(), "Start");
            }
            startBatch.Clear();
        }
    }

    /// <summary>
    /// The immediate-mode calls not yet made this frame of components that draw below a canvas sort
    /// order: a component under a canvas draws at that canvas's order, one under none above every canvas.
    /// </summary>
    internal void RunGui(int belowSortOrder, bool everything = false)
    {
        int count = guiUpdaters.Count, frame = Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var c = guiUpdaters[i];
            if (c.destroyed || !c.started || !c.Enabled || !c.GameObject.ActiveInHierarchy || c.guiFrame == frame) continue;
            if (!everything && GuiSortOrder(c) >= belowSortOrder) continue;
            c.guiFrame = frame;
            Call(c, static x => x.OnGui(), "OnGui");
        }
    }

    /// <summary>The sort order of the outermost canvas above a component; above every canvas when there is none.</summary>
    private static int GuiSortOrder(Component c)
    {
        int order = int.MaxValue;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null) order = canvas.SortOrder;
        }
        return order;
    }

    private void CallAll(List<Component> list, Action<Component> call, string what)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.started || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            Call(c, call, what);
        }
    }

    private void Call(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException(c, what, e);
        }
    }

    internal void ReportException(Component c, string what, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        string where = c.destroyed ? c.GetType().Name : c.ToString();
        Log.Error($"{inner.GetType().Name} in {c.GetType().Name}.{what} ({where}): {inner.Message}", inner);
    }

    private void ProcessDestruction()
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].Due <= scaledTime)
            {
                destroyQueue.Add(timedDestroys[i].Target);
                timedDestroys.RemoveAt(i);
            }
        }
        // OnDestroy calls may request more destruction; those take effect in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    /// <summary>Destroys every object of the active scene; kept objects stay.</summary>
    internal void UnloadActiveScene()
    {
        foreach (var root in ActiveScene.Roots.ToArray()) DestroyObject(root);
        destroyQueue.Clear();
        timedDestroys.RemoveAll(t => t.Target.destroyed);
    }

    private void Compact()
    {
        all.RemoveAll(static c => c.destroyed);
        updaters.RemoveAll(static c => c.destroyed);
        lateUpdaters.RemoveAll(static c => c.destroyed);
        fixedUpdaters.RemoveAll(static c => c.destroyed);
        guiUpdaters.RemoveAll(static c => c.destroyed);
        pendingStart.RemoveAll(static c => c.destroyed);
        needsCompaction = false;
    }

    /// <summary>Destroys every object (so singletons read as gone) and releases the physics world.</summary>
    public void Dispose()
    {
        UnloadActiveScene();
        foreach (var root in KeptScene.Roots.ToArray()) DestroyObject(root);
        Physics.Dispose();
        foreach (var sink in Options.OwnedSinks) (sink as IDisposable)?.Dispose();
        if (ownsDataDirectory) DataDirectories.Remove(DataDirectory);
    }
}
