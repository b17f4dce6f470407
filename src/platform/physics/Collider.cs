using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tankbattle.Platform;

/// <summary>
/// Base of every collider component. The shape belongs to the nearest rigid body at or above its
/// object (a compound body); with none above it the collider is static. The collider's object's
/// layer decides what it meets. A collider takes part while it is enabled and its object active.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private float friction = 0.6f;
    private float bounciness;

    // Simulation state, kept by PhysicsSimulation while the collider takes part.
    internal PhysicsBody? owner;
    internal readonly List<RigidBodyShape> shapes = new();
    internal RigidBodyShape? primitive;
    internal bool inWorld;
    internal bool pending;
    internal bool shapeDirty;
    internal int serial;
    internal uint layerBit = 1;
    internal int layer;
    internal long poseVersion;
    internal Vector3 placedPosition;
    internal Quaternion placedRotation = Quaternion.Identity;
    internal Vector3 placedScale = Vector3.One;
    internal bool warned;

    [Designer("A trigger reports overlaps and never pushes.")]
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (inWorld) Physics.Simulation.OnTriggerFlagChanged(this);
        }
    }

    [Designer("Sliding friction; two surfaces in contact use the mean of theirs.")]
    public float Friction
    {
        get => friction;
        set => friction = MathF.Max(0f, value);
    }

    [Designer("0 (no bounce) to 1 (fully elastic); two surfaces in contact use the mean of theirs.")]
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (owner != null) return owner.Component;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb != null && rb.IsActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    /// <summary>
    /// The nearest point where a ray meets this collider alone, as of the last physics step, whatever
    /// the layers and what else lies in the way; a ray that starts inside it does not report it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance) =>
        Physics.Raycast(this, origin, direction, out hit, maxDistance);

    /// <summary>
    /// How far a sphere moving from origin along direction travels before it meets this collider
    /// alone (distance 0 when it starts touching it), whatever the layers and what else lies in the way.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance) =>
        Physics.SphereCast(this, origin, radius, direction, out hit, maxDistance);

    /// <summary>The shape's size or form changed; the physics shape is rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (inWorld) Physics.Simulation.OnShapeChanged(this);
    }

    /// <summary>Stores a shape setting, rebuilding the shape only when the value is new.</summary>
    private protected void SetShape<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (Change(ref field, value)) ShapeChanged();
    }

    protected internal sealed override void OnEnable() => Physics.Simulation.AddCollider(this);

    protected internal sealed override void OnDisable() => Physics.Simulation.RemoveCollider(this);

    /// <summary>True for colliders that stay static even under a rigid body (terrain).</summary>
    internal virtual bool AlwaysStatic => false;

    /// <summary>True for colliders that are a surface of triangles when static (meshes that are not convex, terrain).</summary>
    internal virtual bool TrianglesWhenStatic => false;

    /// <summary>Offset of the shape in the collider's local frame, before scaling.</summary>
    internal virtual Vector3 ShapeCenter => Vector3.Zero;

    /// <summary>Turn of the primitive within the collider's local frame.</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>A new convex primitive for the collider at this world scale; null when there is nothing to collide with.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale);

    /// <summary>Resizes a primitive made by <see cref="CreatePrimitive"/> in place; false when it must be made anew.</summary>
    internal virtual bool ResizePrimitive(RigidBodyShape shape, Vector3 scale) => false;

    /// <summary>The triangles of a triangle surface at this world scale, in the collider's local frame.</summary>
    internal virtual MeshData? SurfaceMesh(Vector3 scale) => null;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Smallest extent a shape may have, so degenerate sizes still make a valid shape.</summary>
    internal const float MinimumExtent = 1e-4f;
}
