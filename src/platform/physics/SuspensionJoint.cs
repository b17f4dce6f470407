using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Tankbattle.Platform;

/// <summary>
/// A road wheel's mount: the own body slides along <see cref="TravelAxis"/> of the connected body
/// (spring-loaded, with optional travel limits) and spins freely about its own
/// <see cref="Joint.Axis"/> (local y by default); every other motion follows the connected body.
/// Travel is metres from the pose the joint was made in, positive along the travel axis. The spring
/// is in newtons per metre, its damper in newton seconds per metre, its target travel in metres.
/// </summary>
public sealed class SuspensionJoint : SprungJoint
{
    private Vector3 travelAxis = Vector3.UnitY;
    private bool useLimits;
    private JointLimits limits;
    private PointOnLine? line;
    private HingeAngle? spin;
    private LinearAxisServo? servo;

    public SuspensionJoint() : base(Vector3.UnitY)
    {
    }

    [Designer("Direction of travel in the connected body's local frame (the world's, with no connected body).")]
    public Vector3 TravelAxis
    {
        get => travelAxis;
        set => SetAndRebuild(ref travelAxis, value);
    }

    [Designer("Hold the suspension's travel within its limits.")]
    public bool UseLimits
    {
        get => useLimits;
        set => SetAndRebuild(ref useLimits, value);
    }

    [Designer("Travel range, metres.")]
    public JointLimits Limits
    {
        get => limits;
        set
        {
            limits = value;
            if (useLimits) Rebuild();
        }
    }

    /// <summary>Current travel, metres.</summary>
    public float Position => line?.Distance ?? 0f;

    private protected override void Create(World world, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var connected = ConnectedBody;
        var travel = connected is { IsAlive: true } ? connected.Transform.TransformDirection(travelAxis) : travelAxis;
        travel = Maths.NormalizedOrZero(travel);
        if (travel == Vector3.Zero) travel = Vector3.UnitY;
        line = Add<PointOnLine>(world, body1, body2);
        line.Initialize(travel.ToJ(), worldAnchor.ToJ(), worldAnchor.ToJ(),
            useLimits ? LinearLimit.FromMinMax(MathF.Min(limits.Min, limits.Max), MathF.Max(limits.Min, limits.Max)) : LinearLimit.Full);
        line.Softness = LinearSoftness;
        line.LimitSoftness = StopSoftness;
        spin = Add<HingeAngle>(world, body1, body2);
        spin.Initialize(worldAxis.ToJ(), AngularLimit.Full);
        spin.Softness = AngularSoftness;
        servo = Add<LinearAxisServo>(world, body1, body2);
        servo.Initialize(travel.ToJ(), worldAnchor.ToJ(), worldAnchor.ToJ(), 0f);
        servo.MaximumForce = float.PositiveInfinity;
        DrivesChanged();
    }

    private protected override void Forget()
    {
        line = null;
        spin = null;
        servo = null;
    }

    internal override void UpdateDrives(float dt)
    {
        if (servo == null || !DrivesDue(dt)) return;
        var (on, softness, bias) = SpringDrive(dt);
        servo.IsEnabled = on;
        if (!servo.IsEnabled) return;
        servo.Softness = softness;
        servo.Bias = bias;
        servo.TargetPosition = Spring.TargetPosition;
    }

    private protected override (float Force, float Torque) Measure(float substep)
    {
        if (line == null || spin == null || servo == null) return (0f, 0f);
        float linear = line.Impulse.LengthSquared() + (servo.IsEnabled ? servo.Impulse * servo.Impulse : 0f);
        return (MathF.Sqrt(linear) / substep, spin.Impulse.Length() / substep);
    }
}
