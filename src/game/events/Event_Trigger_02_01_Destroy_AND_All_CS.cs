namespace Marrowind.Tarvok;

/// <summary>Fires once every listed tank is destroyed for good.</summary>
public class Event_Trigger_02_01_Destroy_AND_All_CS : Event_Trigger_02_00_Destroy_Base_CS
{
    public override void Check_Trigger()
    {
        if (eventControllerScript == null || !IsAlive) return;
        if (!allTriggersAreReady)
        {
            Observe_Trigger_Tanks();
            return;
        }
        if (Destroyed_Count() == triggerTanksList.Count) Fire();
    }
}
