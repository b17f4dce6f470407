using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>Where a query met a collider: the point, the surface normal there, the distance along the query, the collider and its body.</summary>
public readonly struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, Rigidbody? rigidbody)
{
    public Vector3 Point { get; } = point;

    /// <summary>Surface normal of the struck collider, facing the query.</summary>
    public Vector3 Normal { get; } = normal;

    public float Distance { get; } = distance;

    /// <summary>The collider struck (a child collider for a compound body); null only in a default value.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The struck collider's rigid body, null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; } = rigidbody;

    public Transform Transform => Collider.Transform;

    public GameObject GameObject => Collider.GameObject;
}
