namespace Marrowind.Tarvok;

/// <summary>Fires once any one of the listed tanks is destroyed for good.</summary>
public class Event_Trigger_02_03_Destroy_OR_CS : Event_Trigger_02_00_Destroy_Base_CS
{
    public override void Check_Trigger()
    {
        if (eventControllerScript == null || !IsAlive) return;
        if (!allTriggersAreReady) Observe_Trigger_Tanks();
        if (spawnedTankCount >= 1 && Destroyed_Count() >= 1) Fire();
    }
}
