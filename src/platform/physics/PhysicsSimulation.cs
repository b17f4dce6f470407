using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Tankbattle.Platform;

/// <summary>
/// The physics engine's world behind <see cref="PhysicsWorld"/>: which bodies and shapes exist for
/// the scene's components, keeping them and the transforms in step, and running each step.
/// </summary>
internal sealed class PhysicsSimulation : IDisposable
{
    private const float PlacementTolerance = 1e-6f;

    private readonly PhysicsWorld settings;
    private readonly CollisionFilter filter;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> statics = new();
    private readonly List<PhysicsBody> writeOrder = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<PhysicsBody> massDirty = new();
    private readonly List<Joint> joints = new();
    private readonly List<Joint> pendingJoints = new();
    private readonly Dictionary<ulong, Collider> shapeColliders = new();
    private readonly List<RigidBodyShape> shapeBuffer = new();
    private bool writeOrderDirty;
    private bool iterationsDirty = true;
    private bool disposed;
    private int colliderSerials;
    private int bodySerials;

    public PhysicsSimulation(Engine engine, PhysicsWorld settings)
    {
        this.settings = settings;
        Guard = new FiniteGuard(engine.Log);
        World = new World
        {
            // Repeatable results: same inputs, same outcome, with or without worker threads.
            SolveMode = SolveMode.Deterministic,
            Gravity = JVector.Zero,
        };
        Contacts = new ContactTracker(this, engine);
        filter = new CollisionFilter(settings, Contacts, World);
        World.BroadPhaseFilter = filter;
        World.NarrowPhaseFilter = filter;
    }

    public World World { get; }

    public FiniteGuard Guard { get; }

    public ContactTracker Contacts { get; }

    public IReadOnlyList<PhysicsBody> Bodies => bodies;

    public IReadOnlyList<PhysicsBody> StaticBodies => statics;

    public IReadOnlyList<Joint> Joints => joints;

    /// <summary>Steps run with the engine's worker threads.</summary>
    public long StepsOnWorkers { get; private set; }

    public bool TryGetCollider(ulong shapeId, out Collider collider) => shapeColliders.TryGetValue(shapeId, out collider!);

    // ---- Membership: components join on enable and leave on disable.

    public void AddCollider(Collider c)
    {
        if (disposed) return;
        c.inWorld = true;
        if (c.serial == 0) c.serial = ++colliderSerials;
        c.layer = c.GameObject.Layer;
        c.layerBit = 1u << c.layer;
        MarkPending(c);
    }

    public void RemoveCollider(Collider c)
    {
        c.inWorld = false;
        if (disposed) return;
        Detach(c);
        Contacts.ColliderLeft(c);
    }

