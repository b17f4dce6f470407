using System.Numerics;
using System.Runtime.CompilerServices;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Keeps spent shells and finished effects of one engine for reuse, so a battle that fires all the
/// time does not build a new object tree from its template for every shot. A released object is
/// switched off and parked; taking one switches it on again where it is wanted and tells its
/// components through <see cref="IPooled.On_Reuse"/>.
/// </summary>
public sealed class SpawnPool
{
    private static readonly ConditionalWeakTable<Engine, SpawnPool> Pools = new();

    private readonly Engine engine;
    private readonly Dictionary<Template, Stack<GameObject>> idle = new();
    private readonly List<IPooled> reused = new();

    private SpawnPool(Engine engine) => this.engine = engine;

    public static SpawnPool Of(Engine engine) => Pools.GetValue(engine, static e => new SpawnPool(e));

    /// <summary>Objects made from templates so far (not taken from the pool).</summary>
    public int Made { get; private set; }

    /// <summary>A copy of the template at a pose, parked one if there is one, else a new one.</summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (idle.TryGetValue(template, out var parked))
        {
            while (parked.Count > 0)
            {
                var go = parked.Pop();
                // A parked object goes with a parent that was destroyed.
                if (!go.IsAlive) continue;
                go.Transform.SetParent(parent);
                go.Transform.SetPositionAndRotation(position, rotation);
                go.SetActive(true);
                reused.Clear();
                Collect(go.Transform);
                foreach (var c in reused) c.On_Reuse();
                reused.Clear();
                return go;
            }
        }
        var made = engine.Content.Instantiate(template, position, rotation, parent);
        made.AddComponent<Pooled_Object_CS>().Template = template;
        Made++;
        return made;
    }

    private void Collect(Transform node)
    {
        foreach (var c in node.GameObject.Components)
        {
            if (c is IPooled p) reused.Add(p);
        }
        foreach (var child in node.Children) Collect(child);
    }

    /// <summary>Parks an object made by <see cref="Spawn"/>; anything else is destroyed.</summary>
    public void Release(GameObject go)
    {
        if (!go.IsAlive) return;
        var marker = go.GetComponent<Pooled_Object_CS>();
        if (marker?.Template == null || !go.ActiveSelf)
        {
            if (marker?.Template == null) engine.Destroy(go);
            return;
        }
        go.SetActive(false);
        go.Transform.SetParent(null);
        if (!idle.TryGetValue(marker.Template, out var parked)) idle[marker.Template] = parked = new Stack<GameObject>();
        parked.Push(go);
    }
}

/// <summary>A component that has state to set again when its pooled object is reused.</summary>
public interface IPooled
{
    void On_Reuse();
}
