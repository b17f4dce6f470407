using System.Numerics;
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>
/// The scroll tracks of a generated tank: on each side one belt mesh wrapped round the sprocket, the
/// road wheels and the idler, its texture scrolled by the middle road wheel and its lower run pushed
/// up and down by each road wheel's travel. They replace the plain covers over the wheels; with a
/// static track beside them, a level-of-detail controller on the hull shows one kind at a time.
/// </summary>
internal static class ScrollTrackBuilder
{
    public const string Key = "scrollTrack";

    /// <summary>Arc steps round a sprocket or idler, radians.</summary>
    private const float ArcStep = MathF.PI / 12f;

    /// <summary>Points along the sagging return run between idler and sprocket.</summary>
    private const int ReturnRunPoints = 8;

    private readonly record struct Wheel(string Name, float Z, float Y, float Radius);

    public static void Add(JsonObject top, TankRecipe t, RecipeReader recipe)
    {
        var r = recipe.Child(Key, "thickness", "linkLength", "sag", "lodThreshold");
        float thickness = r?.Number("thickness", 0.05f, 0.01f, 0.5f) ?? 0.05f;
        float linkLength = r?.Number("linkLength", 0.2f, 0.05f, 2f) ?? 0.2f;
        float sag = r?.Number("sag", 0.05f, 0f, 0.5f) ?? 0.05f;
        float threshold = r?.Number("lodThreshold", 15f, 0.1f, 1000f) ?? 15f;
        if (thickness >= t.WheelRadius * 0.5f) throw recipe.Fail($"a belt {thickness} m thick does not fit round road wheels of radius {t.WheelRadius}.", $"{Key}.thickness");

        var main = (JsonObject)Json.ChildrenOf(top)[0]!;
        var children = Json.ChildrenOf(main);
        foreach (var cover in children.OfType<JsonObject>().Where(c => ((string?)c["name"])?.StartsWith("Track_Top_", StringComparison.Ordinal) == true).ToList())
            children.Remove(cover);
        foreach (var (s, isLeft) in new[] { ("L", true), ("R", false) })
            children.Add(Belt(main, s, isLeft, t.TrackWidth, thickness, linkLength, sag));
        if (children.OfType<JsonObject>().Any(c => (string?)c["name"] == "Static_Track"))
        {
            ((JsonArray)main["components"]!).Add(new JsonObject
            {
                ["type"] = "Track_LOD_Control_CS",
                ["Static_Track"] = Json.Ref("/MainBody/Static_Track"),
                ["Scroll_Track_L"] = Json.Ref("/MainBody/Scroll_Track_L"),
                ["Scroll_Track_R"] = Json.Ref("/MainBody/Scroll_Track_R"),
                ["Threshold"] = threshold,
            });
        }
    }

