using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tankbattle.Platform;

/// <summary>
/// Queries against the colliders as of the last physics step (and colliders added since). Each
/// takes a layer mask (a collider is seen when its object's layer bit is set; by default every layer
/// but 2) and by default skips triggers. A ray or sweep that starts inside a collider does not report
/// that collider, except that sweeps report colliders they start in at distance 0. A hit on a
/// compound body names the child collider that was struck.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Sweeps and overlaps reach at most this far, metres.</summary>
    private const float QueryReach = 1e6f;

    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly Dictionary<int, int> hitIndex = new();
    private readonly List<RaycastHit> hitBuffer = new();
    private readonly List<Collider> colliderBuffer = new();
    private int queryMask;
    private bool queryTriggers;
    private Collider? queryOnly;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        var dir = Maths.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        Simulation.Sync();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        rayPre ??= proxy => Accepts(proxy);
        rayPost ??= result => result.Normal != JVector.Zero;
        if (!Simulation.World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out var proxy, out var normal,
                out float lambda)) return false;
        hit = MakeHit(((ILinkedShape)proxy!).Collider, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        bool hitTriggers = false) => Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        bool hitTriggers = false) => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>The nearest hit on the segment from start to end.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, hitTriggers);

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Linecast(start, end, out _, layerMask, hitTriggers);

    /// <summary>The nearest point where a ray meets one collider alone, whatever the layers (see <see cref="Collider.Raycast"/>).</summary>
    internal bool Raycast(Collider only, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        queryOnly = only;
        try
        {
            return Raycast(origin, direction, out hit, maxDistance, ~0, hitTriggers: true);
        }
        finally
        {
            queryOnly = null;
        }
    }

    /// <summary>How far a sphere travels before it meets one collider alone, whatever the layers (see <see cref="Collider.SphereCast"/>).</summary>
    internal bool SphereCast(Collider only, Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        queryOnly = only;
        try
        {
            return SphereCast(origin, radius, direction, out hit, maxDistance, ~0, hitTriggers: true);
        }
        finally
        {
            queryOnly = null;
        }
    }

    /// <summary>Every collider the ray passes into, nearest first, one hit per collider.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        RaycastAll(origin, direction, hitBuffer, maxDistance, layerMask, hitTriggers);
        return hitBuffer.ToArray();
    }

    /// <summary>Fills results (cleared first) with every collider the ray passes into, nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        results.Clear();
        var dir = Maths.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        Simulation.Sync();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        var jOrigin = origin.ToJ();
        var jDir = dir.ToJ();
        candidates.Clear();
        Simulation.World.DynamicTree.Query(candidates, in jOrigin, in jDir);
        hitIndex.Clear();
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.RayCast(in jOrigin, in jDir, out var normal, out float lambda)) continue;
            if (normal == JVector.Zero || lambda > maxDistance) continue;
            Keep(results, MakeHit(((ILinkedShape)proxy).Collider, origin + dir * lambda, normal.ToNumerics(), lambda));
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>The first collider a sphere meets moving from origin along direction.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        var dir = Maths.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f) || !(radius > 0f)) return false;
        Simulation.Sync();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        sweepPre ??= proxy => Accepts(proxy);
        var position = origin.ToJ();
        var jDir = dir.ToJ();
        if (!Simulation.World.DynamicTree.SweepCastSphere(radius, in position, in jDir, MathF.Min(maxDistance, QueryReach), sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        hit = SweepHit(((ILinkedShape)proxy!).Collider, origin, dir, pointB, normal, lambda);
        return true;
    }

    /// <summary>Every collider a sphere meets moving from origin along direction, nearest first, one hit per collider.</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        SphereCastAll(origin, radius, direction, hitBuffer, maxDistance, layerMask, hitTriggers);
        return hitBuffer.ToArray();
    }

    /// <summary>Fills results (cleared first) with every collider the moving sphere meets, nearest first; returns the count.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        results.Clear();
        var dir = Maths.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f) || !(radius > 0f)) return 0;
        Simulation.Sync();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        float reach = MathF.Min(maxDistance, QueryReach);
        var end = origin + dir * reach;
        var box = new JBoundingBox((Vector3.Min(origin, end) - new Vector3(radius)).ToJ(), (Vector3.Max(origin, end) + new Vector3(radius)).ToJ());
        candidates.Clear();
        Simulation.World.DynamicTree.Query(candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var orientation = JQuaternion.Identity;
        var position = origin.ToJ();
        var sweep = dir.ToJ();
        hitIndex.Clear();
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.Sweep(in sphere, in orientation, in position, in sweep, out _, out var pointB, out var normal, out float lambda)) continue;
            if (lambda > reach) continue;
            Keep(results, SweepHit(((ILinkedShape)proxy).Collider, origin, dir, pointB, normal, lambda));
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Every collider touching or inside the sphere, once each, in the order they joined the world.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        OverlapSphere(position, radius, colliderBuffer, layerMask, hitTriggers);
        return colliderBuffer.ToArray();
    }

    /// <summary>Fills results (cleared first) with the colliders touching or inside the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        Simulation.Sync();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        var box = new JBoundingBox((position - new Vector3(radius)).ToJ(), (position + new Vector3(radius)).ToJ());
        candidates.Clear();
        Simulation.World.DynamicTree.Query(candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, Collider.MinimumExtent));
        var identity = JQuaternion.Identity;
        var center = position.ToJ();
        hitIndex.Clear();
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var collider = ((ILinkedShape)proxy).Collider;
            if (hitIndex.ContainsKey(collider.serial)) continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in center, in bodyPosition)) continue;
            hitIndex.Add(collider.serial, results.Count);
            results.Add(collider);
        }
        results.Sort(static (a, b) => a.serial.CompareTo(b.serial));
        return results.Count;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not ILinkedShape linked) return false;
        var c = linked.Collider;
        if (queryOnly != null) return c == queryOnly && c.inWorld;
        return c.inWorld && ((uint)queryMask & c.layerBit) != 0 && (queryTriggers || !c.IsTrigger);
    }

    private static RaycastHit MakeHit(Collider collider, Vector3 point, Vector3 normal, float distance) =>
        new(point, normal, distance, collider, collider.owner?.Component);

    private static RaycastHit SweepHit(Collider collider, Vector3 origin, Vector3 dir, JVector pointB, JVector normal, float lambda)
    {
        // Already overlapping at the start: distance 0, the normal facing back along the sweep.
        if (normal == JVector.Zero) return MakeHit(collider, origin, -dir, 0f);
        var n = Vector3.Normalize(normal.ToNumerics());
        if (Vector3.Dot(n, dir) > 0f) n = -n;
        return MakeHit(collider, pointB.ToNumerics(), n, lambda);
    }

    /// <summary>Keeps one hit per collider, the nearest.</summary>
    private void Keep(List<RaycastHit> results, RaycastHit hit)
    {
        int serial = hit.Collider.serial;
        if (hitIndex.TryGetValue(serial, out int i))
        {
            if (hit.Distance < results[i].Distance) results[i] = hit;
            return;
        }
        hitIndex.Add(serial, results.Count);
        results.Add(hit);
    }
}
