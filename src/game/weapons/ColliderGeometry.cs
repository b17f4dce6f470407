using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Where a collider's surface lies, for aiming a blast's line of sight at it.</summary>
public static class ColliderGeometry
{
    /// <summary>
    /// The point of the collider nearest to a world point (the point itself when it lies inside).
    /// Boxes, spheres and capsules are exact; other shapes answer their node's position.
    /// </summary>
    public static Vector3 ClosestPoint(Collider collider, Vector3 world)
    {
        var node = collider.Transform;
        switch (collider)
        {
            case BoxCollider box:
                {
                    var local = node.InverseTransformPoint(world) - box.Center;
                    var half = box.Size / 2f;
                    return node.TransformPoint(Vector3.Clamp(local, -half, half) + box.Center);
                }
            case SphereCollider sphere:
                {
                    var centre = node.TransformPoint(sphere.Center);
                    float radius = sphere.Radius * MaxAbs(node.LossyScale);
                    var offset = world - centre;
                    float d = offset.Length();
                    return d <= radius ? world : centre + offset * (radius / d);
                }
            case CapsuleCollider capsule:
                {
                    var local = node.InverseTransformPoint(world) - capsule.Center;
                    var axis = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                    float half = MathF.Max(0f, capsule.Height / 2f - capsule.Radius);
                    var onAxis = axis * Math.Clamp(Vector3.Dot(local, axis), -half, half);
                    var offset = local - onAxis;
                    float d = offset.Length();
                    var surface = d <= capsule.Radius ? local : onAxis + offset * (capsule.Radius / d);
                    return node.TransformPoint(surface + capsule.Center);
                }
            default:
                return node.Position;
        }
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
