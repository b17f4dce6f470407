using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Tankbattle.Platform;

/// <summary>
/// Lets the own body turn about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/> relative to the
/// connected body, with optional limits, a spring toward a target angle and a motor. Angles are
/// degrees from the pose the joint was made in, positive by the right-hand rule about the axis. The
/// spring is in newton metres per radian, its damper in newton metre seconds per radian, its target in degrees (−180..180).
/// </summary>
public sealed class HingeJoint : SprungJoint
{
    private bool useLimits;
    private JointLimits limits;
    private bool useMotor;
    private JointMotor motor;
    private BallSocket? socket;
    private HingeAngle? hinge;
    private TwistServo? servo;
    private AngularMotor? drive;
    private Vector3 localAxis;

    public HingeJoint() : base(Vector3.UnitX)
    {
    }

    [Designer("Hold the hinge's angle within its limits.")]
    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            ApplyLimits();
        }
    }

    [Designer("Degrees, within −180..180.")]
    public JointLimits Limits
    {
        get => limits;
        set
        {
            limits = value;
            ApplyLimits();
        }
    }

    [Designer("Drive the hinge with its motor.")]
    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            DrivesChanged();
        }
    }

    [Designer("The motor's target speed and force.")]
    public JointMotor Motor
    {
        get => motor;
        set
        {
            motor = value;
            DrivesChanged();
        }
    }

    /// <summary>Current angle in degrees from the rest pose.</summary>
    public float Angle => hinge?.Angle.Degree ?? 0f;

    /// <summary>Current turning speed about the axis, radians per second.</summary>
    public float Velocity
    {
        get
        {
            var own = OwnEngineBody;
            if (own == null) return 0f;
            var axis = Vector3.Transform(localAxis, own.Orientation.ToNumerics());
            var relative = own.AngularVelocity.ToNumerics() - (OtherEngineBody?.AngularVelocity.ToNumerics() ?? Vector3.Zero);
            return Vector3.Dot(relative, axis);
        }
    }

    private AngularLimit CurrentLimit =>
        useLimits ? AngularLimit.FromDegree(Math.Clamp(limits.Min, -180f, 180f), Math.Clamp(limits.Max, -180f, 180f)) : AngularLimit.Full;

    private void ApplyLimits()
    {
        if (hinge != null) hinge.Limit = CurrentLimit;
    }

    private protected override void Create(World world, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        localAxis = Vector3.Transform(worldAxis, Quaternion.Conjugate(body2.Orientation.ToNumerics()));
        socket = Add<BallSocket>(world, body1, body2);
        socket.Initialize(worldAnchor.ToJ());
        socket.Softness = LinearSoftness;
        hinge = Add<HingeAngle>(world, body1, body2);
        hinge.Initialize(worldAxis.ToJ(), CurrentLimit);
        hinge.Softness = AngularSoftness;
        // Limits hold like stops, also against the joint's own motor.
        hinge.LimitSoftness = StopSoftness;
        // Spring and motor exist from the start (switched off until used), so they share the rest pose.
        servo = Add<TwistServo>(world, body1, body2);
        servo.Initialize(worldAxis.ToJ(), JAngle.FromRadian(0f));
        servo.MaximumTorque = float.PositiveInfinity;
        servo.IsEnabled = false;
        drive = Add<AngularMotor>(world, body1, body2);
        drive.Initialize(worldAxis.ToJ());
        drive.IsEnabled = false;
        DrivesChanged();
    }

    private protected override void Forget()
    {
        socket = null;
        hinge = null;
        servo = null;
        drive = null;
    }

    internal override void UpdateDrives(float dt)
    {
        if (hinge == null || !DrivesDue(dt)) return;
        if (servo != null)
        {
            var (on, softness, bias) = SpringDrive(dt);
            servo.IsEnabled = on;
            if (servo.IsEnabled)
            {
                servo.Softness = softness;
                servo.Bias = bias;
                servo.TargetAngle = JAngle.FromDegree(Math.Clamp(Spring.TargetPosition, -180f, 180f));
            }
        }
        if (drive != null)
        {
            drive.IsEnabled = useMotor;
            drive.TargetVelocity = motor.TargetVelocity;
            drive.MaximumTorque = MathF.Max(0f, motor.Force);
        }
    }

    private protected override (float Force, float Torque) Measure(float substep) =>
        socket == null || hinge == null ? (0f, 0f) : (socket.Impulse.Length() / substep, hinge.Impulse.Length() / substep);
}