    public void AddBody(Rigidbody rb)
    {
        if (disposed || rb.body != null) return;
        var t = rb.Transform;
        if (!Guard.Accepts(rb, "pose", t.Position, t.Rotation)) return;
        // Velocities given before the body took part (or kept from when it left) carry on.
        var velocity = rb.Velocity;
        var angularVelocity = rb.AngularVelocity;
        var jb = World.CreateRigidBody();
        var pb = new PhysicsBody(this, jb, t, rb, ++bodySerials)
        {
            CenterOfMass = rb.ManualCenterOfMass ?? Vector3.Zero,
        };
        rb.body = pb;
        // Drag, gravity and forces are applied by ApplyForces, so the engine's own are off.
        jb.Damping = (0f, 0f);
        jb.AffectedByGravity = false;
        var rotation = t.Rotation;
        jb.Orientation = rotation.ToJ();
        jb.Position = (t.Position + Vector3.Transform(pb.CenterOfMass, rotation)).ToJ();
        pb.ApplyMass();
        pb.ApplyMotionType();
        pb.ApplyConstraints();
        pb.ApplyCollisionDetection();
        pb.Velocity = velocity;
        pb.AngularVelocity = angularVelocity;
        pb.PoseVersion = t.PoseVersion;
        Subscribe(pb);
        bodies.Add(pb);
        writeOrderDirty = true;
        iterationsDirty = true;
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>()) if (c.inWorld) MarkPending(c);
        pb.MarkMassDirty();
        foreach (var j in joints) if (j.Involves(rb)) MarkPending(j);
    }

    public void RemoveBody(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        rb.StoreVelocities(pb.Velocity, pb.AngularVelocity);
        rb.body = null;
        if (disposed) return;
        foreach (var j in joints)
        {
            if (!j.Involves(rb)) continue;
            j.Teardown(this);
            MarkPending(j);
        }
        foreach (var c in pb.Colliders.ToArray())
        {
            Detach(c);
            if (c.inWorld) MarkPending(c);
        }
        World.Remove(pb.Body);
        bodies.Remove(pb);
        massDirty.Remove(pb);
        writeOrderDirty = true;
        iterationsDirty = true;
    }

    public void AddJoint(Joint j)
    {
        if (disposed) return;
        joints.Add(j);
        MarkPending(j);
    }

    public void RemoveJoint(Joint j)
    {
        if (disposed) return;
        j.Teardown(this);
        joints.Remove(j);
        pendingJoints.Remove(j);
    }

    public void JointChanged(Joint j)
    {
        if (disposed || !joints.Contains(j)) return;
        j.Teardown(this);
        MarkPending(j);
    }

    // ---- Changes that move colliders between bodies or rebuild shapes.

    public void OnHierarchyChanged(GameObject go)
    {
        if (disposed) return;
        foreach (var c in go.GetComponentsInChildren<Collider>(includeInactive: true)) if (c.inWorld) MarkPending(c);
        writeOrderDirty = true;
    }

    public void OnLayerChanged(GameObject go)
    {
        if (disposed) return;
        foreach (var component in go.Components)
        {
            if (component is not Collider { inWorld: true } c) continue;
            c.layer = go.Layer;
            c.layerBit = 1u << c.layer;
            // Touching pairs are found afresh, so a pair the new layer ignores lets go.
            Contacts.DropArbiters(pair => pair.Involves(c));
        }
    }

    public void OnMatrixChanged()
    {
        if (disposed) return;
        Contacts.DropArbiters(pair => !settings.LayersCollide(pair.A.layer, pair.B.layer));
    }

    public void OnTriggerFlagChanged(Collider c)
    {
        Contacts.DropArbiters(pair => pair.Involves(c));
        c.owner?.MarkMassDirty();
    }

    public void OnShapeChanged(Collider c)
    {
        c.shapeDirty = true;
        MarkPending(c);
    }

    public void MassChanged(PhysicsBody pb) => massDirty.Add(pb);

    public void SolverIterationsChanged() => iterationsDirty = true;

    private void MarkPending(Collider c)
    {
        if (c.pending) return;
        c.pending = true;
        pendingColliders.Add(c);
    }

    private void MarkPending(Joint j)
    {
        if (!pendingJoints.Contains(j)) pendingJoints.Add(j);
    }

    /// <summary>Brings shapes and mass up to date with the components; queries and steps call it first.</summary>
    public void Sync() => Sync(int.MaxValue);

    internal int PendingColliders => pendingColliders.Count;

    /// <summary>Brings up to <paramref name="maxColliders"/> waiting shapes up to date, then the mass once none waits; true when all is done.</summary>
    internal bool Sync(int maxColliders)
    {
        if (disposed) return true;
        int count = Math.Min(maxColliders, pendingColliders.Count);
        for (int i = 0; i < count; i++)
        {
            var c = pendingColliders[i];
            c.pending = false;
            if (!c.inWorld) continue;
            var target = FindOwner(c);
            bool ownerOk = c.owner != null && (target == null ? c.owner.IsStatic : c.owner == target);
            if (!ownerOk || (c.shapeDirty && !Resize(c)))
            {
                Detach(c);
                Attach(c, target);
            }
            c.shapeDirty = false;
        }
        pendingColliders.RemoveRange(0, count);
        if (pendingColliders.Count > 0) return false;
        for (int i = 0; i < massDirty.Count; i++) RecomputeMass(massDirty[i]);
        massDirty.Clear();
        if (iterationsDirty)
        {
            iterationsDirty = false;
            int iterations = 1;
            foreach (var pb in bodies) iterations = Math.Max(iterations, pb.Component!.SolverIterations);
            World.SolverIterations = (iterations, settings.RelaxationIterations);
        }
        return true;
    }

    private static PhysicsBody? FindOwner(Collider c)
    {
        if (c.AlwaysStatic) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.body != null) return rb.body;
        }
        return null;
    }

    private void Attach(Collider c, PhysicsBody? owner)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        if (!Guard.Accepts(c, "pose", t.Position, t.Rotation) || !Guard.Accepts(c, "scale", scale)) return;
        if (owner == null)
        {
            // Made static once its shapes are in (below): shapes added to a static body would stay in the
            // broad phase's moving set and be refitted every step.
            var jb = World.CreateRigidBody();
            jb.Position = t.Position.ToJ();
            jb.Orientation = t.Rotation.ToJ();
            owner = new PhysicsBody(this, jb, t, null, ++bodySerials) { PoseVersion = t.PoseVersion };
            Subscribe(owner);
            statics.Add(owner);
        }
        c.owner = owner;
        owner.Colliders.Add(c);
        shapeBuffer.Clear();
        if (owner.IsStatic && c.TrianglesWhenStatic)
        {
            var surface = c.SurfaceMesh(scale);
            if (surface != null && surface.Indices.Length >= 3)
            {
                var mesh = TriangleMesh.Create<Vector3>(surface.Vertices, surface.Indices, ignoreDegenerated: true);
                int count = mesh.Indices.Length;
                for (int i = 0; i < count; i++) shapeBuffer.Add(new LinkedTriangleShape(c, mesh, i));
            }
        }
        else
        {
            c.primitive = c.CreatePrimitive(scale);
            if (c.primitive != null)
            {
                Placement(c, out var translation, out var rotation);
                shapeBuffer.Add(Wrap(c, c.primitive, translation, rotation));
            }
        }
        c.placedScale = scale;
        c.poseVersion = t.PoseVersion;
        if (shapeBuffer.Count > 0)
        {
            owner.Body.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
            foreach (var s in shapeBuffer)
            {
                c.shapes.Add(s);
                shapeColliders[s.ShapeId] = c;
            }
        }
        if (owner.IsStatic && owner.Body.MotionType != MotionType.Static) owner.Body.MotionType = MotionType.Static;
        if (!c.IsTrigger) owner.MarkMassDirty();
    }

    private void Detach(Collider c)
    {
        var owner = c.owner;
        if (owner == null) return;
        Contacts.ColliderDetached(c);
        foreach (var s in c.shapes) shapeColliders.Remove(s.ShapeId);
        owner.Colliders.Remove(c);
        c.owner = null;
        if (owner.IsStatic)
        {
            World.Remove(owner.Body);
            statics.Remove(owner);
        }
        else
        {
            if (c.shapes.Count > 0) owner.Body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            if (!c.IsTrigger) owner.MarkMassDirty();
        }
        c.shapes.Clear();
        c.primitive = null;
    }

    /// <summary>Resizes a collider's primitive in place after a change of its dimensions; false when it must be rebuilt.</summary>
    private bool Resize(Collider c)
    {
        if (c.primitive == null || c.owner == null) return false;
        var scale = c.Transform.LossyScale;
        if (!c.ResizePrimitive(c.primitive, scale)) return false;
        c.placedScale = scale;
        Place(c, force: true);
        Resized(c.owner, c);
        return true;
    }

    /// <summary>After a shape changed size in place: its old contact points no longer hold, and the body must notice.</summary>
    private static void Resized(PhysicsBody owner, Collider c)
    {
        owner.Body.ClearContactCache();
        if (owner.IsStatic) return;
        owner.Body.SetActivationState(true);
        if (!c.IsTrigger) owner.MarkMassDirty();
    }

    /// <summary>Where a collider's primitive sits in its owner's frame: translation from the centre of mass and rotation.</summary>
    private static void Placement(Collider c, out Vector3 translation, out Quaternion rotation)
    {
        var owner = c.owner!;
        var t = c.Transform;
        var scale = t.LossyScale;
        Vector3 relPos;
        Quaternion relRot;
        if (owner.IsStatic || t == owner.Transform)
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
        }
        else
        {
            var inverse = Quaternion.Conjugate(owner.Transform.Rotation);
            relRot = Quaternion.Normalize(inverse * t.Rotation);
            relPos = Vector3.Transform(t.Position - owner.Transform.Position, inverse);
        }
        c.placedPosition = relPos;
        c.placedRotation = relRot;
        translation = relPos + Vector3.Transform(c.ShapeCenter * scale, relRot) - owner.CenterOfMass;
        rotation = relRot * c.ShapeRotation;
    }

    private static bool IsIdentity(Vector3 translation, Quaternion rotation) =>
        translation.LengthSquared() < PlacementTolerance * PlacementTolerance &&
        MathF.Abs(MathF.Abs(rotation.W) - 1f) < PlacementTolerance;

    private static RigidBodyShape Wrap(Collider c, RigidBodyShape primitive, Vector3 translation, Quaternion rotation) =>
        IsIdentity(translation, rotation)
            ? primitive
            : new LinkedTransformedShape(c, primitive, translation.ToJ(), rotation.ToJMatrix());

    /// <summary>
    /// Moves a collider's shape to where its object now is within its body; with force, even when the
    /// object has not moved (after a change of the centre of mass or size).
    /// </summary>
    private void Place(Collider c, bool force)
    {
        var owner = c.owner;
        if (owner == null || c.primitive == null || c.shapes.Count == 0) return;
        var oldPosition = c.placedPosition;
        var oldRotation = c.placedRotation;
        var scale = c.Transform.LossyScale;
        if (scale != c.placedScale)
        {
            if (!c.ResizePrimitive(c.primitive, scale))
            {
                c.shapeDirty = true;
                MarkPending(c);
                return;
            }
            c.placedScale = scale;
            force = true;
            Resized(owner, c);
        }
        Placement(c, out var translation, out var rotation);
        if (!force && Vector3.DistanceSquared(oldPosition, c.placedPosition) < PlacementTolerance * PlacementTolerance &&
            MathF.Abs(Quaternion.Dot(oldRotation, c.placedRotation)) > 1f - PlacementTolerance) return;
        var current = c.shapes[0];
        bool identity = IsIdentity(translation, rotation);
        if (current is LinkedTransformedShape wrapped && !identity)
        {
            wrapped.Translation = translation.ToJ();
            wrapped.Transformation = rotation.ToJMatrix();
            KeepInBroadPhase(wrapped);
            return;
        }
        if (current == c.primitive && identity) return;
        // The shape changes between bare and wrapped: replace it.
        Contacts.ColliderDetached(c);
        shapeColliders.Remove(current.ShapeId);
        owner.Body.RemoveShape(current, MassInertiaUpdateMode.Preserve);
        var replacement = Wrap(c, c.primitive, translation, rotation);
        owner.Body.AddShape(replacement, MassInertiaUpdateMode.Preserve);
        c.shapes[0] = replacement;
        shapeColliders[replacement.ShapeId] = c;
    }

    /// <summary>Centre of mass and inertia from the solid colliders at uniform density, scaled to the body's mass.</summary>
    private void RecomputeMass(PhysicsBody pb)
    {
        var rb = pb.Component;
        if (rb == null || rb.body != pb) return;
        pb.ClearMassDirty();
        float volume = 0f;
        var moment = Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        var bodyTransform = pb.Transform;
        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        foreach (var c in pb.Colliders)
        {
            if (c.IsTrigger || c.primitive == null) continue;
            var t = c.Transform;
            var scale = t.LossyScale;
            var primitive = c.CreatePrimitive(scale);
            if (primitive == null) continue;
            Vector3 relPos = Vector3.Zero;
            var relRot = Quaternion.Identity;
            if (t != bodyTransform)
            {
                relRot = Quaternion.Normalize(inverse * t.Rotation);
                relPos = Vector3.Transform(t.Position - bodyTransform.Position, inverse);
            }
            var translation = relPos + Vector3.Transform(c.ShapeCenter * scale, relRot);
            var rotation = relRot * c.ShapeRotation;
            RigidBodyShape placed = IsIdentity(translation, rotation)
                ? primitive
                : new TransformedShape(primitive, translation.ToJ(), rotation.ToJMatrix());
            placed.CalculateMassInertia(out var shapeInertia, out var shapeCenter, out float shapeVolume);
            if (!(shapeVolume > 0f)) continue;
            volume += shapeVolume;
            moment += shapeCenter.ToNumerics() * shapeVolume;
            inertia = JSymmetricMatrix.Add(in inertia, in shapeInertia);
        }
        var oldCenter = pb.CenterOfMass;
        if (volume > 0f)
        {
            var massCenter = moment / volume;
            var center = rb.ManualCenterOfMass ?? massCenter;
            // About the origin, to about the mass centre, to about the chosen centre.
            var toMassCenter = Steiner(massCenter, volume);
            var toCenter = Steiner(massCenter - center, volume);
            var aboutMassCenter = JSymmetricMatrix.Subtract(in inertia, in toMassCenter);
            var aboutCenter = JSymmetricMatrix.Add(in aboutMassCenter, in toCenter);
            var unit = JSymmetricMatrix.Multiply(in aboutCenter, 1f / volume);
            // Flat or thin shapes must still give an invertible tensor.
            float floor = 1e-6f * MathF.Max(1e-6f, unit.Trace());
            unit.M11 += floor;
            unit.M22 += floor;
            unit.M33 += floor;
            pb.UnitInertia = unit;
            pb.CenterOfMass = center;
        }
        else
        {
            pb.UnitInertia = PhysicsBody.DefaultUnitInertia;
            pb.CenterOfMass = rb.ManualCenterOfMass ?? Vector3.Zero;
        }
        pb.ApplyMass();
        if (pb.CenterOfMass != oldCenter)
        {
            var shift = Vector3.Transform(pb.CenterOfMass - oldCenter, pb.Body.Orientation.ToNumerics());
            pb.Body.Position = (pb.Body.Position.ToNumerics() + shift).ToJ();
            foreach (var c in pb.Colliders) Place(c, force: true);
        }
    }

    /// <summary>The parallel-axis term m(|d|²E − d dᵀ).</summary>
    private static JSymmetricMatrix Steiner(Vector3 d, float mass) => new(
        mass * (d.Y * d.Y + d.Z * d.Z), -mass * d.X * d.Y, -mass * d.X * d.Z,
        mass * (d.X * d.X + d.Z * d.Z), -mass * d.Y * d.Z,
        mass * (d.X * d.X + d.Y * d.Y));

    // ---- The step.

    public void Step(float dt)
    {
        if (disposed) return;
        Sync();
        PlaceFromTransforms(dt);
        BuildPendingJoints();
        ApplyForces(dt);
        foreach (var j in joints) j.UpdateDrives(dt);
        if (World.SubstepCount != settings.Substeps) World.SubstepCount = settings.Substeps;
        if (settings.KeepWorkersAwake != (World.ThreadModel == World.ThreadModelType.Persistent)) SetWorkersAwake(settings.KeepWorkersAwake);
        bool threaded = settings.MultiThreaded && bodies.Count >= settings.MultiThreadedMinimumBodies;
        if (threaded) StepsOnWorkers++;
        World.Step(dt, threaded);
        float substep = dt / World.SubstepCount;
        foreach (var j in joints) j.CheckBreak(this, substep);
        WriteTransforms();
        Contacts.EndStep();
    }

    /// <summary>Picks up what the game moved: teleported and kinematic bodies, moved child colliders, moved static colliders.</summary>
    private void PlaceFromTransforms(float dt)
    {
        foreach (var pb in bodies)
        {
            var t = pb.Transform;
            var jb = pb.Body;
            bool moved = t.PoseVersion != pb.PoseVersion;
            if (pb.Component!.IsKinematic)
            {
                FollowTransform(pb, moved, dt);
            }
            else if (moved && Guard.Accepts(pb.Component, "pose", t.Position, t.Rotation))
            {
                var rotation = t.Rotation;
                MoveBody(pb, t.Position + Vector3.Transform(pb.CenterOfMass, rotation), rotation);
            }
            if (moved) pb.PoseVersion = t.PoseVersion;
            foreach (var c in pb.Colliders)
            {
                if (c.Transform.PoseVersion == c.poseVersion) continue;
                c.poseVersion = c.Transform.PoseVersion;
                Place(c, force: false);
            }
        }
        foreach (var holder in statics)
        {
            var t = holder.Transform;
            if (t.PoseVersion == holder.PoseVersion) continue;
            holder.PoseVersion = t.PoseVersion;
            var c = holder.Colliders[0];
            c.poseVersion = t.PoseVersion;
            if (t.LossyScale != c.placedScale)
            {
                c.shapeDirty = true;
                MarkPending(c);
                continue;
            }
            if (!Guard.Accepts(c, "pose", t.Position, t.Rotation)) continue;
            holder.Body.Position = t.Position.ToJ();
            holder.Body.Orientation = t.Rotation.ToJ();
        }
        // Scale changes of static colliders rebuild their shapes.
        if (pendingColliders.Count > 0) Sync();
    }

    /// <summary>
    /// Puts a dynamic body where the game moved it. A small move (a wheel held on its axle, a part
    /// held still while parked) is written straight into the body, so its contacts carry on; a jump
    /// goes through the engine's setters, which re-insert the shapes into the broad phase (costly with
    /// a terrain's triangles in it) and drop the old contacts. Which of the two happens follows from
    /// the move alone, never from the broad phase's boxes: the engine widens those by a random share
    /// of each body's speed, drawn in the order its worker threads report moved shapes, so a choice
    /// made on them ran the same battle differently under another machine load.
    /// </summary>
    private void MoveBody(PhysicsBody pb, Vector3 position, Quaternion rotation)
    {
        var jb = pb.Body;
        // A body under continuous detection has boxes swept along its flight by the engine; only the
        // engine's setters keep them right, or a fast shell slips through what it should strike.
        if (!jb.EnableCcd && IsSmallMove(pb, position, rotation))
        {
            ref var data = ref jb.Data;
            data.Position = position.ToJ();
            data.Orientation = rotation.ToJ();
            foreach (var c in pb.Colliders)
            {
                for (int i = 0; i < c.shapes.Count; i++) KeepInBroadPhase(c.shapes[i]);
            }
            if (!jb.IsActive) jb.SetActivationState(true);
            return;
        }
        jb.Orientation = rotation.ToJ();
        jb.Position = position.ToJ();
    }

    /// <summary>How far, metres, a move may carry any point of a body's shapes and still keep its contacts.</summary>
    private const float SmallMove = 0.1f;

    /// <summary>True when no point of the body's shapes travels more than <see cref="SmallMove"/>: the shift plus the turn at the shapes' farthest reach.</summary>
    private static bool IsSmallMove(PhysicsBody pb, Vector3 position, Quaternion rotation)
    {
        ref var data = ref pb.Body.Data;
        var from = data.Position.ToNumerics();
        float shift = Vector3.Distance(from, position);
        if (!(shift <= SmallMove)) return false;
        float reach = 0f;
        foreach (var c in pb.Colliders)
        {
            for (int i = 0; i < c.shapes.Count; i++)
            {
                var box = c.shapes[i].WorldBoundingBox;
                reach = MathF.Max(reach, Vector3.Max(Vector3.Abs(box.Min.ToNumerics() - from), Vector3.Abs(box.Max.ToNumerics() - from)).Length());
            }
        }
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(data.Orientation.ToNumerics(), rotation)));
        float turn = 2f * MathF.Acos(dot);
        return shift + turn * reach <= SmallMove;
    }

    /// <summary>
    /// Brings a shape's world box up to its body's pose and, when the box has left the one the broad
    /// phase holds for it, puts it back in at once: the pairs the next step tests then always include
    /// every pair whose boxes touch, however the engine widened the boxes it holds.
    /// </summary>
    private void KeepInBroadPhase(RigidBodyShape shape)
    {
        ((IUpdatableBoundingBox)shape).UpdateWorldBoundingBox(0f);
        var box = shape.WorldBoundingBox;
        var tree = World.DynamicTree;
        if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(in box)) tree.Update(shape);
    }

    /// <summary>A kinematic body moves to its transform's pose within the step, so it pushes what it meets.</summary>
    private void FollowTransform(PhysicsBody pb, bool moved, float dt)
    {
        var jb = pb.Body;
        if (!moved || !Guard.Accepts(pb.Component!, "pose", pb.Transform.Position, pb.Transform.Rotation))
        {
            if (jb.Velocity != JVector.Zero) jb.Velocity = JVector.Zero;
            if (jb.AngularVelocity != JVector.Zero) jb.AngularVelocity = JVector.Zero;
            return;
        }
        var t = pb.Transform;
        var rotation = t.Rotation;
        var target = t.Position + Vector3.Transform(pb.CenterOfMass, rotation);
        jb.Velocity = ((target - jb.Position.ToNumerics()) / dt).ToJ();
        var delta = Quaternion.Normalize(rotation * Quaternion.Conjugate(jb.Orientation.ToNumerics()));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        float sin = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        float angle = 2f * MathF.Atan2(sin, delta.W);
        jb.AngularVelocity = sin > 1e-9f
            ? (new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / dt)).ToJ()
            : JVector.Zero;
    }

    private void BuildPendingJoints()
    {
        if (pendingJoints.Count == 0) return;
        var list = pendingJoints.ToArray();
        pendingJoints.Clear();
        foreach (var j in list) j.Build(this);
    }

    /// <summary>Gravity, the forces given since the last step, drag and the spin limit, as velocity changes before the step.</summary>
    private void ApplyForces(float dt)
    {
        var gravity = settings.Gravity;
        foreach (var pb in bodies)
        {
            var rb = pb.Component!;
            var jb = pb.Body;
            float sleep = rb.SleepThreshold;
            if (sleep != pb.AppliedSleepThreshold)
            {
                pb.AppliedSleepThreshold = sleep;
                // Energy per kilogram ½v² below the threshold: speeds under √(2 × threshold).
                float speed = MathF.Sqrt(2f * sleep);
                jb.DeactivationThreshold = (speed, speed);
            }
            if (rb.IsKinematic)
            {
                if (rb.hasPendingForces) rb.ClearPendingForces();
                pb.StepVelocity = jb.Velocity.ToNumerics();
                pb.StepAngularVelocity = jb.AngularVelocity.ToNumerics();
                continue;
            }
            if (!jb.IsActive)
            {
                pb.StepVelocity = Vector3.Zero;
                pb.StepAngularVelocity = Vector3.Zero;
                if (!rb.hasPendingForces) continue;
                jb.SetActivationState(true);
            }
            // Written straight into the body's state: the property setters would also reset its sleep timer.
            ref var data = ref jb.Data;
            var inverseMass = data.InverseMassVector.ToNumerics();
            var linearFree = new Vector3(inverseMass.X != 0f ? 1f : 0f, inverseMass.Y != 0f ? 1f : 0f, inverseMass.Z != 0f ? 1f : 0f);
            var angularFree = AngularFreedom(rb.Constraints);
            var v = data.Velocity.ToNumerics();
            var w = data.AngularVelocity.ToNumerics();
            bool spinLocked = float.IsPositiveInfinity(rb.AngularDrag);
            if (rb.UseGravity) v += gravity * dt * linearFree;
            if (rb.hasPendingForces)
            {
                v += (rb.pendingForce * dt + rb.pendingImpulse) * inverseMass +
                     (rb.pendingAcceleration * dt + rb.pendingVelocityChange) * linearFree;
                if (!spinLocked)
                {
                    // The world inverse inertia already leaves out the frozen rotations.
                    var momentum = rb.pendingTorque * dt + rb.pendingAngularImpulse;
                    w += data.InverseInertiaWorld.Times(momentum) +
                         (rb.pendingAngularAcceleration * dt + rb.pendingAngularVelocityChange) * angularFree;
                }
                rb.ClearPendingForces();
            }
            v = float.IsPositiveInfinity(rb.Drag) ? Vector3.Zero : v / (1f + dt * rb.Drag);
            w = spinLocked ? Vector3.Zero : ClampSpin(w / (1f + dt * rb.AngularDrag), rb.MaxAngularVelocity);
            if (!Guard.Accepts(rb, "velocity", v) | !Guard.Accepts(rb, "angular velocity", w))
            {
                v = Vector3.Zero;
                w = Vector3.Zero;
            }
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
            pb.StepVelocity = v;
            pb.StepAngularVelocity = w;
        }
    }

    private static Vector3 AngularFreedom(RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    private static Vector3 ClampSpin(Vector3 w, float max)
    {
        float l2 = w.LengthSquared();
        return l2 > max * max ? w * (max / MathF.Sqrt(l2)) : w;
    }

    /// <summary>Writes the poses of awake dynamic bodies to their transforms, parents before children.</summary>
    private void WriteTransforms()
    {
        if (writeOrderDirty) RebuildWriteOrder();
        foreach (var pb in writeOrder)
        {
            var rb = pb.Component!;
            var jb = pb.Body;
            if (rb.IsKinematic) continue;
            ref var data = ref jb.Data;
            if (!jb.IsActive)
            {
                // A body that fell asleep is at rest: it wakes without its old drift.
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                continue;
            }
            data.AngularVelocity = float.IsPositiveInfinity(rb.AngularDrag)
                ? JVector.Zero
                : ClampSpin(data.AngularVelocity.ToNumerics(), rb.MaxAngularVelocity).ToJ();
            var rotation = jb.Orientation.ToNumerics();
            pb.Transform.SetPositionAndRotation(jb.Position.ToNumerics() - Vector3.Transform(pb.CenterOfMass, rotation), rotation);
        }
        foreach (var pb in bodies)
        {
            pb.PoseVersion = pb.Transform.PoseVersion;
            foreach (var c in pb.Colliders) c.poseVersion = c.Transform.PoseVersion;
        }
    }

    private void RebuildWriteOrder()
    {
        writeOrderDirty = false;
        foreach (var pb in bodies)
        {
            int depth = 0;
            for (var t = pb.Transform.Parent; t != null; t = t.Parent) depth++;
            pb.Depth = depth;
        }
        writeOrder.Clear();
        writeOrder.AddRange(bodies);
        // Stable: equal depths keep the order the bodies joined in.
        writeOrder.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial));
    }

    private void Subscribe(PhysicsBody pb)
    {
        var jb = pb.Body;
        // Every pair is reported to both bodies; take it from its first body only.
        jb.BeginCollide += arbiter =>
        {
            if (arbiter.Body1 == jb) Contacts.Begin(arbiter);
        };
        jb.EndCollide += arbiter =>
        {
            if (arbiter.Body1 == jb) Contacts.End(arbiter);
        };
    }

    /// <summary>Spinning workers keep spinning, even after the world is gone, until they are paused.</summary>
    private void SetWorkersAwake(bool awake)
    {
        World.ThreadModel = awake ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular;
        if (!awake && ThreadPool.InstanceInitialized) ThreadPool.Instance.PauseWorkers();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (World.ThreadModel == World.ThreadModelType.Persistent) SetWorkersAwake(false);
        World.Dispose();
    }
}
