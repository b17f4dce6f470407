using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Cuts its shape out of every navigation surface while it stands here and is enabled (a wreck, a
/// spot a stuck tank wants kept clear); agents whose paths cross the cut plan around it. An
/// obstacle that moves further than MoveThreshold lifts its cut while it moves and cuts again once
/// it has stood still for TimeToStationary (or, with CarveOnlyStationary off, cuts again at once).
/// </summary>
public sealed class NavigationObstacle : Component
{
    private bool cut;
    private bool wantCut;
    private NavigationSolid cutSolid;
    private Vector3 restPosition;
    private Quaternion restRotation;
    private Vector3 restScale;
    private (NavigationObstacleShape, Vector3, Vector3, float, float) restForm;
    private float stillFor;

    [Designer("The obstacle's shape: a box or an upright cylinder.")]
    public NavigationObstacleShape Shape { get; set; } = NavigationObstacleShape.Box;

    [Designer("Centre of the shape in the object's local frame.")]
    public Vector3 Center { get; set; }

    [Designer("Full edge lengths of the box in the object's local units.")]
    public Vector3 Size { get; set; } = Vector3.One;

    [Designer("Radius of the cylinder, local units.")]
    public float Radius { get; set; } = 0.5f;

    [Designer("Height of the cylinder, local units.")]
    public float Height { get; set; } = 2f;

    [Designer("How far (metres, or degrees of turn) the object moves before it counts as moving.")]
    public float MoveThreshold { get; set; } = 0.1f;

    [Designer("Cut only while standing still: a moving obstacle lifts its cut until it stands again.")]
    public bool CarveOnlyStationary { get; set; } = true;

    [Designer("Seconds an obstacle that moved must stand still before it cuts again.")]
    public float TimeToStationary { get; set; } = 0.5f;

    /// <summary>True while the obstacle's shape is cut out of the walkable ground (or about to be, at the next update).</summary>
    public bool IsCarving => wantCut;

    /// <summary>The shape as it stands now, in world space.</summary>
    private NavigationSolid Solid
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

    /// <summary>The shape as it was cut, for the ground worked out again around other changes.</summary>
    internal bool Cuts(out NavigationSolid solid)
    {
        solid = cutSolid;
        return cut;
    }

    protected internal override void OnEnable()
    {
        // A new obstacle is taken to stand where it was put.
        Rest();
        wantCut = true;
        Engine.Navigation.Add(this);
    }

    protected internal override void OnDisable()
    {
        Engine.Navigation.Remove(this);
        if (cut) Engine.Navigation.Invalidate(cutSolid.Min, cutSolid.Max);
        cut = false;
        wantCut = false;
    }

    protected internal override void Update()
    {
        var t = Transform;
        float turn = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(restRotation, t.Rotation)))) * Maths.Rad2Deg;
        if (Vector3.Distance(restPosition, t.Position) > MoveThreshold || turn > MoveThreshold)
        {
            Rest();
            wantCut = !CarveOnlyStationary;
            Engine.Navigation.Add(this);
            return;
        }
        if (restScale != t.LossyScale || restForm != Form)
        {
            // A new size or shape in place is cut again at once.
            (restScale, restForm) = (t.LossyScale, Form);
            Engine.Navigation.Add(this);
            return;
        }
        if (wantCut) return;
        stillFor += Time.DeltaTime;
        if (stillFor < TimeToStationary) return;
        wantCut = true;
        Engine.Navigation.Add(this);
    }

    private void Rest()
    {
        var t = Transform;
        (restPosition, restRotation, restScale, restForm) = (t.Position, t.Rotation, t.LossyScale, Form);
        stillFor = 0f;
    }

    private (NavigationObstacleShape, Vector3, Vector3, float, float) Form => (Shape, Center, Size, Radius, Height);

    /// <summary>Lifts the old cut and makes the one wanted now; the ground under both must be worked out again.</summary>
    internal void Apply(NavigationWorld world)
    {
        if (cut) world.Invalidate(cutSolid.Min, cutSolid.Max);
        cut = wantCut;
        if (!cut) return;
        cutSolid = Solid;
        world.Invalidate(cutSolid.Min, cutSolid.Max);
    }
}
