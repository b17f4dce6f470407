using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tankbattle.Platform;

/// <summary>A sphere; under a non-uniform scale its radius follows the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    /// <summary>Centre in the object's local frame.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius in the object's local units; may change at run time.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            ShapeChanged();
        }
    }

    internal override Vector3 ShapeCenter => center;

    private float WorldRadius(Vector3 scale) => MathF.Max(MinimumExtent, MathF.Abs(radius) * MaxAbs(scale));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new LinkedSphereShape(this, WorldRadius(scale));

    internal override bool ResizePrimitive(RigidBodyShape shape, Vector3 scale)
    {
        ((SphereShape)shape).Radius = WorldRadius(scale);
        return true;
    }
}
