namespace Tankbattle.Platform;

/// <summary>
/// Base of everything the scene graph owns. A destroyed object compares equal to null, so a
/// holder's stale reference reads as "gone" instead of crashing.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>False once the object has been destroyed (or its destruction has taken effect).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True when the reference is set and the object is still alive.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
