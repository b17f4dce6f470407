using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Keeps NaN and infinity out of the physics engine, where one of them would spread to every body
/// it touches: a pose, velocity or shape that is not finite is not handed over, and one error per
/// object says so (never one per frame).
/// </summary>
internal sealed class FiniteGuard(Log log)
{
    private readonly HashSet<EngineObject> reported = new(ReferenceEqualityComparer.Instance);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>True when the pose is finite; otherwise the fault is reported once for the object.</summary>
    public bool Accepts(Component owner, string what, Vector3 position, Quaternion rotation)
    {
        if (IsFinite(position) && IsFinite(rotation)) return true;
        Report(owner, what);
        return false;
    }

    /// <summary>True when the vector is finite; otherwise the fault is reported once for the object.</summary>
    public bool Accepts(Component owner, string what, Vector3 value)
    {
        if (IsFinite(value)) return true;
        Report(owner, what);
        return false;
    }

    private void Report(Component owner, string what)
    {
        if (reported.Add(owner.GameObject))
            log.Error($"Physics: the {what} of '{owner.GameObject.Path}' is not a finite number; the physics engine is not given it.");
    }
}
