/*
 * Turns JSON nodes into meshes, materials, textures and rectangles, through converters that
 * Register hands to a ValueBinder. A converter checks the kind of node and passes it on: BuildMesh
 * picks a builder by the "shape" text, BuildMaterial fills in a material, FindTexture looks up a
 * name. The settings are read by small helpers that use a fallback for an absent key and throw
 * FormatException for a value of the wrong kind or outside its range. The only state is the mesh
 * converter's cache, which direct calls to BuildMesh bypass.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// How content files write meshes, materials, textures and viewport rectangles:
/// <c>{"shape": "bevelbox", "size": [4, 3, 6], "bevel": 0.2}</c>,
/// <c>{"color": [0.5, 0.6, 0.4, 1], "texture": "checker"}</c>, <c>"camo"</c>, <c>[0, 0, 1, 1]</c>.
/// Meshes with the same description are built once per engine and shared, so they draw instanced.
/// </summary>
public static class RenderingContent
{
    /// <summary>Points round a belt's loop: a few hundred make a smooth track.</summary>
    private const int MaxBeltPoints = 4096;

    /// <summary>
    /// RenderWorld's constructor calls this with its engine's binder. Each call makes a
    /// MeshConverter with an empty cache, so meshes are shared within one registration and not
    /// between engines.
    /// </summary>
    public static void Register(ValueBinder binder)
    {
        binder.RegisterConverter(typeof(Mesh), new MeshConverter());
        binder.RegisterConverter(typeof(Material), new MaterialConverter());
        binder.RegisterConverter(typeof(Texture), new TextureConverter());
        binder.RegisterConverter(typeof(RectangleF), new RectConverter());
    }

    /// <summary>Builds a mesh from its description; a fault throws <see cref="FormatException"/>.</summary>
    public static Mesh BuildMesh(JsonObject o)
    {
        // Text gives null both for a missing "shape" and for a JSON null, so both end in this
        // message; a shape that is not a string already throws inside Text.
        var shape = Text(o, "shape") ?? throw new FormatException("a mesh needs \"shape\": one of box, bevelbox, cylinder, sphere, plane, belt, heightfield.");
        switch (shape)
        {
            case "box":
                // Each shape names its settings before reading them, so a misspelled one is
                // reported instead of quietly leaving the default in place. A new setting has to
                // be added to this list as well as to the call that reads it.
                Allow(o, "shape", "size", "uvScale");
                return MeshShapes.Box(Size3(o, "size", Vector3.One), Num(o, "uvScale", 1f));
            case "bevelbox":
                Allow(o, "shape", "size", "bevel", "uvScale");
                // A bevel may be 0, which Size would reject because it starts at MinSize.
                return MeshShapes.BevelBox(Size3(o, "size", Vector3.One), Bounded(o, "bevel", 0.1f, 0f, ContentLimits.MaxSize), Num(o, "uvScale", 1f));
            case "cylinder":
                Allow(o, "shape", "radius", "height", "segments");
                return MeshShapes.Cylinder(Size(o, "radius", 0.5f), Size(o, "height", 1f), Int(o, "segments", 24, 3, ContentLimits.MaxSegments));
            case "sphere":
                Allow(o, "shape", "radius", "segments", "rings");
                return MeshShapes.Sphere(Size(o, "radius", 0.5f), Int(o, "segments", 24, 3, ContentLimits.MaxSegments), Int(o, "rings", 16, 2, ContentLimits.MaxSegments));
            case "plane":
                {
                    Allow(o, "shape", "size", "subdivisions", "uvScale");
                    var size = Vec2(o, "size", new Vector2(10f, 10f));
                    // Vec2 checks only that the parts are numbers, so the size limits are applied
                    // here. Written as a negated "all within range", the test would also reject
                    // NaN.
                    if (!(size.X >= ContentLimits.MinSize && size.Y >= ContentLimits.MinSize && size.X <= ContentLimits.MaxSize && size.Y <= ContentLimits.MaxSize))
                        throw new FormatException($"\"size\" parts must be {ContentLimits.Range(ContentLimits.MinSize, ContentLimits.MaxSize)} metres.");
                    return MeshShapes.Plane(size.X, size.Y, Int(o, "subdivisions", 1, 1, ContentLimits.MaxSubdivisions), Num(o, "uvScale", 1f));
                }
            case "belt":
                return Belt(o);
            case "heightfield":
                return HeightField(o);
            default:
                throw new FormatException($"'{shape}' is not a mesh shape (box, bevelbox, cylinder, sphere, plane, belt, heightfield).");
        }
    }

    private static Mesh HeightField(JsonObject o)
    {
        Allow(o, "shape", "columns", "rows", "cellSize", "heights", "hills", "uvPerCell", "flatColor", "steepColor");
        // Both sides need at least 2 points, the fewest that span one cell. The defaults give 65 ×
        // 65 = 4225 heights.
        int columns = Int(o, "columns", 65, 2, ContentLimits.MaxGridSide), rows = Int(o, "rows", 65, 2, ContentLimits.MaxGridSide);
        float cell = Size(o, "cellSize", 2f);
        float[] heights;
        if (o["heights"] is JsonArray list)
        {
            if (o.ContainsKey("hills")) throw new FormatException("give either \"heights\" or \"hills\", not both.");
            // The list must fill the grid exactly: 3 columns and 2 rows need 6 values, and 5 or 7
            // are refused before the mesh is built.
            if (list.Count != columns * rows) throw new FormatException($"\"heights\" has {list.Count} values for {columns} × {rows} points.");
            heights = list.Select(n => (float)Number(n, "heights")).ToArray();
            if (heights.Any(h => MathF.Abs(h) > ContentLimits.WorldBound))
                throw new FormatException($"\"heights\" must lie within ±{ContentLimits.WorldBound} metres.");
        }
        else if (o["hills"] is JsonObject hills)
        {
            Allow(hills, "amplitude", "featureSize", "seed");
            // The seed is limited to 0 and above, so the cast to ulong cannot wrap a negative
            // number into a huge one.
            heights = MeshShapes.RollingHeights(columns, rows, cell, Bounded(hills, "amplitude", 4f, 0f, ContentLimits.MaxSize), Size(hills, "featureSize", 40f),
                (ulong)Int(hills, "seed", 1, 0, int.MaxValue));
        }
        else
        {
            // A new array holds zeros, so without given heights or hills the field is flat at
            // height 0.
            heights = new float[columns * rows];
        }
        var mesh = MeshShapes.HeightField(heights, columns, rows, cell, Num(o, "uvPerCell", 0.25f));
        // Slope shading runs only when at least one colour is given. "flatColor" alone colours
        // steep ground too, while "steepColor" alone leaves flat ground white.
        if (o.ContainsKey("flatColor") || o.ContainsKey("steepColor"))
            MeshShapes.ShadeBySlope(mesh, Col(o, "flatColor", Color.White), Col(o, "steepColor", Col(o, "flatColor", Color.White)));
        return mesh;
    }

    public static Material BuildMaterial(JsonObject o)
    {
        Allow(o, "color", "texture", "textureScale", "textureOffset", "transparent", "unlit");
        var m = new Material
        {
            Color = Col(o, "color", Color.White),
            TextureScale = Vec2(o, "textureScale", Vector2.One),
            TextureOffset = Vec2(o, "textureOffset", Vector2.Zero),
            Transparent = Flag(o, "transparent"),
            Unlit = Flag(o, "unlit"),
        };
        // An absent or null "texture" leaves the material's own default; an unknown name throws.
        if (Text(o, "texture") is string tex) m.Texture = FindTexture(tex);
        return m;
    }

    /// <summary><c>{"shape": "belt", "loop": [[z, y], ...], "width": 0.5, "thickness": 0.05, "uvLength": 0.2}</c>.</summary>
    private static Mesh Belt(JsonObject o)
    {
        Allow(o, "shape", "loop", "width", "thickness", "uvLength");
        if (o["loop"] is not JsonArray list || list.Count < 3) throw new FormatException("\"loop\" must be an array of at least 3 points [z, y].");
        if (list.Count > MaxBeltPoints) throw new FormatException($"\"loop\" has {list.Count} points; at most {MaxBeltPoints} are allowed.");
        // X of each point holds z and Y holds y, in the order the content file writes them.
        var loop = new Vector2[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonArray { Count: 2 } p) throw new FormatException($"\"loop\"[{i}] must be a point [z, y].");
            loop[i] = new Vector2((float)Number(p[0], "loop"), (float)Number(p[1], "loop"));
            if (MathF.Abs(loop[i].X) > ContentLimits.MaxSize || MathF.Abs(loop[i].Y) > ContentLimits.MaxSize)
                throw new FormatException($"\"loop\"[{i}] must lie within ±{ContentLimits.MaxSize} metres.");
            // The limit is on the squared distance, so 1e-10 means points closer than 0.00001
            // metres. Only neighbours are compared; a point may return later in the loop.
            if (i > 0 && Vector2.DistanceSquared(loop[i], loop[i - 1]) < 1e-10f) throw new FormatException($"\"loop\"[{i}] is the same point as the one before it.");
        }
        // The loop above never compares the last point with the first. A square written as [0,0],
        // [0,1], [1,1], [1,0], [0,0] fails here and must leave out its fifth point.
        if (Vector2.DistanceSquared(loop[0], loop[^1]) < 1e-10f) throw new FormatException("\"loop\" ends on its first point; the loop closes by itself.");
        return MeshShapes.Belt(loop, Size(o, "width", 0.5f), Size(o, "thickness", 0.05f), Size(o, "uvLength", 1f));
    }

    /// <summary>
    /// Throws instead of returning null, so callers can use the result directly and the author of
    /// the content sees the valid names.
    /// </summary>
    private static Texture FindTexture(string name) =>
        ProceduralTextures.Find(name) ?? throw new FormatException($"'{name}' is not a texture ({string.Join(", ", ProceduralTextures.Names)}).");

    /// <summary>
    /// Names are compared exactly, including case, and the first unknown one throws.
    /// </summary>
    private static void Allow(JsonObject o, params string[] names)
    {
        foreach (var (k, _) in o)
        {
            if (!names.Contains(k)) throw new FormatException($"'{k}' is not a setting here (expected {string.Join(", ", names)}).");
        }
    }

    /// <summary>
    /// Absent and null both count as not given here, unlike in Bounded, Int and Flag, where an
    /// explicit null is an error.
    /// </summary>
    private static string? Text(JsonObject o, string key)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n == null) return null;
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        throw new FormatException($"\"{key}\" must be a string.");
    }

    private static double Number(JsonNode? n, string key)
    {
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            double d = v.GetValue<double>();
            // An infinite value falls through to the same error as a value that is not a number.
            if (double.IsFinite(d)) return d;
        }
        throw new FormatException($"\"{key}\" must be a number.");
    }

    private static float Num(JsonObject o, string key, float fallback) =>
        Bounded(o, key, fallback, -ContentLimits.MaxMagnitude, ContentLimits.MaxMagnitude);

    /// <summary>
    /// The fallback is returned without a range check, so callers must pass one that is valid. The
    /// limits themselves are allowed values.
    /// </summary>
    private static float Bounded(JsonObject o, string key, float fallback, float min, float max)
    {
        if (!o.TryGetPropertyValue(key, out var n)) return fallback;
        // The range is tested after narrowing to float: 1e300 becomes infinity and is then refused
        // as above the maximum.
        float f = (float)Number(n, key);
        if (f < min || f > max) throw new FormatException($"\"{key}\" must be {ContentLimits.Range(min, max)}, not {f}.");
        return f;
    }

    private static float Size(JsonObject o, string key, float fallback) => Bounded(o, key, fallback, ContentLimits.MinSize, ContentLimits.MaxSize);

    private static int Int(JsonObject o, string key, int fallback, int min, int max)
    {
        if (!o.TryGetPropertyValue(key, out var n)) return fallback;
        double d = Number(n, key);
        // A whole number written as 24.0 passes and 24.5 does not. The range test comes before the
        // cast, so the cast cannot overflow.
        if (d != Math.Floor(d) || d < min || d > max) throw new FormatException($"\"{key}\" must be a whole number from {min} to {max}.");
        return (int)d;
    }

    private static bool Flag(JsonObject o, string key)
    {
        if (!o.TryGetPropertyValue(key, out var n)) return false;
        if (n is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValue<bool>();
        throw new FormatException($"\"{key}\" must be true or false.");
    }

    /// <summary>
    /// A missing key fails like a wrong count, so callers that have a fallback test ContainsKey
    /// first. An element that is null or not a number throws in Number.
    /// </summary>
    private static float[] Numbers(JsonObject o, string key, int count)
    {
        if (o[key] is JsonArray a && a.Count == count) return a.Select(n => (float)Number(n, key)).ToArray();
        throw new FormatException($"\"{key}\" must be an array of {count} numbers.");
    }

    /// <summary>A box size: every part within the content's size bounds.</summary>
    private static Vector3 Size3(JsonObject o, string key, Vector3 fallback)
    {
        if (!o.ContainsKey(key)) return fallback;
        var a = Numbers(o, key, 3);
        if (!a.All(x => x >= ContentLimits.MinSize && x <= ContentLimits.MaxSize))
            throw new FormatException($"\"{key}\" parts must be {ContentLimits.Range(ContentLimits.MinSize, ContentLimits.MaxSize)} metres, not [{string.Join(", ", a)}].");
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>
    /// Sets no limits beyond finite JSON numbers, so negative and zero parts pass; a caller that
    /// needs a range must check it, as the plane shape does.
    /// </summary>
    private static Vector2 Vec2(JsonObject o, string key, Vector2 fallback)
    {
        if (!o.ContainsKey(key)) return fallback;
        var a = Numbers(o, key, 2);
        return new Vector2(a[0], a[1]);
    }

    private static Color Col(JsonObject o, string key, Color fallback)
    {
        if (!o.ContainsKey(key)) return fallback;
        // Three numbers use the Color constructor without alpha. Any other length goes on to the
        // four-number form, so an array of 2 is reported as needing 4. Channels are not limited to
        // 0..1 here.
        if (o[key] is JsonArray { Count: 3 })
        {
            var c3 = Numbers(o, key, 3);
            return new Color(c3[0], c3[1], c3[2]);
        }
        var c = Numbers(o, key, 4);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    private sealed class MeshConverter : IValueConverter
    {
        /// <summary>
        /// Entries are not removed, so a mesh stays referenced for as long as the converter does.
        /// Its users share one object, and editing it changes it for all of them.
        /// </summary>
        private readonly Dictionary<string, Mesh> built = new(StringComparer.Ordinal);

        public object? Convert(JsonNode? node, BindContext context)
        {
            if (node == null) return null;
            if (node is not JsonObject o) throw new FormatException("a mesh is an object such as {\"shape\": \"box\", \"size\": [1, 1, 1]}.");
            // The key is the node's compact JSON text: spacing in the file makes no difference,
            // but the same settings in another order give another key and a second mesh.
            var key = o.ToJsonString();
            if (!built.TryGetValue(key, out var mesh))
            {
                // A faulty description throws before anything is stored, so it fails again each
                // time it is used.
                mesh = BuildMesh(o);
                built[key] = mesh;
            }
            return mesh;
        }
    }

    private sealed class MaterialConverter : IValueConverter
    {
        public object? Convert(JsonNode? node, BindContext context)
        {
            // A null node is refused here, whereas the mesh and texture converters pass null
            // through. Each conversion builds a new material, so changing one does not affect
            // another made from the same text.
            if (node is not JsonObject o) throw new FormatException("a material is an object such as {\"color\": [1, 1, 1, 1], \"texture\": \"checker\"}.");
            return BuildMaterial(o);
        }
    }

    private sealed class TextureConverter : IValueConverter
    {
        public object? Convert(JsonNode? node, BindContext context)
        {
            if (node == null) return null;
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return FindTexture(v.GetValue<string>());
            throw new FormatException($"a texture is named by a string ({string.Join(", ", ProceduralTextures.Names)}).");
        }
    }

    private sealed class RectConverter : IValueConverter
    {
        public object? Convert(JsonNode? node, BindContext context)
        {
            // Exactly four numbers are needed, but their range is not checked: a negative or zero
            // width is accepted.
            if (node is JsonArray { Count: 4 } a)
            {
                var n = a.Select(x => (float)Number(x, "rect")).ToArray();
                return new RectangleF(n[0], n[1], n[2], n[3]);
            }
            throw new FormatException("a rectangle is [x, y, width, height].");
        }
    }
}
