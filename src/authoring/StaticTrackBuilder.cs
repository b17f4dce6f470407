using System.Numerics;
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>
/// Lays a static track of linked pieces round each side's running gear of a generated tank: down the
/// bottom run under the road wheels, round the sprocket, back over return rollers with a little sag
/// between them, and round the idler. It reads where the generator put the wheels, so the loop
/// follows any recipe. The track's frame turns the hull's up into its X and the common wheel axle into
/// its Y, so the pieces lie in its XZ plane and turn about its Y.
/// </summary>
internal static class StaticTrackBuilder
{
    private const float Sample = 0.01f;

    private enum Kind { RoadWheel, Sprocket, Roller, Idler }

    private readonly record struct Circle(Vector2 Centre, float Radius, Kind Kind, int Index);

    /// <summary>A point of the loop's centre line, (z, height) in the hull's frame, and what it runs round or along.</summary>
    private readonly record struct Point(Vector2 P, int From, int To, bool Arc);

    private readonly record struct Piece(Vector2 P, float Yaw, int Type, int Anchor, bool Inverted);

    /// <summary>What a recipe's "staticTrack" section may say.</summary>
    private sealed record Settings(float PieceLength, float Thickness, float Sag, int Rollers, float PieceMass);

    /// <summary>Replaces the plain track covers of the tank under <paramref name="top"/> with a static track of linked pieces.</summary>
    public static void Add(JsonObject top, RecipeReader recipe, TankRecipe tank)
    {
        var s = recipe.Child("staticTrack", "pieceLength", "thickness", "sag", "rollers", "pieceMass");
        var settings = new Settings(
            s?.Number("pieceLength", 0.2f, 0.05f, 1f) ?? 0.2f,
            s?.Number("thickness", 0.07f, 0.01f, 0.3f) ?? 0.07f,
            s?.Number("sag", 0.04f, 0f, 0.3f) ?? 0.04f,
            s?.Whole("rollers", 2, 0, 6) ?? 2,
            s?.Number("pieceMass", 30f, 1f, 500f) ?? 30f);
        var main = (JsonObject)Json.ChildrenOf(top)[0]!;
        var parts = Json.ChildrenOf(main);
        foreach (var cover in parts.OfType<JsonObject>().Where(p => ((string?)p["name"])?.StartsWith("Track_Top_", StringComparison.Ordinal) == true).ToList())
            parts.Remove(cover);
        new Loop(main, tank, settings).Build(parts);
    }

    private sealed class Loop
    {
        private readonly JsonObject main;
        private readonly TankRecipe t;
        private readonly Settings s;
        private readonly JsonObject trackMaterial;
        private readonly JsonObject pinMaterial;
        private readonly float roadRadius, meshRadius, rollerRadius;

        public Loop(JsonObject main, TankRecipe tank, Settings settings)
        {
            this.main = main;
            t = tank;
            s = settings;
            trackMaterial = Json.Material(new Color(0.2f, 0.19f, 0.17f), "noise");
            pinMaterial = Json.Material(new Color(0.42f, 0.41f, 0.38f), "white");
            roadRadius = GroupRadius("Road_Wheels");
            meshRadius = MeshRadius(Wheel("Road_Wheels", "RoadWheel_0_L"));
            rollerRadius = MathF.Max(0.08f, roadRadius * 0.32f);
        }

        public void Build(JsonArray parts)
        {
            string middle = $"RoadWheel_{t.RoadWheels / 2}";
            var track = Json.Object("Static_Track", Vector3.Zero, new Vector3(0f, 0f, 90f));
            var rollers = Json.Object("Support_Rollers", Vector3.Zero, new Vector3(0f, 0f, 90f),
                new JsonObject { ["type"] = "Static_Wheel_Parent_CS", ["Wheel_Radius"] = Round(rollerRadius) });
            float pieceLength = 0f;
            foreach (bool left in new[] { true, false })
            {
                var (pieces, length, lateral, rollerCentres) = Side(left);
                pieceLength = length;
                AddPieces(Json.ChildrenOf(track), pieces, length, lateral, left);
                for (int i = 0; i < rollerCentres.Count; i++) Json.ChildrenOf(rollers).Add(Roller(rollerCentres[i], lateral, left, i));
                LinkCollider(left, pieces);
            }
            ((JsonArray)track["components"]!).Add(new JsonObject
            {
                ["type"] = "Static_Track_Parent_CS",
                ["Reference_Name_L"] = middle + "_L",
                ["Reference_Parent_Name_L"] = "Road_Wheels",
                ["Reference_Name_R"] = middle + "_R",
                ["Reference_Parent_Name_R"] = "Road_Wheels",
                ["Length"] = Round(pieceLength),
                // The pieces move with the ground under the road wheel's collider, a little outside its tyre.
                ["Radius_Offset"] = Round(roadRadius - meshRadius),
                ["Mass"] = s.PieceMass,
            });
            parts.Add(track);
            if (s.Rollers > 0) parts.Add(rollers);
        }

