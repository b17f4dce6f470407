using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Base of the triggers on the destruction of listed tanks. A tank takes part once it exists with a
/// respawn controller (a spawning event object, once its tank is spawned) or once it is gone.
/// </summary>
public class Event_Trigger_02_00_Destroy_Base_CS : Event_Trigger_00_Base_CS
{
    protected readonly List<Trigger_Tank_Information> triggerTanksList = new();
    protected bool allTriggersAreReady;
    protected int spawnedTankCount;

    public override void Prepare_Trigger(Event_Controller_CS eventControllerScript)
    {
        base.Prepare_Trigger(eventControllerScript);
        foreach (var root in eventControllerScript.Trigger_Tanks)
        {
            if (root != null) triggerTanksList.Add(new Trigger_Tank_Information { Root_Transform = root });
        }
        if (triggerTanksList.Count == 0)
        {
            // Without anything to watch the condition would hold at once and win the level in its first frame.
            Log.Warning("The event (" + Name + ") cannot be triggered, because no 'Trigger Tanks' are assigned.");
            Disarm();
        }
    }

    /// <summary>Registers the watched tanks that have appeared (or are gone) since the last look.</summary>
    protected virtual void Observe_Trigger_Tanks()
    {
        foreach (var info in triggerTanksList)
        {
            if (info.Is_Registered) continue;
            if (!Exists(info.Root_Transform))
            {
                info.Is_Registered = true;
            }
            else
            {
                info.Respawn_Script = info.Root_Transform!.GameObject.GetComponentInChildren<Respawn_Controller_CS>(includeInactive: true);
                info.Is_Registered = info.Respawn_Script != null;
            }
            if (info.Is_Registered) spawnedTankCount++;
        }
        allTriggersAreReady = spawnedTankCount == triggerTanksList.Count;
    }

    /// <summary>Gone, or a wreck that will not come back.</summary>
    protected static bool Is_Destroyed_For_Good(Trigger_Tank_Information info)
    {
        if (!Exists(info.Root_Transform)) return true;
        // A spawning event object outlives its tank: once the tank it held is gone, that tank counts as gone.
        var top = EventTanks.Tank_Of(info.Root_Transform);
        if (top == null) return true;
        if (!top.GameObject.CompareTag("Finish")) return false;
        return info.Respawn_Script == null || info.Respawn_Script.Respawn_Times < 1;
    }

    protected int Destroyed_Count()
    {
        int n = 0;
        foreach (var info in triggerTanksList)
        {
            if (info.Is_Registered && Is_Destroyed_For_Good(info)) n++;
        }
        return n;
    }

    protected static bool Exists(Transform? node) => node != null && node.GameObject.IsAlive;

    /// <summary>Takes the trigger off for good without starting the event.</summary>
    protected void Disarm()
    {
        if (eventControllerScript != null) eventControllerScript.Trigger_Script = null;
        eventControllerScript = null;
        Destroy(this);
    }
}
