/*
 * Holds a box's edge lengths and gives the engine a box shape of that size at the object's scale,
 * made new or resized in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tankbattle.Platform;

/// <summary>A box with its edges along the object's local axes.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 size = Vector3.One;

    [DesignerRange(ContentLimits.MinSize, ContentLimits.MaxSize)]
    [Designer("Full edge lengths in the object's local units.")]
    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    /// <summary>
    /// Signs drop out and a flat axis is raised to MinimumExtent: size (2, 1, 1) at scale (-3, 1,
    /// 0) gives (6, 1, 0.0001).
    /// </summary>
    internal Vector3 WorldSize(Vector3 scale) => Vector3.Max(new Vector3(MinimumExtent), Vector3.Abs(size * scale));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new LinkedBoxShape(this, WorldSize(scale).ToJ());

    internal override bool ResizePrimitive(RigidBodyShape shape, Vector3 scale)
    {
        ((BoxShape)shape).Size = WorldSize(scale).ToJ();
        return true;
    }
}
