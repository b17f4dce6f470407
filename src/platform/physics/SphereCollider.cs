/*
 * Turns a local radius and an object scale into one world radius, used both to build the sphere
 * shape and to resize it in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tankbattle.Platform;

/// <summary>A sphere; under a non-uniform scale its radius follows the largest scale axis.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    private float radius = 0.5f;

    [DesignerRange(ContentLimits.MinSize, ContentLimits.MaxSize)]
    [Designer("Radius in the object's local units; may change at run time.")]
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    /// <summary>
    /// Radius 0.5 under scale (1, 3, 2) gives 1.5; a smaller result, as from a zero scale, is
    /// raised to MinimumExtent.
    /// </summary>
    internal float WorldRadius(Vector3 scale) => MathF.Max(MinimumExtent, MathF.Abs(radius) * MaxAbs(scale));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new LinkedSphereShape(this, WorldRadius(scale));

    internal override bool ResizePrimitive(RigidBodyShape shape, Vector3 scale)
    {
        ((SphereShape)shape).Radius = WorldRadius(scale);
        return true;
    }
}
