using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tankbattle.Platform;

/// <summary>
/// Turns the engine's shape-pair contacts and the trigger overlaps of each step into collider-pair
/// events (contact enter and exit; trigger enter, stay and exit) and delivers them to components.
/// A pair of colliders touches while any of their shapes touch, so a wheel rolling over many
/// terrain triangles stays one contact.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsSimulation simulation;
    private readonly Engine engine;
    // Sized for a battle from the start: growing them mid-battle would allocate in the step.
    private const int ArbiterCapacity = 4096;
    private const int PairCapacity = 1024;

    private readonly Dictionary<ArbiterKey, ContactPair> arbiterPairs = new(ArbiterCapacity);
    private readonly Dictionary<long, ContactPair> contactPairs = new(PairCapacity);
    private readonly Stack<ContactPair> sparePairs = new(PairCapacity);
    private readonly List<ContactPair> changed = new(PairCapacity);
    private readonly object overlapLock = new();
    private readonly List<(Collider A, Collider B)> overlaps = new(PairCapacity);
    private readonly Dictionary<long, TriggerPair> triggerPairs = new(PairCapacity);
    private readonly List<TriggerPair> triggerOrder = new(PairCapacity);
    private readonly List<Callback> callbacks = new(PairCapacity);
    private readonly List<Component> receivers = new();
    private readonly List<ArbiterKey> keyBuffer = new(ArbiterCapacity);
    private readonly List<long> pairKeys = new();
    private long pairSequence;

    public ContactTracker(PhysicsSimulation simulation, Engine engine)
    {
        this.simulation = simulation;
        this.engine = engine;
    }

    public IEnumerable<ArbiterKey> Arbiters => arbiterPairs.Keys;

    private static long PairKey(Collider a, Collider b) => ((long)a.serial << 32) | (uint)b.serial;

    private static (Collider Low, Collider High) Ordered(Collider a, Collider b) => a.serial < b.serial ? (a, b) : (b, a);

    // ---- Contacts, from the engine's arbiter events (main thread, inside the step).

    public void Begin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (!simulation.TryGetCollider(key.Key1, out var c1) || !simulation.TryGetCollider(key.Key2, out var c2)) return;
        data.Friction = 0.5f * (c1.Friction + c2.Friction);
        data.Restitution = 0.5f * (c1.Bounciness + c2.Bounciness);
        var (a, b) = Ordered(c1, c2);
        long pairKey = PairKey(a, b);
        if (!contactPairs.TryGetValue(pairKey, out var pair))
        {
            pair = sparePairs.TryPop(out var spare) ? spare : new ContactPair();
            pair.Reset(a, b, pairKey, ++pairSequence);
            contactPairs.Add(pairKey, pair);
        }
        pair.Arbiters++;
        arbiterPairs[key] = pair;
        // Several shapes of the pair may begin touching in one step, reported in the order the engine's
        // worker threads found them: the enter tells of the one with the lowest key, whichever came first.
        if (!pair.Touching && (!pair.EnterPending || Precedes(key, pair.EnterKey)))
        {
            pair.EnterKey = key;
            CaptureEnter(pair, arbiter, ref data);
        }
        MarkChanged(pair);
    }

    private static bool Precedes(ArbiterKey a, ArbiterKey b) => a.Key1 != b.Key1 ? a.Key1 < b.Key1 : a.Key2 < b.Key2;

    public void End(Arbiter arbiter)
    {
        if (!arbiterPairs.Remove(arbiter.Handle.Data.Key, out var pair)) return;
        pair.Arbiters--;
        MarkChanged(pair);
    }

    /// <summary>The velocities just before the contact and its points, seen from collider A.</summary>
    private static void CaptureEnter(ContactPair pair, Arbiter arbiter, ref ContactData data)
    {
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        bool aOnFirst = pair.A.owner?.Body == body1;
        var points = pair.PointsA;
        points.Clear();
        var first = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var contact = ref ContactSlot(ref data, i);
            var p1 = (body1.Position + contact.RelativePosition1).ToNumerics();
            var p2 = (body2.Position + contact.RelativePosition2).ToNumerics();
            // The engine's normal points from the first body toward the second.
            var n = contact.Normal.ToNumerics();
            var normal = aOnFirst ? -n : n;
            var own = aOnFirst ? p1 : p2;
            var other = aOnFirst ? p2 : p1;
            var point = 0.5f * (p1 + p2);
            if (points.Count == 0) first = point;
            points.Add(new ContactPoint(point, normal, Vector3.Dot(own - other, normal)));
        }
        // The velocities the step began with: contacts found in later passes of the step (fast bodies) come after some solving.
        pair.VelocityA = PointVelocity(pair.A.owner, first);
        pair.VelocityB = PointVelocity(pair.B.owner, first);
        pair.RigidbodyA = pair.A.owner?.Component;
        pair.RigidbodyB = pair.B.owner?.Component;
        pair.EnterPending = true;
    }

    private static ref ContactData.Contact ContactSlot(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private static Vector3 PointVelocity(PhysicsBody? body, Vector3 point)
    {
        if (body == null || body.IsStatic) return Vector3.Zero;
        var r = point - body.Body.Position.ToNumerics();
        return body.StepVelocity + Vector3.Cross(body.StepAngularVelocity, r);
    }

    private void MarkChanged(ContactPair pair)
    {
        if (pair.Changed) return;
        pair.Changed = true;
        changed.Add(pair);
    }

    /// <summary>
    /// A collider's shapes left the engine (without its events): forget their contacts. A collider that
    /// is only being rebuilt keeps its pairs, so touching goes on without an exit and enter.
    /// </summary>
    public void ColliderDetached(Collider c) => Forget(pair => pair.Involves(c), drop: false);

    /// <summary>A collider left the world: its pairs end (the exits follow after the next step) and are dropped.</summary>
    public void ColliderLeft(Collider c)
    {
        foreach (var (key, pair) in contactPairs)
        {
            if (pair.Involves(c)) pairKeys.Add(key);
        }
        foreach (long key in pairKeys) contactPairs.Remove(key);
        pairKeys.Clear();
    }

    /// <summary>Removes the engine's contacts of matching pairs, so they are found afresh (or not at all) next step.</summary>
    public void DropArbiters(Func<ContactPair, bool> match) => Forget(match, drop: true);

    private void Forget(Func<ContactPair, bool> match, bool drop)
    {
        keyBuffer.Clear();
        foreach (var (key, pair) in arbiterPairs)
        {
            if (match(pair)) keyBuffer.Add(key);
        }
        foreach (var key in keyBuffer)
        {
            var pair = arbiterPairs[key];
            arbiterPairs.Remove(key);
            pair.Arbiters--;
            MarkChanged(pair);
            if (drop && simulation.World.GetArbiter(key.Key1, key.Key2, out var arbiter)) simulation.World.Remove(arbiter);
        }
    }

    // ---- Trigger overlaps, reported by the narrow phase (possibly on worker threads).

    public void RecordOverlap(Collider a, Collider b)
    {
        lock (overlapLock) overlaps.Add(Ordered(a, b));
    }

    /// <summary>After a step: works out which pairs began, stayed and ended, and queues their callbacks.</summary>
    public void EndStep()
    {
        // A pair that ended and began again within a step (its collider left and came back) exits first.
        changed.Sort(static (x, y) => x.Key != y.Key ? x.Key.CompareTo(y.Key) : x.Sequence.CompareTo(y.Sequence));
        foreach (var pair in changed)
        {
            pair.Changed = false;
            if (pair.EnterPending)
            {
                pair.EnterPending = false;
                pair.Touching = true;
                callbacks.Add(new Callback(CallbackKind.ContactEnter, pair.A, pair.B, pair.RigidbodyA, pair.RigidbodyB,
                    pair.VelocityA, pair.VelocityB, pair.PointsA));
            }
            if (pair.Arbiters > 0 || !pair.Touching) continue;
            pair.Touching = false;
            callbacks.Add(new Callback(CallbackKind.ContactExit, pair.A, pair.B, pair.RigidbodyA, pair.RigidbodyB,
                BodyVelocity(pair.A), BodyVelocity(pair.B), null));
            Recycle(pair);
        }
        changed.Clear();
        EndTriggerStep();
    }

    /// <summary>
    /// An ended pair goes back to the spares, so wheels meeting ever new rocks cost nothing once as many
    /// pairs have touched at once as ever will. Its contact points are read by this step's callbacks,
    /// which are delivered before the next step can hand it out again.
    /// </summary>
    private void Recycle(ContactPair pair)
    {
        // A pair whose collider left the world is no longer listed, and a new one may hold its key.
        if (!contactPairs.TryGetValue(pair.Key, out var listed) || !ReferenceEquals(listed, pair)) return;
        contactPairs.Remove(pair.Key);
        sparePairs.Push(pair);
    }

    private void EndTriggerStep()
    {
        foreach (var (a, b) in overlaps)
        {
            long key = PairKey(a, b);
            if (triggerPairs.TryGetValue(key, out var existing))
            {
                existing.Seen = true;
                continue;
            }
            triggerPairs.Add(key, new TriggerPair(a, b, key) { Seen = true, IsNew = true });
        }
        overlaps.Clear();
        triggerOrder.Clear();
        triggerOrder.AddRange(triggerPairs.Values);
        triggerOrder.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        foreach (var pair in triggerOrder)
        {
            CallbackKind kind;
            if (pair.IsNew) kind = CallbackKind.TriggerEnter;
            else if (pair.Seen || BothAtRest(pair)) kind = CallbackKind.TriggerStay;
            else kind = CallbackKind.TriggerExit;
            pair.IsNew = false;
            pair.Seen = false;
            if (kind == CallbackKind.TriggerExit)
            {
                triggerPairs.Remove(pair.Key);
            }
            else
            {
                // A collider may have moved to another body (a part blown off): report the current one.
                pair.RigidbodyA = pair.A.owner?.Component;
                pair.RigidbodyB = pair.B.owner?.Component;
            }
            callbacks.Add(new Callback(kind, pair.A, pair.B, pair.RigidbodyA, pair.RigidbodyB, default, default, null));
        }
    }

    /// <summary>Sleeping and static bodies are not tested, so a pair of them keeps its overlap.</summary>
    private static bool BothAtRest(TriggerPair pair) => AtRest(pair.A) && AtRest(pair.B);

    private static bool AtRest(Collider c) => c.inWorld && c.owner != null && (c.owner.IsStatic || !c.owner.Body.IsActive);

    private static Vector3 BodyVelocity(Collider c) => c.owner is { IsStatic: false } o ? o.Velocity : Vector3.Zero;

    public void QueueJointBreak(Joint joint, float force) =>
        callbacks.Add(new Callback(CallbackKind.JointBreak, null, null, null, null, default, default, null, joint, force));

    // ---- Delivery, after the step: every component of the collider's object and of its body's object.

    public void Dispatch()
    {
        for (int i = 0; i < callbacks.Count; i++)
        {
            var e = callbacks[i];
            switch (e.Kind)
            {
                case CallbackKind.JointBreak:
                    DeliverJointBreak(e.Joint!, e.Force);
                    break;
                case CallbackKind.ContactEnter:
                case CallbackKind.ContactExit:
                    DeliverContact(e, e.A!, e.B!, e.RigidbodyA, e.RigidbodyB, e.VelocityB - e.VelocityA, e.Points, flip: false);
                    DeliverContact(e, e.B!, e.A!, e.RigidbodyB, e.RigidbodyA, e.VelocityA - e.VelocityB, e.Points, flip: true);
                    break;
                default:
                    DeliverTrigger(e.Kind, e.A!, e.RigidbodyA, e.B!);
                    DeliverTrigger(e.Kind, e.B!, e.RigidbodyB, e.A!);
                    break;
            }
        }
        callbacks.Clear();
    }

    private void DeliverContact(Callback e, Collider self, Collider other, Rigidbody? selfBody, Rigidbody? otherBody,
        Vector3 relativeVelocity, List<ContactPoint>? pointsOfA, bool flip)
    {
        if (!Gather(self.GameObject, selfBody, Listens.Contacts)) return;
        IReadOnlyList<ContactPoint> points = Array.Empty<ContactPoint>();
        if (pointsOfA != null)
        {
            var list = new ContactPoint[pointsOfA.Count];
            for (int i = 0; i < list.Length; i++)
            {
                var p = pointsOfA[i];
                list[i] = flip ? p with { Normal = -p.Normal } : p;
            }
            points = list;
        }
        var collision = new Collision { Collider = other, Rigidbody = otherBody, RelativeVelocity = relativeVelocity, Contacts = points };
        bool enter = e.Kind == CallbackKind.ContactEnter;
        foreach (var c in receivers)
        {
            if (c.destroyed) continue;
            try
            {
                if (enter) c.OnCollisionEnter(collision);
                else c.OnCollisionExit(collision);
            }
            catch (Exception ex)
            {
                engine.ReportException(c, enter ? "OnCollisionEnter" : "OnCollisionExit", ex);
            }
        }
    }

    private void DeliverTrigger(CallbackKind kind, Collider self, Rigidbody? selfBody, Collider other)
    {
        if (!Gather(self.GameObject, selfBody, Listens.Triggers)) return;
        foreach (var c in receivers)
        {
            if (c.destroyed) continue;
            try
            {
                switch (kind)
                {
                    case CallbackKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case CallbackKind.TriggerStay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                engine.ReportException(c, kind switch
                {
                    CallbackKind.TriggerEnter => "OnTriggerEnter",
                    CallbackKind.TriggerStay => "OnTriggerStay",
                    _ => "OnTriggerExit",
                }, ex);
            }
        }
    }

    private void DeliverJointBreak(Joint joint, float force)
    {
        if (joint.destroyed || !Gather(joint.GameObject, null, Listens.JointBreaks))
        {
            engine.Destroy(joint);
            return;
        }
        foreach (var c in receivers)
        {
            if (c.destroyed) continue;
            try
            {
                c.OnJointBreak(force);
            }
            catch (Exception ex)
            {
                engine.ReportException(c, "OnJointBreak", ex);
            }
        }
        engine.Destroy(joint);
    }

    /// <summary>
    /// Collects the components of the object and, when it differs, of its body's object that override
    /// the callbacks in question; false when there are none.
    /// </summary>
    private bool Gather(GameObject go, Rigidbody? body, Listens callbacks)
    {
        receivers.Clear();
        if (go.destroyed) return false;
        AddListeners(go, callbacks);
        if (body is { destroyed: false } && !ReferenceEquals(body.GameObject, go)) AddListeners(body.GameObject, callbacks);
        return receivers.Count > 0;
    }

    private void AddListeners(GameObject go, Listens callbacks)
    {
        // Indexing, not foreach: the component list is an interface and its enumerator would be boxed.
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if ((ListensOf(components[i].GetType()) & callbacks) != 0) receivers.Add(components[i]);
        }
    }

    private static readonly ConcurrentDictionary<Type, Listens> ListenerTypes = new();

    private static Listens ListensOf(Type type) => ListenerTypes.GetOrAdd(type, static t =>
    {
        var listens = Listens.None;
        if (Overrides(t, "OnCollisionEnter", typeof(Collision)) || Overrides(t, "OnCollisionExit", typeof(Collision))) listens |= Listens.Contacts;
        if (Overrides(t, "OnTriggerEnter", typeof(Collider)) || Overrides(t, "OnTriggerStay", typeof(Collider)) ||
            Overrides(t, "OnTriggerExit", typeof(Collider))) listens |= Listens.Triggers;
        if (Overrides(t, "OnJointBreak", typeof(float))) listens |= Listens.JointBreaks;
        return listens;
    });

    private static bool Overrides(Type type, string name, Type parameter) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { parameter })?.DeclaringType != typeof(Component);

    [Flags]
    private enum Listens
    {
        None = 0,
        Contacts = 1,
        Triggers = 2,
        JointBreaks = 4,
    }

    private enum CallbackKind
    {
        ContactEnter,
        ContactExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        JointBreak,
    }

    private readonly record struct Callback(
        CallbackKind Kind, Collider? A, Collider? B, Rigidbody? RigidbodyA, Rigidbody? RigidbodyB,
        Vector3 VelocityA, Vector3 VelocityB, List<ContactPoint>? Points, Joint? Joint = null, float Force = 0f);

    private sealed class TriggerPair(Collider a, Collider b, long key)
    {
        public Collider A { get; } = a;
        public Collider B { get; } = b;
        public long Key { get; } = key;
        public bool Seen;
        public bool IsNew;
        public Rigidbody? RigidbodyA;
        public Rigidbody? RigidbodyB;
    }
}

/// <summary>Two colliders whose shapes touch: A has the lower serial number.</summary>
internal sealed class ContactPair
{
    public Collider A { get; private set; } = null!;
    public Collider B { get; private set; } = null!;
    public long Key { get; private set; }
    public long Sequence { get; private set; }
    public int Arbiters;
    public bool Touching;
    public bool EnterPending;

    /// <summary>The shape pair whose contact the pending enter reports.</summary>
    public ArbiterKey EnterKey;

    public bool Changed;
    public Vector3 VelocityA;
    public Vector3 VelocityB;
    public Rigidbody? RigidbodyA;
    public Rigidbody? RigidbodyB;
    public readonly List<ContactPoint> PointsA = new(4);

    public bool Involves(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    /// <summary>Makes a fresh or recycled pair the untouched pair of two colliders.</summary>
    public void Reset(Collider a, Collider b, long key, long sequence)
    {
        A = a;
        B = b;
        Key = key;
        Sequence = sequence;
        Arbiters = 0;
        Touching = false;
        EnterPending = false;
        Changed = false;
        RigidbodyA = null;
        RigidbodyB = null;
    }
}
