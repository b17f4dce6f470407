using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tankbattle.Platform;

/// <summary>
/// Decides which shape pairs meet: the layer matrix and joints that keep their bodies apart come
/// first; a pair with a trigger reports its overlap and never pushes; a sphere on a surface triangle
/// is settled here in closed form. Runs on worker threads during the step, so it only reads state
/// that does not change while the engine steps. Contacts are registered concurrently by design: the
/// solver takes them in the order of their shape pairs, and a contact enter reports the lowest pair,
/// so which thread got there first changes nothing.
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld settings, ContactTracker contacts, World world) : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edges = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ILinkedShape a || proxyB is not ILinkedShape b) return false;
        var ca = a.Collider;
        var cb = b.Collider;
        if ((settings.MaskOf(ca.layer) & cb.layerBit) == 0) return false;
        var oa = ca.owner;
        var ob = cb.owner;
        if (oa != null && ob != null && oa.IgnoresCollisionWith(ob)) return false;
        // Two unmoving bodies never need a contact.
        if ((oa == null || oa.IsStatic) && (ob == null || ob.IsStatic)) return false;
        if (proxyA is LinkedTriangleShape triangleA && proxyB is RigidBodyShape shapeB) return !SphereOnTriangle(triangleA, shapeB);
        if (proxyB is LinkedTriangleShape triangleB && proxyA is RigidBodyShape shapeA) return !SphereOnTriangle(triangleB, shapeA);
        return true;
    }

    /// <summary>
    /// Settles a sphere against a surface triangle here instead of in the engine's general search;
    /// false leaves the pair to the engine (not a sphere, or a body sweeping continuously).
    /// </summary>
    private bool SphereOnTriangle(LinkedTriangleShape triangle, RigidBodyShape other)
    {
        var body = other.RigidBody;
        var collider = ((ILinkedShape)other).Collider;
        if (collider.owner?.Component is { CollisionDetectionMode: not CollisionDetectionMode.Discrete }) return false;
        if (!SphereTriangleContact.TryGetSphere(other, out var center, out float radius)) return false;
        if (!body.IsActive) return true;
        if (!SphereTriangleContact.Find(triangle, center, radius, out var pointA, out var pointB, out var normal, out float penetration)) return true;
        if (collider.IsTrigger || triangle.Collider.IsTrigger)
        {
            contacts.RecordOverlap(triangle.Collider, collider);
            return true;
        }
        if (!edges.Filter(triangle, other, ref pointA, ref pointB, ref normal, ref penetration)) return true;
        world.RegisterContact(triangle.ShapeId, other.ShapeId, triangle.RigidBody, body, pointA, pointB, normal);
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal,
        ref float penetration)
    {
        var ca = ((ILinkedShape)shapeA).Collider;
        var cb = ((ILinkedShape)shapeB).Collider;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (penetration >= 0f) contacts.RecordOverlap(ca, cb);
            return false;
        }
        // Smooths contacts on the shared edges of triangle surfaces, so wheels do not catch on them.
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
