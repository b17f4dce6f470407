/*
 * Fills an object's public fields and settable properties from JSON by reflection, guided by the
 * attributes on each member. FieldsOf builds a table of members per type; BindFields looks up each
 * JSON property in it, has Convert make the value, checks range and codes, then stores it. Convert
 * throws FormatException on a bad value, and BindFields turns that into a context error for the
 * field and goes on with the next. References cannot be filled yet, so Convert queues them with a
 * setter and returns a marker; the context calls the setter later.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>A designer value of a type: a public field or settable property, with what it declares beside it.</summary>
public sealed record DesignerMember(string Name, Type Type, Action<object, object?> Set, DesignerRangeAttribute? Range = null)
{
    /// <summary>Reads the member's value from an instance (its default, from a fresh one).</summary>
    public Func<object, object?> Get { get; init; } = _ => null;

    /// <summary>The type that declares the member (a base class for inherited fields).</summary>
    public Type DeclaringType { get; init; } = typeof(object);

    /// <summary>The float member takes "Infinity" for +∞ (<see cref="AllowsInfinityAttribute"/>).</summary>
    public bool AllowsInfinity { get; init; }

    /// <summary>The whole-number member is a set of bits (<see cref="BitMaskAttribute"/>).</summary>
    public bool IsBitMask { get; init; }

    /// <summary>The one-line description (<see cref="DesignerAttribute"/>); null when the code gives none.</summary>
    public string? Description { get; init; }

    /// <summary>The default in words, when the start value comes from elsewhere (<see cref="DesignerAttribute.Default"/>).</summary>
    public string? DefaultText { get; init; }

    /// <summary>The only whole numbers the member takes (<see cref="DesignerCodesAttribute"/>).</summary>
    public IReadOnlyList<int>? Codes { get; init; }

    /// <summary>The member's curve, list or text must not be empty (<see cref="NotEmptyAttribute"/>).</summary>
    public bool NotEmpty { get; init; }

    /// <summary>The components one of which each referenced object must carry (<see cref="RefersToAttribute"/>).</summary>
    public IReadOnlyList<Type>? RefersTo { get; init; }

    /// <summary>
    /// The infinity and bit mask flags need the exact type float or int, so their attributes have
    /// no effect on a float? or an int[]. A missing range, codes or reference attribute leaves
    /// null, meaning no limit. NotEmpty and RefersTo are only recorded here; BindFields does not
    /// test them.
    /// </summary>
    internal static DesignerMember Of(MemberInfo m, Type type, Action<object, object?> set, Func<object, object?> get) =>
        new(m.Name, type, set, m.GetCustomAttribute<DesignerRangeAttribute>())
        {
            Get = get,
            DeclaringType = m.DeclaringType ?? typeof(object),
            AllowsInfinity = type == typeof(float) && m.IsDefined(typeof(AllowsInfinityAttribute)),
            IsBitMask = type == typeof(int) && m.IsDefined(typeof(BitMaskAttribute)),
            Description = m.GetCustomAttribute<DesignerAttribute>()?.Description,
            DefaultText = m.GetCustomAttribute<DesignerAttribute>()?.Default,
            Codes = m.GetCustomAttribute<DesignerCodesAttribute>()?.Codes,
            NotEmpty = m.IsDefined(typeof(NotEmptyAttribute)),
            RefersTo = m.GetCustomAttribute<RefersToAttribute>()?.Types,
        };
}

/// <summary>Converts a JSON value into a field of a custom type (meshes, materials and the like).</summary>
public interface IValueConverter
{
    /// <summary>Returns the value, or throws <see cref="FormatException"/> with what is wrong.</summary>
    object? Convert(JsonNode? node, BindContext context);
}

/// <summary>
/// Binds designer values to fields by name. The fields of each type are looked up once and kept.
/// References to objects and components are collected and resolved after the whole tree exists.
/// </summary>
public sealed class ValueBinder
{
    /// <summary>
    /// Static, so the tables are shared by all binders and must not be changed once built. Two
    /// threads asking at once may both build a table, but GetOrAdd keeps one.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, DesignerMember>> FieldCache = new();
    /// <summary>
    /// Keyed by exact type: a converter registered for a base class is not used for a field of a
    /// derived class.
    /// </summary>
    private readonly Dictionary<Type, IValueConverter> converters = new();

    /// <summary>
    /// Registering a type again replaces its earlier converter.
    /// </summary>
    public void RegisterConverter(Type type, IValueConverter converter) => converters[type] = converter;

    /// <summary>
    /// BindFields uses this only to choose the wording of an error, since FieldsOf has already left
    /// the runtime members out.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, IReadOnlySet<string>> RuntimeCache = new();

    /// <summary>
    /// The designer values of a type: its public instance fields, and the public settable properties
    /// of platform types (the engine's own bases excluded), base types included; members marked as
    /// runtime state are left out.
    /// </summary>
    public static IReadOnlyDictionary<string, DesignerMember> FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var d = new Dictionary<string, DesignerMember>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // Readonly fields are skipped. Reflection can return two fields of one name when a
            // derived class hides a base field; the first one met is kept.
            if (!f.IsInitOnly && !d.ContainsKey(f.Name) && !f.IsDefined(typeof(RuntimeStateAttribute)))
                d[f.Name] = DesignerMember.Of(f, f.FieldType, f.SetValue, f.GetValue);
        }
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // This filter covers properties only; a public field declared on these two bases has
            // already been taken by the loop above.
            if (p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(EngineObject)) continue;
            // Indexers, properties without a public setter and names already taken by a field are
            // passed over. A public init accessor counts as a public setter, and reflection can
            // call it after construction, so such a property is included.
            if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0 || d.ContainsKey(p.Name)) continue;
            if (p.IsDefined(typeof(RuntimeStateAttribute))) continue;
            // A property without a public getter reads as null through Get.
            d[p.Name] = DesignerMember.Of(p, p.PropertyType, p.SetValue, p.GetMethod is { IsPublic: true } ? p.GetValue : _ => null);
        }
        return d;
    });

    /// <summary>The public members of a type that hold runtime state: content naming one is told so.</summary>
    public static IReadOnlySet<string> RuntimeStateOf(Type type) => RuntimeCache.GetOrAdd(type, t =>
        t.GetMembers(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m is FieldInfo or PropertyInfo && m.IsDefined(typeof(RuntimeStateAttribute)))
            .Select(m => m.Name).ToHashSet(StringComparer.Ordinal));

    /// <summary>Sets the fields of an object from a JSON object; every fault goes to the context.</summary>
    public void BindFields(object target, JsonObject values, BindContext ctx, ISet<string>? reserved = null)
    {
        var fields = FieldsOf(target.GetType());
        foreach (var (name, node) in values)
        {
            if (reserved != null && reserved.Contains(name)) continue;
            if (!fields.TryGetValue(name, out var field))
            {
                // A JSON null has no node of its own, so the error falls back to the enclosing
                // object, with the property name passed along to point at the right place.
                ctx.Fail(node ?? values, RuntimeStateOf(target.GetType()).Contains(name)
                    ? $"'{name}' is runtime state of {target.GetType().Name}, which the game writes as it runs; content cannot set it."
                    : $"'{name}' is not a field of {target.GetType().Name}.", values, name);
                continue;
            }
            // JSON has no number for infinity, so it is written as text. It must be caught before
            // Convert, which refuses a string for a float; this path also passes by the range
            // check.
            if (field.AllowsInfinity && node is JsonValue text && text.GetValueKind() == JsonValueKind.String &&
                text.GetValue<string>() == AllowsInfinityAttribute.Text)
            {
                field.Set(target, float.PositiveInfinity);
                continue;
            }
            // A mask using the top bit may be written as an unsigned number, which Convert would
            // refuse as too large for an int. The cast keeps the 32 bits: 2147483648 becomes
            // int.MinValue and 4294967295 becomes -1. Numbers up to int.MaxValue go on to Convert
            // as usual.
            if (field.IsBitMask && node is JsonValue bits && bits.GetValueKind() == JsonValueKind.Number && bits.TryGetValue(out double d) &&
                d == Math.Floor(d) && d > int.MaxValue && d <= uint.MaxValue)
            {
                field.Set(target, unchecked((int)(uint)d));
                continue;
            }
            try
            {
                // The lambda is the setter a queued reference will use later. It captures the
                // field of this pass of the loop, so each reference reaches its own member.
                var value = Convert(node, field.Type, ctx, v => field.Set(target, v));
                // Both checks come before Set, so a refused value leaves the member as it was. The
                // Deferred marker matches none of their cases and passes.
                if (field.Range is { } range) CheckRange(value, range);
                if (field.Codes is { } codes) CheckCodes(value, codes);
                if (value is not Deferred) field.Set(target, value);
            }
            catch (FormatException e)
            {
                // A bad item in a list ends up here and drops the whole list, while a bad field
                // inside a nested object is caught by the nested BindFields call and costs only
                // that field.
                ctx.Fail(node ?? values, $"{name}: {e.Message}", values, name);
            }
        }
    }

    /// <summary>
    /// Vectors and float arrays are tested part by part against inclusive bounds, and one part
    /// outside refuses the whole value. A value of a type not listed in the switch, or null, has no
    /// parts and passes.
    /// </summary>
    private static void CheckRange(object? value, DesignerRangeAttribute range)
    {
        double[] parts = value switch
        {
            int i => new double[] { i },
            float f => new double[] { f },
            double d => new[] { d },
            Vector3 v => new double[] { v.X, v.Y, v.Z },
            float[] list => Array.ConvertAll(list, x => (double)x),
            _ => Array.Empty<double>(),
        };
        foreach (double n in parts)
        {
            if (n < range.Min || n > range.Max)
                throw new FormatException($"must be {ContentLimits.Range((float)range.Min, (float)range.Max)}, not {n}.");
        }
    }

    /// <summary>
    /// With codes 0, 2 and 5, the list [0, 3] is refused because of the 3; an empty list passes.
    /// </summary>
    private static void CheckCodes(object? value, IReadOnlyList<int> codes)
    {
        int[] parts = value switch
        {
            int i => new[] { i },
            int[] list => list,
            List<int> list => list.ToArray(),
            _ => Array.Empty<int>(),
        };
        foreach (int n in parts)
        {
            if (!codes.Contains(n)) throw new FormatException($"must be one of {string.Join(", ", codes)}, not {n}.");
        }
    }

    /// <summary>
    /// A marker of its own is needed because null is a valid result, one that clears the field, and
    /// so could not also mean "set later".
    /// </summary>
    private sealed class Deferred
    {
        public static readonly Deferred Instance = new();
    }

    /// <summary>
    /// Converts a JSON value to a type. References are queued on the context and set through
    /// assign later; in that case the marker <see cref="Deferred"/> is returned.
    /// </summary>
    private object? Convert(JsonNode? node, Type type, BindContext ctx, Action<object?> assign)
    {
        // Registered converters come first, so they override the built-in handling below; they are
        // also called when the node is null.
        if (converters.TryGetValue(type, out var conv)) return conv.Convert(node, ctx);
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // The same setter is passed down, so a wait inside the underlying type still ends at
            // the nullable member.
            return node == null ? null : Convert(node, underlying, ctx, assign);
        }
        if (type == typeof(float)) return (float)Number(node);
        if (type == typeof(double)) return Number(node);
        if (type == typeof(int))
        {
            // Whole numbers may use every bit (layer masks), so they are not held to the general magnitude.
            double d = RawNumber(node);
            // 3.0 passes and gives 3, while 2.5 differs from its floor and is refused. With the
            // range tested as well, the cast below cannot overflow.
            if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) throw new FormatException($"{d} is not a whole number from {int.MinValue} to {int.MaxValue}.");
            return (int)d;
        }
        if (type == typeof(bool))
        {
            if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValue<bool>();
            throw new FormatException($"expected true or false, found {Describe(node)}.");
        }
        if (type == typeof(string))
        {
            if (node == null) return null;
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
            throw new FormatException($"expected a string, found {Describe(node)}.");
        }
        if (type.IsEnum)
        {
            // Names must match in case; several names joined by commas are combined, as
            // Enum.TryParse allows.
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && Enum.TryParse(type, v.GetValue<string>(), false, out var e))
                return e;
            if (node is JsonValue n && n.GetValueKind() == JsonValueKind.Number && n.TryGetValue(out int code) && Enum.IsDefined(type, code))
                return Enum.ToObject(type, code);
            throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Describe(node)}.");
        }
        if (type == typeof(Vector2))
        {
            var a = Numbers(node, 2);
            return new Vector2(a[0], a[1]);
        }
        if (type == typeof(Vector3))
        {
            var a = Numbers(node, 3);
            return new Vector3(a[0], a[1], a[2]);
        }
        if (type == typeof(Vector4))
        {
            var a = Numbers(node, 4);
            return new Vector4(a[0], a[1], a[2], a[3]);
        }
        if (type == typeof(Quaternion))
        {
            // A rotation is written as three Euler angles, not as the four parts of a quaternion.
            var a = Numbers(node, 3);
            return Euler.ToQuaternion(a[0], a[1], a[2]);
        }
        if (type == typeof(Color))
        {
            if (node is JsonArray arr && arr.Count == 3)
            {
                var c3 = Numbers(node, 3);
                return new Color(c3[0], c3[1], c3[2]);
            }
            // Any length other than 3 comes here, so an array of 2 is reported as "expected an
            // array of 4 numbers".
            var c = Numbers(node, 4);
            return new Color(c[0], c[1], c[2], c[3]);
        }
        if (type == typeof(Curve)) return ParseCurve(node);
        if (type == typeof(Template))
        {
            if (node == null) return null;
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            {
                var name = v.GetValue<string>();
                // A template is looked up by name in the library, not in the object tree, so it
                // needs no deferring and a missing one is reported at once.
                return ctx.Library.FindTemplate(name) ?? throw new FormatException($"template '{name}' does not exist.");
            }
            throw new FormatException($"expected a template name, found {Describe(node)}.");
        }
        // This test must stand before the general class case below, which would otherwise create a
        // loose component and fill it as plain data. An interface is taken as a reference, but one
        // that is enumerable, such as IReadOnlyList, is not and ends at the throw at the bottom.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) ||
            (type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type)))
        {
            if (node == null) return null;
            ctx.QueueReference(node, type, assign);
            return Deferred.Instance;
        }
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = Items(node);
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                // The setter needs its own copy of the index: a for loop has one variable for all
                // passes, so with 3 items each queued setter would later see 3 and write outside
                // the array.
                int index = i;
                var v = Convert(items[i], elementType, ctx, x => array.SetValue(x, index));
                if (v is not Deferred) array.SetValue(v, i);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var items = Items(node);
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < items.Count; i++)
            {
                int index = i;
                // The slot must exist before a late setter can write to list[index], so a
                // placeholder goes in first. For value types it is a boxed default, since a list
                // of plain value types refuses null.
                list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                var v = Convert(items[i], elementType, ctx, x => list[index] = x);
                if (v is not Deferred) list[i] = v;
            }
            return list;
        }
        // The last case takes classes with a public parameterless constructor and structs.
        // Primitives not handled above, such as byte or long, fall through to the throw.
        if ((type.IsClass && type.GetConstructor(Type.EmptyTypes) != null) || (type.IsValueType && !type.IsPrimitive))
        {
            if (node == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
            if (node is not JsonObject obj) throw new FormatException($"expected an object of {type.Name} fields, found {Describe(node)}.");
            // A struct stays boxed in this variable, so setters that run now or later change the
            // same box, but not a copy already stored elsewhere.
            var instance = Activator.CreateInstance(type)!;
            BindFields(instance, obj, ctx);
            // A struct is copied into its container; store it again once its references are filled in.
            if (type.IsValueType) ctx.AfterReferences(() => assign(instance));
            return instance;
        }
        throw new FormatException($"fields of type {type.Name} cannot be set from content.");
    }

    private static List<JsonNode?> Items(JsonNode? node)
    {
        // The length is checked before the items are copied. A null node is refused below rather
        // than read as an empty list.
        if (node is JsonArray { Count: > ContentLimits.MaxListItems } big)
            throw new FormatException($"a list holds at most {ContentLimits.MaxListItems} items, found {big.Count}.");
        if (node is JsonArray a) return a.ToList();
        throw new FormatException($"expected an array, found {Describe(node)}.");
    }

    private static double RawNumber(JsonNode? node)
    {
        // A literal too large for a double, such as 1e999, reads as infinity and is refused here,
        // so callers get a finite number.
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && double.IsFinite(v.GetValue<double>())) return v.GetValue<double>();
        throw new FormatException($"expected a number, found {Describe(node)}.");
    }

    private static double Number(JsonNode? node)
    {
        double d = RawNumber(node);
        if (Math.Abs(d) > ContentLimits.MaxMagnitude)
            throw new FormatException($"{d} is beyond the ±{ContentLimits.MaxMagnitude:0e0} a designer value may have.");
        return d;
    }

    private static float[] Numbers(JsonNode? node, int count)
    {
        // The length must match exactly, and a null among the items is refused by Number.
        if (node is JsonArray a && a.Count == count)
        {
            var r = new float[count];
            for (int i = 0; i < count; i++) r[i] = (float)Number(a[i]);
            return r;
        }
        throw new FormatException($"expected an array of {count} numbers, found {Describe(node)}.");
    }

    /// <summary>
    /// An empty "keys" array is accepted and gives a curve without keys; members that need at least
    /// one carry NotEmptyAttribute. Keys are handed over in the order written.
    /// </summary>
    public static Curve ParseCurve(JsonNode? node)
    {
        if (node is not JsonObject o || o["keys"] is not JsonArray keys || o.Count != 1)
            throw new FormatException("expected a curve {\"keys\": [[time, value, inTangent, outTangent], ...]}.");
        var list = new List<Keyframe>();
        foreach (var k in keys)
        {
            if (k is not JsonArray ka || ka.Count is < 2 or > 4)
                throw new FormatException("each curve key is [time, value] or [time, value, inTangent, outTangent].");
            var n = ka.Select(x => (float)Number(x)).ToArray();
            // Missing tangents are 0, and a single one serves both sides: [0, 1] gives in 0 and
            // out 0, [0, 1, 2] gives 2 and 2, and [0, 1, 2, -1] gives 2 and -1.
            list.Add(new Keyframe(n[0], n[1], n.Length > 2 ? n[2] : 0f, n.Length > 3 ? n[3] : n.Length > 2 ? n[2] : 0f));
        }
        return new Curve(list.ToArray());
    }

    /// <summary>
    /// Words a found value for error messages. Arrays and objects are summarised rather than
    /// printed, which keeps messages short, and numbers appear in their JSON form.
    /// </summary>
    public static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonArray a => $"an array of {a.Count}",
        JsonObject => "an object",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => $"the string \"{v.GetValue<string>()}\"",
            JsonValueKind.Number => $"the number {v.ToJsonString()}",
            _ => v.ToJsonString(),
        },
        _ => node.ToJsonString(),
    };
}
