using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The box round a tank hull's own solid box colliders, in the hull's frame.</summary>
public static class HullBounds
{
    /// <summary>Its corners, or false when the hull has no solid box collider on its body.</summary>
    public static bool Of(Transform hull, Rigidbody? body, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var box in hull.GameObject.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger || box.AttachedRigidbody != body) continue;
            var half = box.Size / 2f;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = box.Center + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                var inHull = hull.InverseTransformPoint(box.Transform.TransformPoint(local));
                min = Vector3.Min(min, inHull);
                max = Vector3.Max(max, inHull);
            }
        }
        return min.X <= max.X;
    }
}
