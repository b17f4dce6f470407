/*
 * Reflects over a component class once and keeps the result for the life of the process. The
 * constructor records which lifecycle calls the class overrides; Engine reads those flags to
 * decide which per-frame lists a new component joins and which calls to skip. Methods wanted by
 * name are looked up on first request, compiled to delegates and kept as NamedMethod, whose Call
 * picks between the parameterless and the one-parameter form.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tankbattle.Platform;

/// <summary>
/// What the engine knows about one component type, worked out once: which lifecycle calls it
/// overrides and compiled callers for its methods by name (messages, routines, delayed calls).
/// </summary>
internal sealed class ComponentType
{
    /// <summary>
    /// Shared by all engines in the process, so an entry must hold facts about the type and no
    /// state of an instance. Racing threads may build an entry twice, but one is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ComponentType> Cache = new();

    private readonly Type type;
    /// <summary>
    /// A stored null means the name was searched for and not found, so a repeated miss costs no
    /// reflection.
    /// </summary>
    private readonly ConcurrentDictionary<string, NamedMethod?> methods = new();

    private ComponentType(Type type)
    {
        this.type = type;
        HasAwake = Overrides(nameof(Component.Awake));
        HasOnEnable = Overrides(nameof(Component.OnEnable));
        HasStart = Overrides(nameof(Component.Start));
        HasUpdate = Overrides(nameof(Component.Update));
        HasLateUpdate = Overrides(nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(nameof(Component.FixedUpdate));
        HasOnGui = Overrides(nameof(Component.OnGui));
        HasOnDisable = Overrides(nameof(Component.OnDisable));
        HasOnDestroy = Overrides(nameof(Component.OnDestroy));
        // One flag for both callbacks: overriding either makes the engine tell Rendering that its
        // listeners changed when such a component is added or destroyed.
        HasVisibilityCallbacks = Overrides(nameof(Component.OnBecameVisible)) || Overrides(nameof(Component.OnBecameInvisible));
    }

    public bool HasAwake { get; }
    public bool HasOnEnable { get; }
    public bool HasStart { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasOnGui { get; }
    public bool HasOnDisable { get; }
    public bool HasOnDestroy { get; }
    public bool HasVisibilityCallbacks { get; }

    public static ComponentType Of(Type type) => Cache.GetOrAdd(type, t => new ComponentType(t));

    /// <summary>The method of that name on this type or a base type, compiled once; null when there is none.</summary>
    public NamedMethod? Method(string name) => methods.TryGetValue(name, out var m) ? m : methods.GetOrAdd(name, Find);

    private bool Overrides(string name)
    {
        // The empty parameter list keeps an overload such as Update(int) from matching or making
        // the lookup ambiguous.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    private NamedMethod? Find(string name)
    {
        // Most derived first; among overloads a one-parameter method serves calls with an argument,
        // a parameterless one serves calls without.
        MethodInfo? none = null, one = null;
        // Stops below Component, so a lifecycle call nobody overrides is not found by name. Going
        // class by class with DeclaredOnly also reaches private methods of base classes.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var p = m.GetParameters();
                // The first match wins, so the two forms can come from different classes: Hit() on
                // the derived type and Hit(int) on its base fill both slots.
                if (p.Length == 0) none ??= m;
                else if (p.Length == 1 && !p[0].ParameterType.IsByRef) one ??= m;
            }
        }
        if (none == null && one == null) return null;
        return new NamedMethod(name, none == null ? null : Compile(none), one == null ? null : Compile(one),
            one?.GetParameters()[0].ParameterType);
    }

    private static Func<object, object?, object?> Compile(MethodInfo m)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        var instance = Expression.Convert(target, m.DeclaringType!);
        var ps = m.GetParameters();
        Expression call;
        if (ps.Length == 0)
        {
            call = Expression.Call(instance, m);
        }
        else
        {
            var pt = ps[0].ParameterType;
            // Null cannot be unboxed, so it becomes the default value: an int parameter receives
            // 0.
            Expression value = pt.IsValueType
                ? Expression.Condition(Expression.Equal(arg, Expression.Constant(null)), Expression.Default(pt), Expression.Unbox(arg, pt))
                : Expression.Convert(arg, pt);
            call = Expression.Call(instance, m, value);
        }
        // Both branches must yield object: a void method gives null, and a value result is boxed.
        Expression body = m.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<object, object?, object?>>(body, target, arg).Compile();
    }
}

/// <summary>A component method found by name, callable with or without its one argument.</summary>
internal sealed class NamedMethod(string name, Func<object, object?, object?>? withoutArgument,
    Func<object, object?, object?>? withArgument, Type? parameterType)
{
    public string Name { get; } = name;

    public Type? ParameterType { get; } = parameterType;

    /// <summary>Calls the method; the argument goes to a one-parameter method and is dropped for a parameterless one.</summary>
    public object? Call(Component target, object? argument, bool hasArgument)
    {
        if (hasArgument && withArgument != null)
        {
            // The match is on type, without numeric conversion: a boxed int is refused for a float
            // parameter. Null passes through to the compiled conversion.
            if (argument != null && !ParameterType!.IsInstanceOfType(argument))
                throw new ArgumentException(
                    $"'{Name}' takes a {ParameterType.Name}, but was given a {argument.GetType().Name}.");
            return withArgument(target, argument);
        }
        if (withoutArgument != null) return withoutArgument(target, null);
        // Find creates no NamedMethod with both forms missing, so this one exists here. Called
        // without an argument, it receives null, or the default for a value type.
        return withArgument!(target, null);
    }
}
