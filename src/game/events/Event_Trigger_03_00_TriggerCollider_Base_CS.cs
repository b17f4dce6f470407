using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the triggers on tanks entering trigger volumes.</summary>
public class Event_Trigger_03_00_TriggerCollider_Base_CS : Event_Trigger_00_Base_CS
{
    public override void Prepare_Trigger(Event_Controller_CS eventControllerScript)
    {
        base.Prepare_Trigger(eventControllerScript);
        foreach (var volume in eventControllerScript.Trigger_Collider_Scripts)
        {
            if (volume != null) volume.Get_Trigger_Script(this);
        }
    }

    /// <summary>A live tank, given by its root, has entered one of the watched volumes.</summary>
    public virtual void Detect_Collider(Transform detectedTransform) { }

    /// <summary>
    /// For events that act on a tank, the entering tank becomes the target and the event may run
    /// once per tank; true when the trigger stays armed.
    /// </summary>
    protected bool Start_Once_For(Transform root, bool othersRemain)
    {
        var c = eventControllerScript!;
        if (!c.Trigger_Itself_Flag || c.Event_Type is not (2 or 3 or 5)) return false;
        // The entering tank needs a slot to become the target in, also where the designer left none.
        if (c.Target_Tanks.Length == 0) c.Target_Tanks = new Transform?[1];
        c.Target_Tanks[0] = root;
        if (!c.Wait_For_All_Triggers || !othersRemain) return false;
        c.Start_Event();
        return true;
    }

    protected bool Is_Armed => eventControllerScript != null && IsAlive && eventControllerScript.Trigger_Script == this;
}
