using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tankbattle.Platform;

/// <summary>
/// One body of the physics engine: a rigid body component's, or the static holder of one static
/// collider. Its frame is the object's rotation with the origin at the centre of mass.
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>A solid sphere of radius 0.5 m per kilogram, for bodies without solid colliders.</summary>
    public static readonly JSymmetricMatrix DefaultUnitInertia = JSymmetricMatrix.CreateScale(0.1f, 0.1f, 0.1f);

    private readonly PhysicsSimulation simulation;
    private List<PhysicsBody>? unjoinedPartners;

    public PhysicsBody(PhysicsSimulation simulation, RigidBody body, Transform transform, Rigidbody? component, int serial)
    {
        this.simulation = simulation;
        Body = body;
        Transform = transform;
        Component = component;
        Serial = serial;
        body.Tag = this;
    }

    public RigidBody Body { get; }

    public Transform Transform { get; }

    /// <summary>The rigid body component, or null for a static holder.</summary>
    public Rigidbody? Component { get; }

    public int Serial { get; }

    public bool IsStatic => Component == null;

    public List<Collider> Colliders { get; } = new();

    /// <summary>Centre of mass in the object's local axes.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>Inertia about the centre of mass per kilogram, from the colliders' shapes.</summary>
    public JSymmetricMatrix UnitInertia { get; set; } = DefaultUnitInertia;

    public bool MassDirty { get; private set; }

    /// <summary>Transform version after the last time the simulation placed or read the body.</summary>
    public long PoseVersion { get; set; }

    public int Depth { get; set; }

    public float AppliedSleepThreshold { get; set; } = -1f;

    /// <summary>Velocities going into the current step, after the step's forces: what a contact beginning in it was met with.</summary>
    public Vector3 StepVelocity { get; set; }

    public Vector3 StepAngularVelocity { get; set; }

    public Vector3 Velocity
    {
        get => Body.Velocity.ToNumerics();
        set
        {
            if (Body.MotionType != MotionType.Static) Body.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity.ToNumerics();
        set
        {
            if (Body.MotionType != MotionType.Static) Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the object the body belongs to.</summary>
    public Vector3 ObjectPosition => Body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, Body.Orientation.ToNumerics());

    public void MarkMassDirty()
    {
        if (MassDirty || IsStatic) return;
        MassDirty = true;
        simulation.MassChanged(this);
    }

    public void ClearMassDirty() => MassDirty = false;

    /// <summary>Gives the engine the component's mass with the inertia of the current shapes.</summary>
    public void ApplyMass()
    {
        if (Component == null) return;
        float mass = Component.Mass;
        var unit = UnitInertia;
        var inertia = JSymmetricMatrix.Multiply(in unit, mass);
        Body.SetMassInertia(in inertia, mass, false);
    }

    public void ApplyCollisionDetection()
    {
        if (Component != null) Body.EnableCcd = Component.CollisionDetectionMode != CollisionDetectionMode.Discrete;
    }

    public void ApplyMotionType()
    {
        if (Component == null) return;
        Body.MotionType = Component.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Component.IsKinematic)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
    }

    public void ApplyConstraints()
    {
        if (Component == null) return;
        var c = Component.Constraints;
        var allowed = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        if (Body.AllowedMotion != allowed) Body.AllowedMotion = allowed;
    }

    /// <summary>Bodies joined to this one by a joint whose bodies do not collide.</summary>
    public bool IgnoresCollisionWith(PhysicsBody other)
    {
        var list = unjoinedPartners;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == other) return true;
        }
        return false;
    }

    public void AddUnjoinedPartner(PhysicsBody other) => (unjoinedPartners ??= new()).Add(other);

    public void RemoveUnjoinedPartner(PhysicsBody other) => unjoinedPartners?.Remove(other);
}
