using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tankbattle.Platform;

/// <summary>
/// Decides which shape pairs meet: the layer matrix and joints that keep their bodies apart come
/// first; a pair with a trigger reports its overlap and never pushes. Runs on worker threads during
/// the step, so it only reads state that does not change while the engine steps.
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld settings, ContactTracker contacts) : IBroadPhaseFilter, INarrowPhaseFilter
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
        return oa == null || ob == null || !oa.IgnoresCollisionWith(ob);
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
