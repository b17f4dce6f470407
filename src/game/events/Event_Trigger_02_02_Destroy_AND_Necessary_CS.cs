/*
 * Compares the base's count of destroyed tanks with Necessary_Num on each check.
 */
namespace Marrowind.Tarvok;

/// <summary>Fires once a given number of the listed tanks are destroyed for good.</summary>
public class Event_Trigger_02_02_Destroy_AND_Necessary_CS : Event_Trigger_02_00_Destroy_Base_CS
{
    public override void Prepare_Trigger(Event_Controller_CS eventControllerScript)
    {
        base.Prepare_Trigger(eventControllerScript);
        // The base clears this field when it disarms for an empty list; testing it avoids a second
        // warning.
        if (this.eventControllerScript != null && eventControllerScript.Necessary_Num < 1)
        {
            Log.Warning("The event (" + Name + ") cannot be triggered, because the 'Necessary Num' is less than 1.");
            Disarm();
        }
    }

    public override void Check_Trigger()
    {
        if (eventControllerScript == null || !IsAlive) return;
        if (!allTriggersAreReady) Observe_Trigger_Tanks();
        int needed = eventControllerScript.Necessary_Num;
        // Tanks yet to spawn do not delay it: with 5 listed and 2 needed, two losses suffice.
        if (spawnedTankCount >= needed && Destroyed_Count() >= needed) Fire();
    }
}