        private float GroupRadius(string group) =>
            (float)((JsonArray)Named(group)["components"]!).OfType<JsonObject>().First(c => (string?)c["type"] == "Drive_Wheel_Parent_CS")["Radius"]!;

        private JsonObject Named(string name) => Json.ChildrenOf(main).OfType<JsonObject>().First(c => (string?)c["name"] == name);

        private JsonObject Wheel(string group, string name) => Json.ChildrenOf(Named(group)).OfType<JsonObject>().First(c => (string?)c["name"] == name);

        private static Vector3 PositionOf(JsonObject o)
        {
            var p = o["position"]!.AsArray();
            return new Vector3((float)p[0]!, (float)p[1]!, (float)p[2]!);
        }

        private static float MeshRadius(JsonObject wheel) =>
            (float)((JsonArray)wheel["components"]!).OfType<JsonObject>().First(c => (string?)c["type"] == "MeshRenderer")["Mesh"]!["radius"]!;

        /// <summary>The loop of one side: its pieces in the order the track runs when the tank drives forward.</summary>
        private (List<Piece> Pieces, float Length, float Lateral, List<Vector2> Rollers) Side(bool left)
        {
            string s1 = left ? "_L" : "_R";
            float half = s.Thickness / 2f;
            var circles = new List<Circle>();
            for (int i = 0; i < t.RoadWheels; i++)
            {
                var p = PositionOf(Wheel("Road_Wheels", $"RoadWheel_{i}{s1}"));
                // The track's bottom face lies on the ground under the wheel's collider.
                circles.Add(new Circle(new Vector2(p.Z, p.Y), roadRadius - half, Kind.RoadWheel, i));
            }
            var sprocketNode = Wheel("Sprockets", "Sprocket" + s1);
            var idlerNode = Wheel("Idlers", "Idler" + s1);
            var sprocket = PositionOf(sprocketNode);
            var idler = PositionOf(idlerNode);
            float sprocketRadius = MeshRadius(sprocketNode) + half + 0.01f;
            float idlerRadius = MeshRadius(idlerNode) + half + 0.01f;
            circles.Add(new Circle(new Vector2(sprocket.Z, sprocket.Y), sprocketRadius, Kind.Sprocket, 0));
            // The return rollers hold the top run at the height of the taut line from sprocket to idler.
            var rollers = new List<Vector2>();
            float topRear = sprocket.Y + sprocketRadius, topFront = idler.Y + idlerRadius;
            for (int i = 0; i < s.Rollers; i++)
            {
                float u = (i + 1f) / (s.Rollers + 1f);
                float z = sprocket.Z + (idler.Z - sprocket.Z) * u;
                float top = topRear + (topFront - topRear) * u;
                var centre = new Vector2(z, top - rollerRadius - half);
                rollers.Add(centre);
                circles.Add(new Circle(centre, rollerRadius + half, Kind.Roller, i));
            }
            circles.Add(new Circle(new Vector2(idler.Z, idler.Y), idlerRadius, Kind.Idler, 0));
            var line = CentreLine(circles);
            var pieces = Place(line, circles, out float length);
            return (pieces, length, -PositionOf(Wheel("Road_Wheels", "RoadWheel_0" + s1)).X, rollers);
        }

