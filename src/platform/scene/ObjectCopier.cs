using System.Collections.Concurrent;
using System.Reflection;

namespace Tankbattle.Platform;

/// <summary>
/// Copies a live scene object with its subtree and components: names, tags, layers, active flags,
/// local poses, and every component's designer values (public fields and public settable
/// properties). A value that refers to an object, node or component inside the copied tree refers
/// to its counterpart in the copy; references outside it are kept. Private state is not copied: the
/// copy starts its life as a freshly built object would, with its creation calls run before
/// <see cref="Engine.Instantiate(GameObject, Transform?)"/> returns.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, Member[]> MembersOf = new();

    private readonly record struct Member(Func<object, object?> Get, Action<object, object?> Set);

    public static GameObject Copy(Engine engine, GameObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var inactive = new List<GameObject>();
        engine.BeginBuild();
        try
        {
            var copy = Build(engine, original, parent, map, pairs, inactive);
            foreach (var (from, to) in pairs)
            {
                foreach (var m in Members(from.GetType())) m.Set(to, Remap(m.Get(from), map));
            }
            foreach (var go in inactive) go.SetActive(false);
            return copy;
        }
        finally
        {
            engine.EndBuild();
        }
    }

    private static GameObject Build(Engine engine, GameObject source, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, List<GameObject> inactive)
    {
        var go = engine.CreateObjectIn(source.Name, parent, engine.ActiveScene);
        map[source] = go;
        map[source.Transform] = go.Transform;
        go.Tag = source.Tag;
        go.Layer = source.Layer;
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf) inactive.Add(go);
        foreach (var c in source.Components)
        {
            if (!c.IsAlive) continue;
            var copy = engine.AddComponent(go, c.GetType(), runLifecycle: false);
            copy.Enabled = c.Enabled;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in source.Transform.Children.ToArray()) Build(engine, child.GameObject, go.Transform, map, pairs, inactive);
        return go;
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            default:
                return value;
        }
    }

    private static Member[] Members(Type type) => MembersOf.GetOrAdd(type, static t =>
    {
        var list = new List<Member>();
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly || f.DeclaringType == typeof(Component) || f.DeclaringType == typeof(EngineObject)) continue;
            list.Add(new Member(f.GetValue, f.SetValue));
        }
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(EngineObject)) continue;
            if (p.GetIndexParameters().Length > 0 || p.GetGetMethod() == null || p.GetSetMethod() == null) continue;
            list.Add(new Member(p.GetValue, p.SetValue));
        }
        return list.ToArray();
    });
}
