using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>Base of the colliders that are one convex primitive placed at a centre in the object's local frame.</summary>
public abstract class PrimitiveCollider : Collider
{
    private Vector3 center;

    private protected PrimitiveCollider()
    {
    }

    [Designer("Centre in the object's local frame.")]
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    internal sealed override Vector3 ShapeCenter => center;
}
