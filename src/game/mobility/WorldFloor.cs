using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A trigger under the whole level: whatever falls into it has left the world and is removed. A tank
/// goes as a whole, after telling the registry, so no one keeps selecting or counting it.
/// </summary>
public class WorldFloor : Component
{
    private GameObject? lastRemoved;

    protected override void OnTriggerEnter(Collider other)
    {
        var tank = other.GetComponentInParent<ID_Settings_CS>();
        var gone = tank != null ? tank.GameObject : other.AttachedRigidbody?.GameObject;
        // Every collider of a falling tank enters; the first one removes it.
        if (gone == null || !gone.IsAlive || gone == lastRemoved) return;
        lastRemoved = gone;
        if (tank != null) gone.BroadcastMessage("Prepare_Removing");
        Log.Information($"'{gone.Name}' fell below the world and was removed.");
        Destroy(gone);
    }
}
