using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Tankbattle.Platform;

/// <summary>
/// Base of the joints: connects the rigid body on its own object to <see cref="ConnectedBody"/>
/// (another rigid body, or null for the world). The joint is made when both bodies take part; its
/// rest pose is the bodies' pose at that moment. Past its break force or torque, measured every
/// step from the solver's impulses, it breaks: the components of its object are told through
/// OnJointBreak and the joint component is destroyed.
/// </summary>
public abstract class Joint : Component
{
    private readonly List<Constraint> constraints = new();
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis;
    private bool enableCollision;
    private bool inWorld;
    private bool broken;
    private bool warned;
    private PhysicsBody? ownBody;
    private PhysicsBody? otherBody;
    private bool partnered;

    protected Joint(Vector3 defaultAxis) => axis = defaultAxis;

    [Designer("The other body, or null to hold the body to the world.")]
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (ReferenceEquals(connectedBody, value)) return;
            connectedBody = value;
            Rebuild();
        }
    }

    [Designer("Where the joint is, in the own object's local frame.")]
    public Vector3 Anchor
    {
        get => anchor;
        set => SetAndRebuild(ref anchor, value);
    }

    [Designer("The joint's axis in the own object's local frame.")]
    public Vector3 Axis
    {
        get => axis;
        set => SetAndRebuild(ref axis, value);
    }

    [Designer("Newtons; infinity never breaks.")]
    public float BreakForce { get; set; } = float.PositiveInfinity;

    [Designer("Newton metres; infinity never breaks.")]
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    [Designer("Whether the two joined bodies collide with each other (they do not by default).")]
    public bool EnableCollision
    {
        get => enableCollision;
        set => SetAndRebuild(ref enableCollision, value);
    }

    /// <summary>Size of the force the joint held its bodies with in the last step, newtons.</summary>
    public float CurrentForce { get; private set; }

    /// <summary>Size of the torque the joint held its bodies with in the last step, newton metres.</summary>
    public float CurrentTorque { get; private set; }

    /// <summary>True while the joint holds its bodies.</summary>
    public bool IsConnected => ownBody != null;

    private protected RigidBody? OwnEngineBody => ownBody?.Body;

    private protected RigidBody? OtherEngineBody => otherBody?.Body;

    /// <summary>A setting that shapes the joint changed: it is made again, at the bodies' current pose.</summary>
    protected void Rebuild()
    {
        if (inWorld) Physics.Simulation.JointChanged(this);
    }

    /// <summary>Stores a setting that shapes the joint, rebuilding it only when the value is new.</summary>
    private protected void SetAndRebuild<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (Change(ref field, value)) Rebuild();
    }

    protected internal sealed override void OnEnable()
    {
        inWorld = true;
        Physics.Simulation.AddJoint(this);
    }

    protected internal sealed override void OnDisable()
    {
        inWorld = false;
        Physics.Simulation.RemoveJoint(this);
    }

    internal bool Involves(Rigidbody rb) =>
        ReferenceEquals(connectedBody, rb) || ReferenceEquals(GameObject.GetComponent<Rigidbody>(), rb);

    internal void Build(PhysicsSimulation simulation)
    {
        if (!inWorld || broken || ownBody != null || destroyed) return;
        var own = GameObject.GetComponent<Rigidbody>()?.body;
        if (own == null)
        {
            if (GameObject.GetComponent<Rigidbody>() == null) WarnOnce($"{GetType().Name} on '{GameObject.Path}' needs a Rigidbody on the same object.");
            return;
        }
        PhysicsBody? other = null;
        if (connectedBody is not null)
        {
            // A connected body that is gone, or not taking part, leaves the joint waiting.
            if (!connectedBody.IsAlive) return;
            other = connectedBody.body;
            if (other == null) return;
            if (other == own)
            {
                WarnOnce($"{GetType().Name} on '{GameObject.Path}' is connected to its own body.");
                return;
            }
        }
        var world = simulation.World;
        var worldAnchor = Transform.TransformPoint(anchor);
        var worldAxis = Maths.NormalizedOrZero(Transform.TransformDirection(axis));
        if (worldAxis == Vector3.Zero) worldAxis = Vector3.UnitX;
        ownBody = own;
        otherBody = other;
        Create(world, other?.Body ?? world.NullBody, own.Body, worldAnchor, worldAxis);
        if (!enableCollision && other != null)
        {
            own.AddUnjoinedPartner(other);
            other.AddUnjoinedPartner(own);
            partnered = true;
            simulation.Contacts.DropArbiters(pair => Joins(pair, own, other));
        }
    }

    private static bool Joins(ContactPair pair, PhysicsBody a, PhysicsBody b) =>
        (pair.A.owner == a && pair.B.owner == b) || (pair.A.owner == b && pair.B.owner == a);

    internal void Teardown(PhysicsSimulation simulation)
    {
        if (ownBody == null) return;
        foreach (var c in constraints)
        {
            if (c.IsValid) simulation.World.Remove(c);
        }
        constraints.Clear();
        Forget();
        if (partnered)
        {
            ownBody.RemoveUnjoinedPartner(otherBody!);
            otherBody!.RemoveUnjoinedPartner(ownBody);
            partnered = false;
        }
        ownBody = null;
        otherBody = null;
    }

    internal void CheckBreak(PhysicsSimulation simulation, float substep)
    {
        if (ownBody == null) return;
        var (force, torque) = Measure(substep);
        CurrentForce = force;
        CurrentTorque = torque;
        if (force <= BreakForce && torque <= BreakTorque) return;
        broken = true;
        Teardown(simulation);
        simulation.Contacts.QueueJointBreak(this, force > BreakForce ? force : torque);
    }

    private protected T Add<T>(World world, RigidBody body1, RigidBody body2) where T : Constraint, new()
    {
        var c = world.CreateConstraint<T>(body1, body2);
        constraints.Add(c);
        return c;
    }

    internal void DrawDebug(IDebugDrawer drawer, ref DebugDrawSettings settings)
    {
        foreach (var c in constraints)
        {
            if (c.IsValid) c.DebugDraw(drawer, in settings);
        }
    }

    private void WarnOnce(string message)
    {
        if (warned) return;
        warned = true;
        Log.Warning(message);
    }

    /// <summary>Makes the engine's constraints between the connected body (body1) and the own body (body2).</summary>
    private protected abstract void Create(World world, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis);

    /// <summary>Drops the references to the constraints after they were removed.</summary>
    private protected abstract void Forget();

    /// <summary>The force and torque the joint applied in the last substep.</summary>
    private protected abstract (float Force, float Torque) Measure(float substep);

    /// <summary>Brings springs and motors up to date before a step of this length.</summary>
    internal virtual void UpdateDrives(float dt)
    {
    }

    /// <summary>Softness of joint limits: small enough that a limit holds like a stop.</summary>
    private protected const float StopSoftness = 1e-5f;

    // Stiffer than the engine's defaults: a 30 t hull on 300 kg wheels otherwise sags its axles by
    // centimetres and tilts its wheels by tens of degrees when driving.
    private protected const float LinearSoftness = 1e-6f;
    private protected const float AngularSoftness = 1e-5f;

    /// <summary>Soft-constraint settings that make a servo act as a spring and damper over a step (implicit, so stiff springs stay stable).</summary>
    private protected static (float Softness, float Bias) SpringTerms(float spring, float damper, float dt)
    {
        float k = MathF.Max(0f, spring), c = MathF.Max(0f, damper);
        float denominator = c + dt * k;
        if (!(denominator > 0f)) return (0f, 0f);
        float softness = 1f / denominator;
        return (softness, dt * k * softness);
    }
}
