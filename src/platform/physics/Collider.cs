namespace Tankbattle.Platform;

/// <summary>Base of every collider component; the shape belongs to the nearest rigid body at or above it.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger;
}
