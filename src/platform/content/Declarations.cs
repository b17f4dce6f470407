using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// Enforces what a component declares beside its fields, once its object tree is whole and its
/// references are resolved: the components it needs on its object or above it, fields that must
/// not be empty, and references that must lead to objects of a kind. Each broken declaration is
/// one content error at the component's entry (or at the field, when the file sets it).
/// </summary>
internal static class Declarations
{
    public static void Check(Component component, JsonObject entry, BindContext ctx)
    {
        var type = component.GetType();
        var go = component.GameObject;
        foreach (var need in type.GetCustomAttributes<RequiresComponentAttribute>(inherit: true))
        {
            if (need.OnOrAbove ? Above(go, need.Type) : go.GetComponent(need.Type) != null) continue;
            ctx.Fail(entry, need.OnOrAbove
                ? $"{type.Name} needs a {need.Type.Name} on its object or on one above it; none has one."
                : $"{type.Name} needs a {need.Type.Name} on the same object; it has none.");
        }
        foreach (var member in ValueBinder.FieldsOf(type).Values)
        {
            if (!member.NotEmpty && member.RefersTo == null) continue;
            var value = member.Get(component);
            if (member.NotEmpty && IsEmpty(value))
                Fail(ctx, entry, member.Name, $"{member.Name}: {type.Name} cannot work with {(value is Curve ? "a curve of no keys" : "nothing")} here.");
            if (member.RefersTo is { } kinds) CheckReferences(ctx, entry, type, member, value, kinds);
        }
    }

    private static bool Above(GameObject go, Type type)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent(type) != null) return true;
        }
        return false;
    }

    private static bool IsEmpty(object? value) => value switch
    {
        null => true,
        Curve c => c.Length == 0,
        string s => s.Length == 0,
        ICollection c => c.Count == 0,
        _ => false,
    };

    private static void CheckReferences(BindContext ctx, JsonObject entry, Type type, DesignerMember member, object? value, IReadOnlyList<Type> kinds)
    {
        var items = value is IList list && value is not string ? list.Cast<object?>().ToList() : new List<object?> { value };
        for (int i = 0; i < items.Count; i++)
        {
            var target = items[i] switch
            {
                GameObject g => g,
                Transform t => t.GameObject,
                Component c => c.GameObject,
                _ => null,
            };
            if (target == null || kinds.Any(k => target.GetComponent(k) != null)) continue;
            var at = value is IList ? $"{member.Name}[{i}]" : member.Name;
            Fail(ctx, entry, member.Name, $"{at}: '{BindContext.PathOf(target)}' is no {string.Join(" or ", kinds.Select(k => k.Name))} object, so {type.Name} would wait on it for ever.",
                value is IList ? i : null);
        }
    }

    /// <summary>At the field's value when the file sets it (the item of a list), else at the entry with the field's name.</summary>
    private static void Fail(BindContext ctx, JsonObject entry, string field, string message, int? item = null)
    {
        if (entry[field] is { } node)
        {
            if (item is { } i && node is JsonArray a && i < a.Count && a[i] is { } element) ctx.Fail(element, message);
            else ctx.Fail(node, message);
        }
        else
        {
            ctx.Fail(entry, message, entry, field);
        }
    }
}