    private static JsonObject Belt(JsonObject main, string s, bool isLeft, float width, float thickness, float linkLength, float sag)
    {
        var roadWheels = Wheels(main, "Road_Wheels", $"_{s}").OrderBy(w => w.Z).ToList();
        var sprocket = Wheels(main, "Sprockets", $"_{s}").Single();
        var idler = Wheels(main, "Idlers", $"_{s}").Single();
        float x = SideX(main, "Road_Wheels", roadWheels[0].Name);

        var loop = Loop([sprocket, .. roadWheels, idler], sag).Select(p => new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4))).ToList();
        float perimeter = 0f;
        for (int i = 0; i < loop.Count; i++) perimeter += Vector2.Distance(loop[i], loop[(i + 1) % loop.Count]);
        // A whole number of links round the loop, so the texture's seam cannot be seen.
        float uvLength = MathF.Round(perimeter / MathF.Max(1f, MathF.Round(perimeter / linkLength)), 4);
        var mesh = MeshShapes.Belt(loop, width, thickness, uvLength);

        var reference = roadWheels[roadWheels.Count / 2];
        // Forward, a left wheel turns negatively about its outward axle and a right one positively;
        // both move the lower run rearward under the hull, which is where the texture's u runs forward.
        float rate = reference.Radius * Maths.Deg2Rad / uvLength * (isLeft ? 1f : -1f);
        var names = new JsonArray(roadWheels.Select(w => (JsonNode)w.Name).ToArray());
        var movable = new JsonArray(roadWheels.Select(w => (JsonNode)new JsonArray(RingsOn(loop, w).SelectMany(VerticesOf).Select(v => (JsonNode)v).ToArray())).ToArray());
        var belt = Json.Object($"Scroll_Track_{s}", new Vector3(x, 0f, 0f), Vector3.Zero,
            new JsonObject
            {
                ["type"] = "MeshRenderer",
                ["Mesh"] = new JsonObject
                {
                    ["shape"] = "belt",
                    ["loop"] = new JsonArray(loop.Select(p => (JsonNode)new JsonArray(p.X, p.Y)).ToArray()),
                    ["width"] = width,
                    ["thickness"] = thickness,
                    ["uvLength"] = uvLength,
                },
                ["Material"] = Json.Material(new Color(0.42f, 0.4f, 0.37f), "track"),
            },
            new JsonObject
            {
                ["type"] = "Track_Scroll_CS",
                ["Is_Left"] = isLeft,
                ["Reference_Name"] = reference.Name,
                ["Reference_Parent_Name"] = "Road_Wheels",
                ["Scroll_Rate"] = rate,
            },
            new JsonObject
            {
                ["type"] = "Track_Deform_CS",
                ["Anchor_Num"] = roadWheels.Count,
                ["Anchor_Names"] = names,
                ["Anchor_Parent_Names"] = new JsonArray(roadWheels.Select(_ => (JsonNode)"Road_Wheels").ToArray()),
                ["Initial_Pos_Array"] = new JsonArray(roadWheels.Select(w => (JsonNode)w.Y).ToArray()),
                ["Initial_Vertices"] = new JsonArray(mesh.Vertices.Select(v => (JsonNode)new JsonArray(v.X, v.Y, v.Z)).ToArray()),
                ["Movable_Vertices_List"] = movable,
            });
        return belt;
    }

    /// <summary>
    /// The outer surface round the wheels as (z, y), anticlockwise seen from the left: along the
    /// bottom from the sprocket forward under every road wheel, round the idler, and back over the top,
    /// sagging between idler and sprocket.
    /// </summary>
    private static List<Vector2> Loop(IReadOnlyList<Wheel> wheels, float sag)
    {
        var points = new List<Vector2>();
        int n = wheels.Count;
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            var before = Tangent(wheels[(i + n - 1) % n], w);
            var after = Tangent(w, wheels[(i + 1) % n]);
            float from = MathF.Atan2(before.Y, before.X), to = MathF.Atan2(after.Y, after.X);
            float turn = to - from;
            while (turn < -1e-4f) turn += MathF.Tau;
            if (turn > MathF.PI * 1.5f) turn = 0f;
            int steps = Math.Max(1, (int)MathF.Ceiling(turn / ArcStep));
            var centre = new Vector2(w.Z, w.Y);
            for (int k = 0; k <= steps; k++)
            {
                float a = from + turn * k / steps;
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w.Radius;
                if (points.Count == 0 || Vector2.Distance(points[^1], p) > 1e-3f) points.Add(p);
            }
            if (i == n - 1 && sag > 0f)
            {
                // The return run hangs between the idler and the sprocket.
                var start = points[^1];
                var end = new Vector2(wheels[0].Z, wheels[0].Y) + after * wheels[0].Radius;
                for (int k = 1; k < ReturnRunPoints; k++)
                {
                    float f = (float)k / ReturnRunPoints;
                    points.Add(Vector2.Lerp(start, end, f) - new Vector2(0f, 4f * sag * f * (1f - f)));
                }
            }
        }
        if (Vector2.Distance(points[0], points[^1]) <= 1e-3f) points.RemoveAt(points.Count - 1);
        return points;
    }

    /// <summary>The outward normal of the outer tangent from wheel a to wheel b, on the right of the way from a to b.</summary>
    private static Vector2 Tangent(Wheel a, Wheel b)
    {
        var d = new Vector2(b.Z - a.Z, b.Y - a.Y);
        float length = d.Length();
        var u = d / length;
        var right = new Vector2(u.Y, -u.X);
        float sin = (a.Radius - b.Radius) / length;
        float cos = MathF.Sqrt(MathF.Max(0f, 1f - sin * sin));
        return right * cos + u * sin;
    }

    /// <summary>Cross-sections whose outer point lies on the wheel's rim: the belt it carries. The first is repeated at the seam.</summary>
    private static IEnumerable<int> RingsOn(IReadOnlyList<Vector2> loop, Wheel w)
    {
        for (int i = 0; i < loop.Count; i++)
        {
            if (Vector2.Distance(loop[i], new Vector2(w.Z, w.Y)) > w.Radius + 2e-3f) continue;
            yield return i;
            if (i == 0) yield return loop.Count;
        }
    }

    private static IEnumerable<int> VerticesOf(int ring) => Enumerable.Range(ring * MeshShapes.BeltRingVertices, MeshShapes.BeltRingVertices);

    private static IEnumerable<Wheel> Wheels(JsonObject main, string group, string suffix)
    {
        foreach (var w in GroupChildren(main, group))
        {
            string name = (string)w["name"]!;
            if (!name.EndsWith(suffix, StringComparison.Ordinal)) continue;
            var p = w["position"]!.AsArray();
            var sphere = ((JsonArray)w["components"]!).OfType<JsonObject>().First(c => (string?)c["type"] == "SphereCollider");
            yield return new Wheel(name, (float)p[2]!, (float)p[1]!, (float)sphere["Radius"]!);
        }
    }

    private static float SideX(JsonObject main, string group, string name) =>
        (float)GroupChildren(main, group).First(w => (string?)w["name"] == name)["position"]![0]!;

    private static IEnumerable<JsonObject> GroupChildren(JsonObject main, string group) =>
        Json.ChildrenOf(Json.ChildrenOf(main).OfType<JsonObject>().First(c => (string?)c["name"] == group)).OfType<JsonObject>();
}
