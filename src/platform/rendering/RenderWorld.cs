using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>A line drawn for debugging until its time runs out (zero: this frame only).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, float Until);

/// <summary>
/// What there is to draw in an engine: cameras, mesh renderers, lights, particle emitters, the
/// scene's render settings and debug lines. It keeps renderer visibility up to date on every
/// backend, so the game behaves alike with and without a window, but only for the renderers
/// someone listens to or asks about.
/// </summary>
public sealed class RenderWorld
{
    private readonly Engine engine;
    private readonly List<Camera> cameras = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<RenderSettings> settings = new();
    private readonly List<DebugLine> lines = new();
    private readonly List<Camera> viewing = new();
    private readonly List<Frustum> frusta = new();
    private readonly List<Camera> askViewing = new();
    private readonly List<Frustum> askFrusta = new();
    private readonly List<Listener> listeners = new();
    private readonly List<Listener> spareListeners = new();
    private readonly List<GameObject> dropped = new();
    private readonly List<MeshRenderer> asked = new();
    private bool listenersDirty;

    internal RenderWorld(Engine engine)
    {
        this.engine = engine;
        RenderingContent.Register(engine.Content.Binder);
    }

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    public IReadOnlyList<DebugLine> DebugLines => lines;

    private readonly RenderSettings defaults = new();

