using System.Numerics;
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>
/// What a river needs above its valley: the water surface, invisible walls in the water that keep
/// tanks (and the navigation) out of it except at its crossings, and a bridge deck at each bridge.
/// </summary>
internal static class TerrainRiverWorks
{
    private static readonly Color Water = new(0.22f, 0.38f, 0.5f, 0.82f);

    /// <summary>How far above the water the invisible walls reach, metres.</summary>
    private const float WallHeadroom = 4f;

    private const float DeckThickness = 0.8f;

    public static JsonObject Build(TerrainShape.River river, TerrainShape shape, int index)
    {
        var group = Json.Object($"River_{index:00}", Vector3.Zero, Vector3.Zero);
        var children = Json.ChildrenOf(group);
        var crossings = river.Fords.Concat(river.Bridges).ToList();
        float waterWidth = river.Width;
        int n = 0;
        foreach (var (start, dir, length) in river.Path.Segments())
        {
            float heading = MathF.Atan2(dir.X, dir.Y) * Maths.Rad2Deg;
            // Each piece reaches half a width past its ends so a bend leaves no gap.
            var mid = start + dir * (length / 2f);
            children.Add(Json.Box($"Water_{n:00}", new Vector3(mid.X, river.Level - 0.05f, mid.Y), new Vector3(0f, heading, 0f),
                new Vector3(waterWidth, 0.1f, length + waterWidth), Json.Material(Water, "white"), bevel: 0f, collider: false));
            foreach (var (from, to) in OpenRuns(start, dir, length, waterWidth / 2f, crossings))
            {
                var centre = start + dir * ((from + to) / 2f);
                float bottom = river.Bed - 1f, top = river.Level + WallHeadroom;
                var wall = Json.Object($"Water_Wall_{n:00}_{from:0}", new Vector3(centre.X, (bottom + top) / 2f, centre.Y), new Vector3(0f, heading, 0f),
                    new JsonObject { ["type"] = "BoxCollider", ["Size"] = Json.Vec(new Vector3(waterWidth, top - bottom, to - from)) });
                wall["layer"] = PhysicsWorld.IgnoreRaycastLayer;
                children.Add(wall);
            }
            n++;
        }
        int b = 0;
        foreach (var bridge in river.Bridges) children.Add(Bridge(river, bridge, shape, b++));
        return group;
    }

    /// <summary>The stretches of a segment, from its start, that no crossing interrupts; each reaches past the segment's ends by a margin.</summary>
    private static IEnumerable<(float From, float To)> OpenRuns(Vector2 start, Vector2 dir, float length, float margin, List<TerrainShape.Crossing> crossings)
    {
        float? from = null;
        for (float u = -margin; u <= length + margin + 0.001f; u += 0.5f)
        {
            var p = start + dir * u;
            bool open = !crossings.Any(c => Vector2.Distance(p, c.Position) < c.Width / 2f);
            if (open && from == null) from = u;
            if (!open && from != null)
            {
                if (u - from.Value > 0.4f) yield return (from.Value, u);
                from = null;
            }
        }
        if (from != null && length + margin - from.Value > 0.4f) yield return (from.Value, length + margin);
    }

    private static JsonObject Bridge(TerrainShape.River river, TerrainShape.Crossing bridge, TerrainShape shape, int n)
    {
        var (_, nearest, _) = river.Path.Locate(bridge.Position);
        var along = Direction(river.Path, nearest);
        var across = new Vector2(along.Y, -along.X);
        // The deck spans the whole cut, bank to bank, at the higher bank.
        float reach = river.HalfWidthAt(river.Depth + 6f) + 3f;
        float top = MathF.Max(shape.HeightAt(nearest + across * reach), shape.HeightAt(nearest - across * reach)) + 0.1f;
        float span = 2f * reach;
        float heading = MathF.Atan2(across.X, across.Y) * Maths.Rad2Deg;
        var deck = Json.Box($"Bridge_{n:00}", new Vector3(nearest.X, top - DeckThickness / 2f, nearest.Y), new Vector3(0f, heading, 0f),
            new Vector3(bridge.Width, DeckThickness, span), Json.Material(new Color(0.52f, 0.46f, 0.38f), "concrete"), bevel: 0.05f, collider: true);
        // Under the deck the cut is filled out of sight, so the navigation finds the deck and no way under it.
        float fill = top - DeckThickness - (river.Bed - 1f);
        var pier = Json.Object("Pier", new Vector3(0f, -DeckThickness / 2f - fill / 2f, 0f), Vector3.Zero,
            new JsonObject { ["type"] = "BoxCollider", ["Size"] = Json.Vec(new Vector3(bridge.Width, fill, span)) });
        pier["layer"] = PhysicsWorld.IgnoreRaycastLayer;
        Json.ChildrenOf(deck).Add(pier);
        for (int side = -1; side <= 1; side += 2)
        {
            Json.ChildrenOf(deck).Add(Json.Box(side < 0 ? "Rail_L" : "Rail_R", new Vector3(side * (bridge.Width / 2f - 0.2f), DeckThickness / 2f + 0.45f, 0f), Vector3.Zero,
                new Vector3(0.4f, 0.9f, span - 4f), Json.Material(new Color(0.45f, 0.4f, 0.34f), "concrete"), bevel: 0.03f, collider: true));
        }
        return deck;
    }

    private static Vector2 Direction(TerrainPath path, Vector2 at)
    {
        var best = Vector2.UnitY;
        float bestD = float.MaxValue;
        foreach (var (start, dir, length) in path.Segments())
        {
            float t = Math.Clamp(Vector2.Dot(at - start, dir), 0f, length);
            float d = Vector2.Distance(start + dir * t, at);
            if (d < bestD) (bestD, best) = (d, dir);
        }
        return best;
    }
}
