using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the events an event object runs once its trigger fires; settings come from its controller.</summary>
public class Event_Event_00_Base_CS : Component
{
    [RuntimeState]
    public Event_Controller_CS? eventControllerScript;

    public virtual void Prepare_Event(Event_Controller_CS eventControllerScript) => this.eventControllerScript = eventControllerScript;

    public virtual void Execute_Event() { }

    /// <summary>Reports settings the event cannot run without and takes the event off the object.</summary>
    protected void Give_Up(string reason)
    {
        Log.Warning("The event (" + Name + ")" + reason);
        if (eventControllerScript != null) eventControllerScript.Remove_Event();
        else Destroy(this);
    }

    /// <summary>Ends the event object unless a once-per-tank trigger is still armed on it.</summary>
    protected void End_Unless_Armed()
    {
        if (eventControllerScript == null || eventControllerScript.Trigger_Script == null) Destroy(GameObject);
    }
}
