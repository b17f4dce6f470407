using System.Collections.Concurrent;
using System.Reflection;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The tank parts that battle events act on but that other subsystems own and build separately (AI
/// settings, artillery battery), and the tank an event entry names. Events reach those parts by class and member
/// name, so an event works with any tank template that carries them and is skipped for one that does not.
/// </summary>
public static class TankParts
{
    public const string AI_Settings = "AI_Settings_CS";

    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();

    /// <summary>The first component of the named class on the node or below it, depth first; inactive parts included.</summary>
    public static Component? Find(Transform? node, string className)
    {
        if (node == null || !node.GameObject.IsAlive) return null;
        if (Find_On(node.GameObject, className) is { } own) return own;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var found = Find(node.GetChild(i), className);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The component of the named class on exactly this object.</summary>
    public static Component? Find_On(GameObject obj, string className)
    {
        foreach (var c in obj.Components)
        {
            if (c.IsAlive && c.GetType().Name == className) return c;
        }
        return null;
    }

    /// <summary>
    /// Writes a designer value of a part by name; a node is handed over as the scene object or the
    /// node the field asks for. A field the part lacks, or of another type, is left alone.
    /// </summary>
    public static bool Write(Component part, string field, object? value)
    {
        if (!ValueBinder.FieldsOf(part.GetType()).TryGetValue(field, out var member)) return false;
        value = value switch
        {
            Transform t when member.Type == typeof(GameObject) => t.GameObject,
            GameObject g when member.Type == typeof(Transform) => g.Transform,
            _ => value,
        };
        if (value is null ? member.Type.IsValueType : !member.Type.IsInstanceOfType(value)) return false;
        member.Set(part, value);
        return true;
    }

    /// <summary>Calls a public operation of a part by name and argument count; false when it has none.</summary>
    public static bool Call(Component part, string operation, params object?[] arguments)
    {
        var m = Methods.GetOrAdd((part.GetType(), operation, arguments.Length),
            static k => k.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .FirstOrDefault(m => m.Name == k.Item2 && m.GetParameters().Length == k.Item3));
        if (m == null) return false;
        var ps = m.GetParameters();
        for (int i = 0; i < ps.Length; i++)
        {
            if (arguments[i] is Transform t && ps[i].ParameterType == typeof(GameObject)) arguments[i] = t.GameObject;
            else if (arguments[i] is IConvertible && ps[i].ParameterType.IsPrimitive) arguments[i] = Convert.ChangeType(arguments[i], ps[i].ParameterType);
        }
        m.Invoke(part, arguments);
        return true;
    }

    /// <summary>
    /// The tank an event entry names: the entry itself when it is a tank root, else the tank spawned
    /// under it (an entry may be the spawning event object that stays as the tank's parent).
    /// </summary>
    public static Transform? Tank_Of(Transform? entry)
    {
        if (entry == null || !entry.GameObject.IsAlive) return null;
        if (entry.GameObject.GetComponent<ID_Settings_CS>() != null) return entry;
        return entry.GameObject.GetComponentInChildren<ID_Settings_CS>(includeInactive: true)?.Transform;
    }

    /// <summary>True when an event entry names the tank with this root.</summary>
    public static bool Names(Transform? entry, Transform root) =>
        entry != null && entry.GameObject.IsAlive && (entry == root || Tank_Of(entry) == root);

    /// <summary>The index of the first entry that names the tank with this root; −1 for none.</summary>
    public static int Index_Of(Transform?[] entries, Transform root)
    {
        for (int i = 0; i < entries.Length; i++)
        {
            if (Names(entries[i], root)) return i;
        }
        return -1;
    }

}
