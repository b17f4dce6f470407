/*
 * Keeps one body's settings, velocities and queued pushes in fields, and passes changes on to a
 * live PhysicsBody while one is attached. Enabling the component registers it with the simulation
 * and disabling removes it, so setters must work with or without a live body. Velocity reads
 * prefer the live body and fall back to the stored fields. Forces and torques are only summed
 * here, by mode, and change no velocity until the simulation reads them. Position and rotation go
 * through the object's transform.
 */
using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// A simulated body: its own object's colliders and those of child objects without a rigid body of
/// their own make up its shape. It takes part while enabled and its object active. Velocities are
/// in world axes, angular velocities in radians per second.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private float maxAngularVelocity = 50f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    /// <summary>
    /// Null means the centre is computed from the colliders; zero is a real manual choice, so the
    /// two must stay distinct.
    /// </summary>
    private Vector3? centerOfMass;
    private int solverIterations = 6;
    /// <summary>
    /// Null means the world's threshold applies, looked up on each read, so later changes to the
    /// world's value still show.
    /// </summary>
    private float? sleepThreshold;
    private CollisionDetectionMode collisionDetectionMode;
    private bool isKinematic;
    private RigidbodyConstraints constraints;

    /// <summary>
    /// May be null, and each use in this class allows for that: setters then update only their
    /// field.
    /// </summary>
    internal PhysicsBody? body;

    // Forces and torques given since the last step, world axes, by how they are read.
    internal Vector3 pendingForce, pendingImpulse, pendingAcceleration, pendingVelocityChange;
    internal Vector3 pendingTorque, pendingAngularImpulse, pendingAngularAcceleration, pendingAngularVelocityChange;
    /// <summary>
    /// Raised when a push is queued and lowered together with the sums. It stays true even if
    /// opposite pushes cancel to zero.
    /// </summary>
    internal bool hasPendingForces;

    [Designer("Kilograms; the inertia follows the colliders' shapes at uniform density.")]
    public float Mass
    {
        get => mass;
        set
        {
            // NaN or infinity keeps the present mass, while zero and negative values rise to the
            // floor: -5 becomes 1e-7. Mass therefore stays finite and above zero.
            float m = float.IsFinite(value) ? MathF.Max(1e-7f, value) : mass;
            if (m == mass) return;
            mass = m;
            body?.ApplyMass();
        }
    }

    [Designer("Linear drag: each step the velocity is divided by (1 + step × drag); infinity stops the body at once.")]
    public float Drag
    {
        get => drag;
        // Negative drag becomes 0; positive infinity passes through, as it has a meaning of its
        // own.
        set => drag = MathF.Max(0f, value);
    }

    [Designer("Angular drag, read like Drag; infinity stops rotation at once and keeps it stopped.")]
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0f, value);
    }

    [Designer("Spin rate the body never exceeds, radians per second.")]
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(0f, value);
    }

    [Designer("Metres per second, world axes.")]
    public Vector3 Velocity
    {
        // The live body comes first because simulation steps change its velocity, while the field
        // holds only the value last set or stored.
        get => body?.Velocity ?? velocity;
        set
        {
            // A refused value leaves both the field and the live body as they were.
            if (!Physics.Simulation.Guard.Accepts(this, "velocity", value)) return;
            velocity = value;
            if (body != null) body.Velocity = value;
        }
    }

    [Designer("Radians per second about world axes.")]
    public Vector3 AngularVelocity
    {
        get => body?.AngularVelocity ?? angularVelocity;
        set
        {
            if (!Physics.Simulation.Guard.Accepts(this, "angular velocity", value)) return;
            angularVelocity = value;
            if (body != null) body.AngularVelocity = value;
        }
    }

    [Designer("Centre of mass in the object's local axes, metres from its origin (not scaled). Computed from the colliders until set; (0, 0, 0) puts it at the object's origin.")]
    public Vector3 CenterOfMass
    {
        get
        {
            if (body == null) return centerOfMass ?? Vector3.Zero;
            // Colliders still waiting to join must be taken in first, or the centre would be read
            // without them.
            Physics.Simulation.Sync();
            return body.CenterOfMass;
        }
        set
        {
            centerOfMass = value;
            // Only marks the mass data as stale, so several changes in a row need not each
            // recompute it.
            body?.MarkMassDirty();
        }
    }

    /// <summary>True once <see cref="CenterOfMass"/> was set, until <see cref="ResetCenterOfMass"/>.</summary>
    internal Vector3? ManualCenterOfMass => centerOfMass;

    /// <summary>
    /// Rotates and moves the local centre but leaves out scale, since that centre is unscaled. With
    /// the object at (10, 0, 0), turned 90 degrees about Y, a centre of (0, 0, 1) lands at (11, 0,
    /// 0).
    /// </summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    [Designer("Solver iterations wanted for this body. The engine solves the whole world with one count, so the world uses the largest count any body asks for.")]
    public int SolverIterations
    {
        get => solverIterations;
        set
        {
            int v = Math.Max(1, value);
            if (v == solverIterations) return;
            solverIterations = v;
            // One body's count can alter the maximum shared by the world, so the simulation is
            // told.
            if (body != null) Physics.Simulation.SolverIterationsChanged();
        }
    }

    [Designer("Mass-normalised kinetic energy below which the body may fall asleep; the world's value until set.")]
    public float SleepThreshold
    {
        get => sleepThreshold ?? Physics.SleepThreshold;
        set => sleepThreshold = MathF.Max(0f, value);
    }

    [Designer("Discrete, or continuous for fast small bodies that would pass through thin walls.")]
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set
        {
            collisionDetectionMode = value;
            body?.ApplyCollisionDetection();
        }
    }

    [Designer("A kinematic body follows its transform, pushes dynamic bodies and ignores forces.")]
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            // Pushes queued under the old motion type are dropped so they can't act under the new
            // one. Setting the same value returns earlier and keeps them.
            ClearPendingForces();
            body?.ApplyMotionType();
        }
    }

    [Designer("Gravity pulls the body.")]
    public bool UseGravity { get; set; } = true;

    [Designer("Frozen motions, along and about world axes.")]
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            body?.ApplyConstraints();
        }
    }

    [Designer("World position of the body's object.")]
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    [Designer("World rotation of the body's object.")]
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>
    /// Without a live body the answer is false, not asleep.
    /// </summary>
    public bool IsSleeping() => body != null && !body.Body.IsActive;

    public void Sleep() => body?.Body.SetActivationState(false);

    public void WakeUp() => body?.Body.SetActivationState(true);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Adds a force in world axes, acting at the centre of mass in the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // One NaN would spoil the whole sum for the step, so non-finite input is dropped. Zero
        // returns early to leave the flag alone.
        if (isKinematic || !IsFinite(force) || force == Vector3.Zero) return;
        // Each mode has its own sum: two Force calls of (0, 10, 0) and one Impulse of (0, 2, 0)
        // leave pendingForce at (0, 20, 0) and pendingImpulse at (0, 2, 0).
        switch (mode)
        {
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            default: pendingForce += force; break;
        }
        hasPendingForces = true;
    }

    /// <summary>Adds a force in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        // A force aimed straight through the centre of mass gives zero torque and ends here.
        if (isKinematic || !IsFinite(torque) || torque == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            default: pendingTorque += torque; break;
        }
        hasPendingForces = true;
    }

    /// <summary>Adds a torque about the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Adds a force in world axes acting at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        // The torque is lever arm cross force, in that order; swapping them reverses the spin. A
        // force of (0, 0, 10) acting 2 m along +X from the centre gives (0, -20, 0).
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        // Null, not zero, hands the centre back to the colliders.
        centerOfMass = null;
        body?.MarkMassDirty();
    }

    internal void ClearPendingForces()
    {
        pendingForce = pendingImpulse = pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularImpulse = pendingAngularAcceleration = pendingAngularVelocityChange = Vector3.Zero;
        hasPendingForces = false;
    }

    /// <summary>Keeps the last velocities when the body leaves the world, so a body that comes back resumes them.</summary>
    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        // Writes the fields directly, past the guard and the live body; the getters return these
        // values once body is null.
        velocity = linear;
        angularVelocity = angular;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => Physics.Simulation.AddBody(this);

    protected internal override void OnDisable() => Physics.Simulation.RemoveBody(this);
}
