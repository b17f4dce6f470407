namespace Marrowind.Tarvok;

/// <summary>Calls a barrage of the scene's artillery battery on a target.</summary>
public class Event_Event_05_Artillery_Fire_CS : Event_Event_00_Base_CS
{
    public override void Prepare_Event(Event_Controller_CS eventControllerScript)
    {
        base.Prepare_Event(eventControllerScript);
        if (eventControllerScript.Artillery_Script == null || eventControllerScript.Artillery_Target == null)
        {
            Give_Up("  cannot be executed, because the 'Artillery_Script' and 'Artillery_Target' are not assigned.");
        }
    }

    public override void Execute_Event()
    {
        var c = eventControllerScript;
        if (c == null) return;
        // The battery journals each shell it drops.
        if (c.Artillery_Script != null && c.Artillery_Target != null && c.Artillery_Target.GameObject.IsAlive)
        {
            c.Artillery_Script.Fire(c.Artillery_Target, c.Artillery_Num);
        }
        Destroy(GameObject);
    }
}
