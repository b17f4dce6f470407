/*
 * Builds the author-facing reference for one component type by reflection. Of pairs each member
 * that ValueBinder.FieldsOf lists with a default read from a throwaway instance, and turns type,
 * default and limits into short strings through TypeName, ValueText and Accepts. Text and Markdown
 * lay out those entries, with the phrases from NeedsOf ahead of them, so both formats say the same
 * thing. Nothing is kept between calls: each one makes its own instance and reads the declarations
 * again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Tankbattle.Platform;

/// <summary>
/// What content may write on each component, taken from the declarations beside its fields: each
/// designer field with its type, default, accepted values and description, and the components
/// the component needs. `tankbattle describe` prints it as text, and as the Markdown reference of
/// the README's content section.
/// </summary>
public static class FieldReference
{
    /// <summary>One designer field as an author reads it.</summary>
    public sealed record Entry(string Name, string Type, string Default, string Accepts, string? Description);

    /// <summary>The designer fields of a component type, in declaration order (base classes first).</summary>
    public static List<Entry> Of(Type type)
    {
        object? fresh = null;
        try
        {
            // Runs the component's constructor and field initialisers, so the defaults shown are
            // those the code really sets. An abstract type, one with no public parameterless
            // constructor or one whose constructor throws leaves fresh null.
            fresh = Activator.CreateInstance(type);
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            // A type that cannot be made alone shows no defaults.
        }
        // OrderBy is stable, so fields of the same class keep the order FieldsOf gave them. A
        // declared DefaultText wins over the value read; with neither, the default is an empty
        // string, unlike a null value, which reads "none".
        return ValueBinder.FieldsOf(type).Values
            .OrderBy(m => Depth(m.DeclaringType))
            .Select(m => new Entry(m.Name, TypeName(m.Type), m.DefaultText ?? (fresh == null ? "" : ValueText(Safe(m, fresh))), Accepts(m), m.Description))
            .ToList();
    }

    /// <summary>What a component needs beside it, one phrase each ("a Rigidbody on the same object").</summary>
    public static List<string> NeedsOf(Type type) => type.GetCustomAttributes<RequiresComponentAttribute>(inherit: true)
        .Select(r => $"a {r.Type.Name} {(r.OnOrAbove ? "on its object or one above it" : "on the same object")}")
        .ToList();

    /// <summary>
    /// Counts the base classes above a type: object gives 0, a class directly under it 1. A base
    /// therefore sorts before whatever derives from it.
    /// </summary>
    private static int Depth(Type t)
    {
        int d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }

    /// <summary>
    /// A getter that throws on an instance outside any scene costs only its own default, which then
    /// prints as "none"; the other fields are still listed.
    /// </summary>
    private static object? Safe(DesignerMember m, object instance)
    {
        try
        {
            return m.Get(instance);
        }
        catch (Exception e) when (e is TargetInvocationException or InvalidOperationException or NullReferenceException)
        {
            return null;
        }
    }

    public static string TypeName(Type t)
    {
        // Optional values read as their inner type, so float? is "number".
        if (Nullable.GetUnderlyingType(t) is { } u) return TypeName(u);
        if (t == typeof(float) || t == typeof(double)) return "number";
        if (t == typeof(int)) return "whole number";
        if (t == typeof(bool)) return "true/false";
        if (t == typeof(string)) return "text";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Quaternion)) return "rotation [x, y, z]";
        if (t == typeof(Color)) return "colour [r, g, b, a]";
        if (t == typeof(Curve)) return "curve";
        if (t == typeof(Template)) return "template name";
        if (t == typeof(GameObject) || t == typeof(Transform)) return "object reference";
        if (typeof(Component).IsAssignableFrom(t) || t.IsInterface) return $"{t.Name} reference";
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
        if (t.IsArray) return "list of " + TypeName(t.GetElementType()!);
        // Recurses into the element type: List<Vector3> gives "list of [x, y, z]".
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return "list of " + TypeName(t.GetGenericArguments()[0]);
        // The doubled braces print literally, so a type named Foo reads "{Foo fields}".
        return $"{{{t.Name} fields}}";
    }

    /// <summary>
    /// Joins the limits that are declared, such as "from 0 to 1; not empty". With none the result
    /// is empty, and Text then leaves the part out.
    /// </summary>
    private static string Accepts(DesignerMember m)
    {
        var parts = new List<string>();
        if (m.Range is { } r) parts.Add(ContentLimits.Range((float)r.Min, (float)r.Max));
        if (m.Codes is { } codes) parts.Add("codes " + string.Join(", ", codes));
        if (m.NotEmpty) parts.Add("not empty");
        if (m.RefersTo is { } kinds) parts.Add("objects with " + string.Join(" or ", kinds.Select(k => k.Name)));
        if (m.AllowsInfinity) parts.Add("or \"Infinity\"");
        if (m.IsBitMask) parts.Add("a set of 32 bits");
        return string.Join("; ", parts);
    }

    /// <summary>
    /// The first matching arm wins, so the empty collection must stand before the general one. A
    /// quaternion is shown as Euler angles, to match the three numbers TypeName promises for a
    /// rotation.
    /// </summary>
    public static string ValueText(object? v) => v switch
    {
        null => "none",
        float f => Number(f),
        double d => Number(d),
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => $"\"{s}\"",
        Vector2 v2 => $"[{Number(v2.X)}, {Number(v2.Y)}]",
        Vector3 v3 => $"[{Number(v3.X)}, {Number(v3.Y)}, {Number(v3.Z)}]",
        Vector4 v4 => $"[{Number(v4.X)}, {Number(v4.Y)}, {Number(v4.Z)}, {Number(v4.W)}]",
        Quaternion q => ValueText(Euler.ToEuler(q)),
        Color c => $"[{Number(c.R)}, {Number(c.G)}, {Number(c.B)}, {Number(c.A)}]",
        Curve c => c.Length == 0 ? "no keys" : $"{c.Length} keys",
        Template t => t.Name,
        Enum e => e.ToString(),
        EngineObject => "set in code",
        ICollection { Count: 0 } => "[]",
        ICollection c => $"{c.Count} items",
        _ => "",
    };

    /// <summary>
    /// Six decimals hide the noise of widening a float: 0.1f becomes 0.10000000149 as a double and
    /// prints as "0.1". A magnitude below 0.0000005 prints as zero.
    /// </summary>
    private static string Number(double d) =>
        double.IsPositiveInfinity(d) ? "Infinity" : double.IsNegativeInfinity(d) ? "-Infinity" : d.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>Plain text: a component's needs, then one line per field.</summary>
    public static string Text(Type type)
    {
        var sb = new StringBuilder();
        sb.Append(type.Name);
        var needs = NeedsOf(type);
        if (needs.Count > 0) sb.Append(" (needs ").Append(string.Join(", ", needs)).Append(')');
        sb.Append('\n');
        foreach (var e in Of(type))
        {
            // A line comes out like "  Speed (number, default 5; from 0 to 10): description".
            sb.Append("  ").Append(e.Name).Append(" (").Append(e.Type).Append(", default ").Append(e.Default);
            if (e.Accepts.Length > 0) sb.Append("; ").Append(e.Accepts);
            sb.Append("): ").Append(e.Description ?? "(no description)").Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>A Markdown section: the needs, then a table of the fields.</summary>
    public static string Markdown(Type type)
    {
        var sb = new StringBuilder();
        sb.Append("#### `").Append(type.Name).Append("`\n\n");
        var needs = NeedsOf(type);
        if (needs.Count > 0) sb.Append("Needs ").Append(string.Join(", ", needs)).Append(".\n\n");
        var fields = Of(type);
        // Returns before the header is written, so a component without fields gets a sentence
        // instead of an empty table.
        if (fields.Count == 0) return sb.Append("No designer fields.\n").ToString();
        sb.Append("| Field | Type | Default | Accepts | What it does |\n|---|---|---|---|---|\n");
        foreach (var e in fields)
            sb.Append($"| `{e.Name}` | {Cell(e.Type)} | {Cell(e.Default)} | {Cell(e.Accepts)} | {Cell(e.Description ?? "")} |\n");
        return sb.ToString();
    }

    /// <summary>
    /// An unescaped pipe would end the cell early and shift the rest of the row.
    /// </summary>
    private static string Cell(string s) => s.Replace("|", "\\|", StringComparison.Ordinal);
}
