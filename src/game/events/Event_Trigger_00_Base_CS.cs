using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the triggers that decide when an event object's event runs; settings come from its controller.</summary>
public class Event_Trigger_00_Base_CS : Component
{
    [RuntimeState]
    public Event_Controller_CS? eventControllerScript;

    public virtual void Prepare_Trigger(Event_Controller_CS eventControllerScript) => this.eventControllerScript = eventControllerScript;

    public virtual void Check_Trigger() { }

    /// <summary>Fires for good: the controller forgets this trigger, which removes itself, and the event starts.</summary>
    protected void Fire()
    {
        var controller = eventControllerScript;
        Destroy(this);
        if (controller == null) return;
        controller.Trigger_Script = null;
        controller.Start_Event();
    }
}
