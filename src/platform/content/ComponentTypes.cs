/*
 * Fills a name-to-type table by reflection, starting with the assembly that declares Component;
 * components from other assemblies must be registered before Find can resolve them.
 */
using System.Reflection;

namespace Tankbattle.Platform;

/// <summary>Component types by the name content files use: the class name, without namespace.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    public ComponentTypes() => Register(typeof(Component).Assembly);

    public IEnumerable<string> Names => byName.Keys;

    public void Register(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            // Types without a public parameterless constructor are skipped silently.
            if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null) Register(t);
        }
    }

    public void Register(Type type)
    {
        // Repeating a type is harmless, but A.Door and B.Door collide, since the key drops the
        // namespace.
        if (byName.TryGetValue(type.Name, out var existing) && existing != type)
            throw new InvalidOperationException($"Two component types are named '{type.Name}': {existing.FullName} and {type.FullName}.");
        byName[type.Name] = type;
    }

    /// <summary>
    /// Case matters: "door" does not find Door.
    /// </summary>
    public Type? Find(string name) => byName.TryGetValue(name, out var t) ? t : null;
}
