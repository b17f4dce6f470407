using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Cuts its shape out of every navigation surface while it stands here and is enabled (a wreck, a
/// spot a stuck tank wants kept clear); agents whose paths cross the cut plan around it. Moving it
/// further than MoveThreshold cuts it again at its new place.
/// </summary>
public sealed class NavigationObstacle : Component
{
    private bool cut;
    private Vector2 cutMin, cutMax;
    private Vector3 cutPosition;
    private Quaternion cutRotation;
    private Vector3 cutScale;
    private (NavigationObstacleShape, Vector3, Vector3, float, float) cutForm;

    public NavigationObstacleShape Shape { get; set; } = NavigationObstacleShape.Box;

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Full edge lengths of the box in the object's local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Radius of the cylinder, local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the cylinder, local units.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>How far (metres, or degrees of turn) the object moves before the cut follows it.</summary>
    public float MoveThreshold { get; set; } = 0.1f;

    /// <summary>The shape as it stands now, in world space.</summary>
    internal NavigationSolid Solid
    {
        get
        {
            var t = Transform;
            var scale = Vector3.Abs(t.LossyScale);
            var center = t.TransformPoint(Center);
            return Shape == NavigationObstacleShape.Cylinder
                ? NavigationSolid.Cylinder(center, MathF.Abs(Radius) * MathF.Max(scale.X, scale.Z), MathF.Abs(Height) * scale.Y)
                : NavigationSolid.Box(center, t.Rotation, Vector3.Abs(Size * scale) / 2f);
        }
    }

    protected internal override void OnEnable() => Engine.Navigation.Add(this);

    protected internal override void OnDisable()
    {
        Engine.Navigation.Remove(this);
        if (cut) Engine.Navigation.Invalidate(cutMin, cutMax);
        cut = false;
    }

    protected internal override void Update()
    {
        if (!cut) return;
        var t = Transform;
        float turn = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(cutRotation, t.Rotation)))) * Maths.Rad2Deg;
        if (Vector3.Distance(cutPosition, t.Position) > MoveThreshold || turn > MoveThreshold || cutScale != t.LossyScale || cutForm != Form)
            Engine.Navigation.Add(this);
    }

    private (NavigationObstacleShape, Vector3, Vector3, float, float) Form => (Shape, Center, Size, Radius, Height);

    /// <summary>Records the place and shape being cut now; the ground under the old and the new cut must be worked out again.</summary>
    internal void Cut(NavigationWorld world)
    {
        if (cut) world.Invalidate(cutMin, cutMax);
        var solid = Solid;
        (cutMin, cutMax) = (solid.Min, solid.Max);
        var t = Transform;
        (cutPosition, cutRotation, cutScale, cutForm) = (t.Position, t.Rotation, t.LossyScale, Form);
        world.Invalidate(cutMin, cutMax);
        cut = true;
    }
}
