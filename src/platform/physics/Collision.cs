using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>A contact point: where, the normal pointing out of the other surface, and the separation (negative when they overlap).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a contact callback is told about the other collider: it, its body, the relative velocity and the contact points.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public required Collider Collider { get; init; }

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; init; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>
    /// Velocity of the other body relative to this one at the first contact point, just before the
    /// contact began (for an exit, at the moment it ended).
    /// </summary>
    public Vector3 RelativeVelocity { get; init; }

    /// <summary>Contact points at the moment of contact, normals pointing out of the other collider; empty on exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; init; } = Array.Empty<ContactPoint>();
}
