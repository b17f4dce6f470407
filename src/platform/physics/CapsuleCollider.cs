/*
 * Turns a capsule's radius, end-to-end height and axis into the radius and length of the engine's
 * capsule. CreatePrimitive and ResizePrimitive both take these from WorldExtents, so a new and a
 * resized shape agree at the same scale. ShapeRotation separately turns the engine's y axis onto
 * the chosen one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tankbattle.Platform;

/// <summary>
/// A capsule along one local axis: Height is the full length including both caps. Under scale the
/// height follows its axis and the radius the larger of the other two axes.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    [DesignerRange(ContentLimits.MinSize, ContentLimits.MaxSize)]
    [Designer("Radius of the capsule, metres.")]
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    [DesignerRange(ContentLimits.MinSize, ContentLimits.MaxSize)]
    [Designer("Length of the capsule from end to end, metres.")]
    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    [Designer("The capsule's axis: 0 local x, 1 local y, 2 local z.")]
    public int Direction
    {
        get => direction;
        // Clamped before SetShape compares, so setting 5 while the axis is already 2 rebuilds
        // nothing.
        set => SetShape(ref direction, Math.Clamp(value, 0, 2));
    }

    // The engine's capsule runs along its local y.
    internal override Quaternion ShapeRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal (float Radius, float Length) WorldExtents(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float axis = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(MinimumExtent, MathF.Abs(radius) * across);
        // The engine's length leaves out the caps, so both come off the height: the defaults at
        // scale (1, 3, 2) give r = 1 and length 6 - 2 = 4. A height below 2r gives length 0, a
        // ball of radius r.
        float length = MathF.Max(0f, MathF.Abs(height) * axis - 2f * r);
        return (r, length);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, length) = WorldExtents(scale);
        return new LinkedCapsuleShape(this, r, length);
    }

    internal override bool ResizePrimitive(RigidBodyShape shape, Vector3 scale)
    {
        var (r, length) = WorldExtents(scale);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }
}