    /// <summary>Render settings of the scene, or the defaults when it has none.</summary>
    public RenderSettings Settings
    {
        get
        {
            foreach (var s in settings)
            {
                if (s.IsActiveAndEnabled) return s;
            }
            return defaults;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera" that the player sees; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.IsActiveAndEnabled && c.GameObject.CompareTag(Camera.MainCameraTag)) return c;
            }
            return null;
        }
    }

    /// <summary>The brightest active directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in lights)
            {
                if (l.IsActiveAndEnabled && l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            }
            return best;
        }
    }

    /// <summary>Enabled cameras in drawing order (ascending depth, then creation order).</summary>
    /// <summary>False for what belongs to a scene still being activated, which draws nothing until it is ready.</summary>
    public bool Drawn(Component c) => engine.LoadingOverlay == null || engine.InLoadingOverlay(c.GameObject);

    public void GetDrawingCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in cameras)
        {
            if (c.IsActiveAndEnabled && Drawn(c)) into.Add(c);
        }
        // A stable sort: equal depths keep creation order.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>Draws a line in the world for a number of seconds of scaled time (0: this frame).</summary>
    public void DrawLine(Vector3 from, Vector3 to, Color color, float duration = 0f) =>
        lines.Add(new DebugLine(from, to, color, engine.Time.Time + MathF.Max(0f, duration)));

    /// <summary>Drops debug lines whose time is over; called by the drawing backend after it drew them.</summary>
    public void ExpireDebugLines()
    {
        float now = engine.Time.Time;
        lines.RemoveAll(l => l.Until <= now);
    }

    /// <summary>
    /// Sets the visibility of the renderers someone listens to from the view volumes of the enabled
    /// cameras, and tells each listening object when its visibility changed. Runs every frame after
    /// the late-frame calls; renderers nobody listens to cost nothing.
    /// </summary>
    internal void UpdateVisibility()
    {
        if (listenersDirty) FindListeners();
        if (listeners.Count == 0 && asked.Count == 0) return;
        CollectViews(viewing, frusta);
        for (int i = 0; i < asked.Count; i++)
        {
            var r = asked[i];
            r.isVisible = Seen(r, viewing, frusta);
        }
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            bool now = false;
            var feeding = l.Renderers;
            for (int j = 0; j < feeding.Count; j++)
            {
                var r = feeding[j];
                r.isVisible = Seen(r, viewing, frusta);
                now |= r.isVisible;
            }
            if (now == l.Object.visibleToListeners) continue;
            l.Object.visibleToListeners = now;
            NotifyVisibility(l.Object, now);
        }
    }

    /// <summary>How many renderers the visibility pass works out each frame.</summary>
    internal int RenderersWatched
    {
        get
        {
            int count = asked.Count;
            foreach (var l in listeners) count += l.Renderers.Count;
            return count;
        }
    }

    /// <summary>Something changed which renderers feed which listening objects; worked out again before the next visibility pass.</summary>
    internal void ListenersChanged() => listenersDirty = true;

    /// <summary>A renderer whose visibility was asked for is kept up to date from then on; the first answer is worked out at once.</summary>
    internal bool AskVisible(MeshRenderer r)
    {
        if (r.visibilityAsked || r.destroyed) return r.isVisible;
        r.visibilityAsked = true;
        listenersDirty = true;
        CollectViews(askViewing, askFrusta);
        r.isVisible = Seen(r, askViewing, askFrusta);
        return r.isVisible;
    }

    private void CollectViews(List<Camera> into, List<Frustum> volumes)
    {
        GetDrawingCameras(into);
        volumes.Clear();
        foreach (var c in into) volumes.Add(c.GetFrustum());
    }

    private static bool Seen(MeshRenderer r, List<Camera> views, List<Frustum> volumes)
    {
        if (r.destroyed || !r.IsActiveAndEnabled || r.Mesh == null) return false;
        var b = r.WorldBounds;
        int layer = r.GameObject.Layer;
        for (int i = 0; i < views.Count; i++)
        {
            if (views[i].SeesLayer(layer) && volumes[i].Intersects(b)) return true;
        }
        return false;
    }

    /// <summary>
    /// Which renderers feed which listening objects: an object with a component that has visibility
    /// callbacks hears its own renderer; one without a renderer hears those of its child objects
    /// together (visible while any of them is seen).
    /// </summary>
    private void FindListeners()
    {
        listenersDirty = false;
        foreach (var l in listeners)
        {
            l.Object.listenerIndex = -1;
            l.Renderers.Clear();
            spareListeners.Add(l);
        }
        dropped.Clear();
        foreach (var l in listeners) dropped.Add(l.Object);
        listeners.Clear();
        asked.Clear();
        foreach (var r in renderers)
        {
            if (r.destroyed) continue;
            var go = r.GameObject;
            var target = HasListener(go) ? go : go.Transform.Parent?.GameObject;
            if (target != null && target != go && (!HasListener(target) || HasRenderer(target))) target = null;
            if (target == null)
            {
                if (r.visibilityAsked) asked.Add(r);
                continue;
            }
            if (target.listenerIndex < 0)
            {
                target.listenerIndex = listeners.Count;
                Listener l;
                if (spareListeners.Count > 0)
                {
                    l = spareListeners[^1];
                    spareListeners.RemoveAt(spareListeners.Count - 1);
                }
                else
                {
                    l = new Listener();
                }
                l.Object = target;
                listeners.Add(l);
            }
            listeners[target.listenerIndex].Renderers.Add(r);
        }
        // An object that was seen and no longer has a renderer to watch is not seen any more.
        foreach (var go in dropped)
        {
            if (go.listenerIndex >= 0 || !go.visibleToListeners) continue;
            go.visibleToListeners = false;
            if (!go.destroyed) NotifyVisibility(go, false);
        }
        dropped.Clear();
    }

    private static bool HasListener(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.destroyed && c.TypeInfo.HasVisibilityCallbacks) return true;
        }
        return false;
    }

    private static bool HasRenderer(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { destroyed: false }) return true;
        }
        return false;
    }

    private void NotifyVisibility(GameObject go, bool visible)
    {
        // By index and without a copy: this runs every time the view turns, and must not allocate.
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed || !c.TypeInfo.HasVisibilityCallbacks) continue;
            try
            {
                if (visible) c.OnBecameVisible();
                else c.OnBecameInvisible();
            }
            catch (Exception e)
            {
                engine.ReportException(c, visible ? "OnBecameVisible" : "OnBecameInvisible", e);
            }
        }
    }

    /// <summary>An object that listens for visibility, and the renderers whose visibility it hears.</summary>
    private sealed class Listener
    {
        public GameObject Object = null!;
        public readonly List<MeshRenderer> Renderers = new();
    }

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(MeshRenderer r)
    {
        renderers.Add(r);
        listenersDirty = true;
    }

    internal void Remove(MeshRenderer r)
    {
        renderers.Remove(r);
        listenersDirty = true;
    }

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(ParticleSystem p) => particleSystems.Add(p);

    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);

    internal void Add(RenderSettings s) => settings.Add(s);

    internal void Remove(RenderSettings s) => settings.Remove(s);
}
