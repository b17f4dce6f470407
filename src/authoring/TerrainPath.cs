using System.Numerics;

namespace Tankbattle.Authoring;

/// <summary>
/// A line on the ground through a few points (a road, a river, a canyon's pass), with the questions
/// the terrain asks of it: how far a point lies from it, and whether it lies past either end.
/// </summary>
public sealed class TerrainPath
{
    public TerrainPath(IReadOnlyList<Vector2> points) => Points = points;

    public IReadOnlyList<Vector2> Points { get; }

    /// <summary>Distance to the nearest point of the line, that point, and whether it is an end the point lies beyond.</summary>
    public (float Distance, Vector2 Nearest, bool Beyond) Locate(Vector2 p)
    {
        float best = float.MaxValue;
        var nearest = Points[0];
        bool beyond = false;
        for (int i = 0; i + 1 < Points.Count; i++)
        {
            var a = Points[i];
            var ab = Points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Vector2.Dot(p - a, ab) / len2 : 0f;
            bool past = (i == 0 && t < 0f) || (i + 2 == Points.Count && t > 1f);
            var q = a + ab * Math.Clamp(t, 0f, 1f);
            float d = Vector2.Distance(p, q);
            if (d < best)
            {
                (best, nearest, beyond) = (d, q, past);
            }
        }
        return (best, nearest, beyond);
    }

    /// <summary>The line's segments, each with its start, its unit direction and its length.</summary>
    public IEnumerable<(Vector2 Start, Vector2 Direction, float Length)> Segments()
    {
        for (int i = 0; i + 1 < Points.Count; i++)
        {
            var d = Points[i + 1] - Points[i];
            float len = d.Length();
            if (len > 0f) yield return (Points[i], d / len, len);
        }
    }
}
