namespace Marrowind.Tarvok;

/// <summary>Fires a given time after the event was armed.</summary>
public class Event_Trigger_01_Timer_CS : Event_Trigger_00_Base_CS
{
    private float triggerCurrentTime;

    public override void Check_Trigger()
    {
        if (eventControllerScript == null || !IsAlive) return;
        triggerCurrentTime += Time.DeltaTime;
        if (triggerCurrentTime >= eventControllerScript.Trigger_Time) Fire();
    }
}
