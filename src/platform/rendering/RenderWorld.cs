using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>A line drawn for debugging until its time runs out (zero: this frame only).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, float Until);

/// <summary>
/// What there is to draw in an engine: cameras, mesh renderers, lights, particle emitters, the
/// scene's render settings and debug lines. It keeps renderer visibility up to date on every
/// backend, so the game behaves alike with and without a window.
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
    public void GetDrawingCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in cameras)
        {
            if (c.IsActiveAndEnabled) into.Add(c);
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
    /// Sets each renderer's visibility from the view volumes of the enabled cameras and tells the
    /// renderer's object when it changed. Runs every frame after the late-frame calls.
    /// </summary>
    internal void UpdateVisibility()
    {
        GetDrawingCameras(viewing);
        frusta.Clear();
        foreach (var c in viewing) frusta.Add(c.GetFrustum());
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.destroyed) continue;
            bool now = r.IsActiveAndEnabled && r.Mesh != null && SeenByAny(r);
            if (now == r.IsVisible) continue;
            r.IsVisible = now;
            NotifyVisibility(r.GameObject, now);
        }
    }

    private bool SeenByAny(MeshRenderer r)
    {
        var b = r.WorldBounds;
        int layer = r.GameObject.Layer;
        for (int i = 0; i < viewing.Count; i++)
        {
            if (viewing[i].SeesLayer(layer) && frusta[i].Intersects(b)) return true;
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
            if (c.destroyed) continue;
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

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(MeshRenderer r) => renderers.Add(r);

    internal void Remove(MeshRenderer r) => renderers.Remove(r);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(ParticleSystem p) => particleSystems.Add(p);

    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);

    internal void Add(RenderSettings s) => settings.Add(s);

    internal void Remove(RenderSettings s) => settings.Remove(s);
}
