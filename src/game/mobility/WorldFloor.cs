using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A trigger under the whole level: whatever falls into it has left the world and is removed. A tank
/// goes as a whole, after telling the registry, so no one keeps selecting or counting it. A shell or
/// effect from the spawn pool goes back to the pool instead, so shells fired off the edge of the
/// ground are not made anew for every later shot.
/// </summary>
public class WorldFloor : Component
{
    /// <summary>How far above the floor's top an object touching it may still reach, metres.</summary>
    private const float Reach = 5f;

    private readonly List<GameObject> parking = new();
    private GameObject? lastRemoved;

    protected override void OnTriggerEnter(Collider other)
    {
        var tank = other.GetComponentInParent<ID_Settings_CS>();
        var gone = tank != null ? tank.GameObject : other.AttachedRigidbody?.GameObject;
        if (tank == null && gone?.GetComponentInParent<Pooled_Object_CS>() is { } pooled)
        {
            // Parked once the contact reports are over; the same object may fall again after reuse.
            if (!parking.Contains(pooled.GameObject)) parking.Add(pooled.GameObject);
            return;
        }
        // Every collider of a falling tank enters; the first one removes it.
        if (gone == null || !gone.IsAlive || gone == lastRemoved) return;
        lastRemoved = gone;
        if (tank != null) gone.BroadcastMessage("Prepare_Removing");
        Log.Information($"'{gone.Name}' fell below the world and was removed.");
        Destroy(gone);
    }

    protected override void Update()
    {
        if (parking.Count == 0) return;
        var pool = SpawnPool.Of(Engine);
        // The floor lies level, well below the lowest ground: an object that touched it is still near
        // its top, one its owner released and took again since then is back up in the battle.
        var box = GetComponent<BoxCollider>();
        float reach = box != null ? box.Transform.TransformPoint(box.Center + new Vector3(0f, box.Size.Y / 2f, 0f)).Y + Reach : float.PositiveInfinity;
        foreach (var go in parking)
        {
            if (go.Transform.Position.Y <= reach) pool.Release(go);
        }
        parking.Clear();
    }
}
