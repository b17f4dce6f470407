using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// How an event's lists name tanks: by a tank's root, or by the spawning event object that stays as
/// the parent of the tank it spawned.
/// </summary>
public static class EventTanks
{
    /// <summary>The tank an entry names: the entry itself when it is a tank root, else the tank spawned under it.</summary>
    public static Transform? Tank_Of(Transform? entry)
    {
        if (entry == null || !entry.GameObject.IsAlive) return null;
        if (entry.GameObject.GetComponent<ID_Settings_CS>() != null) return entry;
        return entry.GameObject.GetComponentInChildren<ID_Settings_CS>(includeInactive: true)?.Transform;
    }

    /// <summary>True when an entry names the tank with this root.</summary>
    public static bool Names(Transform? entry, Transform root) =>
        entry != null && entry.GameObject.IsAlive && (entry == root || Tank_Of(entry) == root);

    /// <summary>The index of the first entry that names the tank with this root; −1 for none.</summary>
    public static int Index_Of(Transform?[] entries, Transform root)
    {
        for (int i = 0; i < entries.Length; i++)
        {
            if (Names(entries[i], root)) return i;
        }
        return -1;
    }
}
