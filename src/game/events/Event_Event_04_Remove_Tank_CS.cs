namespace Marrowind.Tarvok;

/// <summary>Removes the target tanks through their respawn controllers; a spawn still to happen is cancelled.</summary>
public class Event_Event_04_Remove_Tank_CS : Event_Event_00_Base_CS
{
    public override void Execute_Event()
    {
        var c = eventControllerScript;
        if (c == null) return;
        foreach (var target in c.Target_Tanks)
        {
            if (target == null || !target.GameObject.IsAlive) continue;
            if (target.GameObject.GetComponentInChildren<Event_Controller_CS>(includeInactive: true) != null) Destroy(target.GameObject);
            if (target.GameObject.GetComponentInChildren<Respawn_Controller_CS>(includeInactive: true) is { } respawn) respawn.StartCoroutine("Remove_Tank", 0f);
        }
        Destroy(GameObject);
    }
}