        /// <summary>
        /// The belt's centre line round the circles in order, clockwise in (z, height): each tangent
        /// from one circle to the next, and the arc round each circle between its two tangents.
        /// </summary>
        private List<Point> CentreLine(List<Circle> circles)
        {
            int n = circles.Count;
            var normals = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                var a = circles[i];
                var b = circles[(i + 1) % n];
                var d = b.Centre - a.Centre;
                float dist = d.Length();
                var u = d / dist;
                float along = (a.Radius - b.Radius) / dist;
                var leftOfTravel = new Vector2(-u.Y, u.X);
                normals[i] = along * u + MathF.Sqrt(MathF.Max(0f, 1f - along * along)) * leftOfTravel;
            }
            var points = new List<Point>();
            for (int i = 0; i < n; i++)
            {
                var c = circles[i];
                var into = normals[(i + n - 1) % n];
                var outOf = normals[i];
                float from = MathF.Atan2(into.Y, into.X), to = MathF.Atan2(outOf.Y, outOf.X);
                float sweep = from - to;
                while (sweep > MathF.PI) sweep -= 2f * MathF.PI;
                while (sweep <= -MathF.PI) sweep += 2f * MathF.PI;
                sweep = MathF.Max(0f, sweep);
                int steps = (int)MathF.Ceiling(sweep * c.Radius / Sample);
                for (int k = 0; k < steps; k++)
                {
                    float a = from - sweep * k / steps;
                    points.Add(new Point(c.Centre + c.Radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), i, i, true));
                }
                var next = circles[(i + 1) % n];
                var start = c.Centre + c.Radius * outOf;
                var end = next.Centre + next.Radius * outOf;
                bool top = c.Kind is Kind.Sprocket or Kind.Roller && next.Kind is Kind.Roller or Kind.Idler;
                int lineSteps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(start, end) / Sample));
                for (int k = 0; k < lineSteps; k++)
                {
                    float u = (float)k / lineSteps;
                    var p = Vector2.Lerp(start, end, u);
                    // The return run hangs a little between its supports.
                    if (top) p.Y -= s.Sag * 4f * u * (1f - u);
                    points.Add(new Point(p, i, (i + 1) % n, false));
                }
            }
            return points;
        }

        /// <summary>An even number of pieces at equal steps along the line, so that the two shapes alternate all round.</summary>
        private List<Piece> Place(List<Point> line, List<Circle> circles, out float length)
        {
            var cumulative = new float[line.Count + 1];
            for (int i = 0; i < line.Count; i++) cumulative[i + 1] = cumulative[i] + Vector2.Distance(line[i].P, line[(i + 1) % line.Count].P);
            float total = cumulative[^1];
            int count = Math.Max(8, 2 * (int)MathF.Round(total / (2f * s.PieceLength)));
            length = total / count;
            var pieces = new List<Piece>(count);
            int j = 0;
            for (int i = 0; i < count; i++)
            {
                float at = (i + 0.5f) * length;
                while (cumulative[j + 1] < at) j++;
                var here = line[j];
                var p = Vector2.Lerp(here.P, line[(j + 1) % line.Count].P, (at - cumulative[j]) / (cumulative[j + 1] - cumulative[j]));
                var travel = Vector2.Normalize(line[(j + 1) % line.Count].P - line[(j + line.Count - 1) % line.Count].P);
                // A piece's +Z points to its front neighbour, against the way the track runs.
                var front = -travel;
                float yaw = MathF.Atan2(front.Y, front.X) * Maths.Rad2Deg;
                if (yaw < 0f) yaw += 360f;
                var (type, anchor) = Classify(here, p, circles);
                pieces.Add(new Piece(p, yaw, type, anchor, front.X < 0f));
            }
            return pieces;
        }

        /// <summary>
        /// Round the sprocket and the idler and along the return run the pieces keep their pose; under a
        /// road wheel a piece follows the wheel's travel; along the rest of the ground run a piece lies
        /// between its neighbours.
        /// </summary>
        private (int Type, int Anchor) Classify(Point here, Vector2 p, List<Circle> circles)
        {
            var a = circles[here.From];
            var b = circles[here.To];
            bool ground = a.Kind == Kind.RoadWheel || b.Kind == Kind.RoadWheel;
            if (!ground) return (0, -1);
            foreach (var c in circles)
            {
                if (c.Kind == Kind.RoadWheel && MathF.Abs(p.X - c.Centre.X) < s.PieceLength * 0.5f && p.Y < c.Centre.Y) return (1, c.Index);
            }
            return (2, -1);
        }

        private static string PieceName(bool left, int i) => $"Track_Piece_{(left ? "L" : "R")}_{i:000}";

        private void AddPieces(JsonArray track, List<Piece> pieces, float length, float lateral, bool left)
        {
            float width = t.TrackWidth;
            var meshA = Json.BevelBoxMesh(new Vector3(width, s.Thickness, length * 0.86f), 0.012f);
            var meshB = Json.BevelBoxMesh(new Vector3(width * 0.92f, s.Thickness * 0.8f, length * 0.86f), 0f);
            var pin = Json.BevelBoxMesh(new Vector3(width * 1.05f, s.Thickness * 0.5f, length * 0.2f), 0f);
            int n = pieces.Count;
            for (int i = 0; i < n; i++)
            {
                var piece = pieces[i];
                string name = PieceName(left, i);
                string path = "/MainBody/Static_Track/" + name;
                string front = "/MainBody/Static_Track/" + PieceName(left, (i + n - 1) % n);
                string rear = "/MainBody/Static_Track/" + PieceName(left, (i + 1) % n);
                var (a, b) = i % 2 == 0 ? (meshA, meshB) : (meshB, meshA);
                var script = new JsonObject
                {
                    ["type"] = "Static_Track_Piece_CS",
                    ["Type"] = piece.Type,
                    ["Front_Transform"] = Json.Ref(front),
                    ["Rear_Transform"] = Json.Ref(rear),
                    ["Is_Left"] = left,
                    ["Invert_Angle"] = piece.Inverted ? 180 : 0,
                    ["Half_Length"] = Round(length / 2f),
                    ["Pieces_Count"] = n,
                };
                if (piece.Type == 1)
                {
                    script["Anchor_Name"] = $"RoadWheel_{piece.Anchor}_{(left ? "L" : "R")}";
                    script["Anchor_Parent_Name"] = "Road_Wheels";
                }
                var o = Json.Object(name, new Vector3(piece.P.Y, lateral, piece.P.X), new Vector3(0f, Round(piece.Yaw), 270f),
                    Json.Renderer((JsonObject)b.DeepClone(), trackMaterial),
                    new JsonObject { ["type"] = "BoxCollider", ["enabled"] = false, ["Size"] = Json.Vec(new Vector3(width, s.Thickness, length)) },
                    script,
                    new JsonObject { ["type"] = "Static_Track_Switch_Mesh_CS", ["Mesh_A"] = a.DeepClone(), ["Mesh_B"] = b.DeepClone(), ["Is_Left"] = left });
                o["layer"] = Layer_Settings_CS.Wheels_Layer;
                Json.ChildrenOf(o).Add(Json.Object("Track_Joint", new Vector3(0f, 0f, length / 2f), Vector3.Zero,
                    new JsonObject
                    {
                        ["type"] = "Track_Joint_CS",
                        ["Base_Transform"] = Json.Ref(path),
                        ["Front_Transform"] = Json.Ref(front),
                        ["Joint_Offset"] = Round(length / 2f),
                        ["Is_Left"] = left,
                    },
                    Json.Renderer((JsonObject)pin.DeepClone(), pinMaterial)));
                track.Add(o);
            }
        }

        private JsonObject Roller(Vector2 centre, float lateral, bool left, int i)
        {
            var metal = Json.Material(new Color(0.35f, 0.35f, 0.33f), "noise");
            var roller = Json.Object($"Roller_{i}_{(left ? "L" : "R")}", new Vector3(centre.Y, lateral, centre.X), Vector3.Zero,
                Json.Renderer(Json.CylinderMesh(rollerRadius, t.TrackWidth * 0.6f, 14), metal),
                new JsonObject { ["type"] = "Static_Wheel_CS", ["Is_Left"] = left });
            // A bar across the outer face shows the roller turning.
            float outward = (left ? 1f : -1f) * (t.TrackWidth * 0.3f + 0.01f);
            Json.ChildrenOf(roller).Add(Json.Box("Spoke", new Vector3(0f, outward, 0f), Vector3.Zero, new Vector3(rollerRadius * 1.6f, 0.02f, 0.04f),
                Json.Material(new Color(0.12f, 0.12f, 0.11f), "white"), 0f, false));
            return roller;
        }

        /// <summary>A hit that breaks a side's track breaks it at the piece under the middle of its ground run.</summary>
        private void LinkCollider(bool left, List<Piece> pieces)
        {
            string side = left ? "L" : "R";
            int middle = 0;
            for (int i = 0; i < pieces.Count; i++)
            {
                if (pieces[i].Type != 0 && MathF.Abs(pieces[i].P.X) < MathF.Abs(pieces[middle].P.X) || pieces[middle].Type == 0) middle = i;
            }
            var collider = Json.ChildrenOf(Named("Track_Colliders_" + side)).OfType<JsonObject>().First();
            var receiver = ((JsonArray)collider["components"]!).OfType<JsonObject>().First(c => (string?)c["type"] == "Damage_Control_04_Track_Collider_CS");
            receiver["Linked_Piece_Script"] = Json.Ref("/MainBody/Static_Track/" + PieceName(left, middle), "Static_Track_Piece_CS");
        }

        private static float Round(float v) => MathF.Round(v, 4);
    }
}
