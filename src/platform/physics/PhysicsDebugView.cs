using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Tankbattle.Platform;

/// <summary>A coloured line segment of the physics debug view, world space.</summary>
public readonly record struct PhysicsDebugLine(Vector3 Start, Vector3 End, Color Color);

/// <summary>A contact point of the physics debug view: where, and the normal out of the first collider's surface.</summary>
public readonly record struct PhysicsDebugContact(Vector3 Point, Vector3 Normal);

/// <summary>
/// What the physics world looks like to the simulation, for a renderer to draw on demand: collider
/// outlines (awake bodies green, sleeping grey, kinematic blue, static white, triggers yellow),
/// joints (cyan) and the contact points of the last step with their normals (red).
/// </summary>
public sealed class PhysicsDebugView
{
    public static readonly Color Awake = new(0.2f, 0.9f, 0.3f);
    public static readonly Color Sleeping = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Kinematic = new(0.3f, 0.5f, 1f);
    public static readonly Color Static = new(0.9f, 0.9f, 0.9f);
    public static readonly Color Trigger = new(1f, 0.9f, 0.2f);
    public static readonly Color JointColor = new(0.2f, 0.9f, 0.9f);
    public static readonly Color ContactColor = new(1f, 0.2f, 0.2f);

    private readonly Drawer drawer;

    public PhysicsDebugView() => drawer = new Drawer(this);

    public List<PhysicsDebugLine> Lines { get; } = new();

    public List<PhysicsDebugContact> Contacts { get; } = new();

    /// <summary>Length of the drawn contact normals, metres.</summary>
    public float NormalLength { get; set; } = 0.3f;

    /// <summary>Fills the view with everything whose bounds reach within radius of center (use a large radius for all).</summary>
    public void Capture(PhysicsWorld physics, Vector3 center, float radius)
    {
        Lines.Clear();
        Contacts.Clear();
        var simulation = physics.Simulation;
        simulation.Sync();
        var settings = DebugDrawSettings.Default with { Segments = 12, ShapeSubdivisions = 2 };
        var reach = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        foreach (var pb in simulation.Bodies) DrawBody(pb, ref settings, ref reach);
        foreach (var pb in simulation.StaticBodies) DrawBody(pb, ref settings, ref reach);
        drawer.Color = JointColor;
        foreach (var joint in simulation.Joints) joint.DrawDebug(drawer, ref settings);
        var world = simulation.World;
        foreach (var key in simulation.Contacts.Arbiters)
        {
            if (!world.GetArbiter(key.Key1, key.Key2, out var arbiter)) continue;
            ref var data = ref arbiter.Handle.Data;
            AddContact(arbiter.Body1, arbiter.Body2, data.UsageMask, 0, data.Contact0);
            AddContact(arbiter.Body1, arbiter.Body2, data.UsageMask, 1, data.Contact1);
            AddContact(arbiter.Body1, arbiter.Body2, data.UsageMask, 2, data.Contact2);
            AddContact(arbiter.Body1, arbiter.Body2, data.UsageMask, 3, data.Contact3);
        }
    }

    private void DrawBody(PhysicsBody pb, ref DebugDrawSettings settings, ref JBoundingBox reach)
    {
        var bodyColor = pb.IsStatic ? Static : pb.Component!.IsKinematic ? Kinematic : pb.Body.IsActive ? Awake : Sleeping;
        foreach (var c in pb.Colliders)
        {
            drawer.Color = c.IsTrigger ? Trigger : bodyColor;
            foreach (var shape in c.shapes)
            {
                var box = shape.WorldBoundingBox;
                if (!Overlaps(box, reach)) continue;
                shape.DebugDraw(drawer, in settings);
            }
        }
    }

    private static bool Overlaps(JBoundingBox a, JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private void AddContact(Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2, uint usage, int slot,
        Jitter2.Dynamics.ContactData.Contact contact)
    {
        if ((usage & (1u << slot)) == 0) return;
        var p1 = (body1.Position + contact.RelativePosition1).ToNumerics();
        var p2 = (body2.Position + contact.RelativePosition2).ToNumerics();
        var point = 0.5f * (p1 + p2);
        var normal = contact.Normal.ToNumerics();
        Contacts.Add(new PhysicsDebugContact(point, normal));
        Lines.Add(new PhysicsDebugLine(point, point + normal * NormalLength, ContactColor));
    }

    /// <summary>Receives the engine's segments and triangles; triangles become their three edges.</summary>
    private sealed class Drawer(PhysicsDebugView view) : IDebugDrawer
    {
        public Color Color;

        public void DrawSegment(in JVector pA, in JVector pB, uint color) =>
            view.Lines.Add(new PhysicsDebugLine(pA.ToNumerics(), pB.ToNumerics(), Color));

        public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint color)
        {
            var a = pA.ToNumerics();
            var b = pB.ToNumerics();
            var c = pC.ToNumerics();
            view.Lines.Add(new PhysicsDebugLine(a, b, Color));
            view.Lines.Add(new PhysicsDebugLine(b, c, Color));
            view.Lines.Add(new PhysicsDebugLine(c, a, Color));
        }
    }
}
