using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Fires when any listed tank enters the watched volumes; for events acting on a tank, once per listed tank.</summary>
public class Event_Trigger_03_02_TriggerCollider_OR_CS : Event_Trigger_03_00_TriggerCollider_Base_CS
{
    public override void Detect_Collider(Transform detectedTransform)
    {
        if (!Is_Armed) return;
        var c = eventControllerScript!;
        int index = EventTanks.Index_Of(c.Trigger_Tanks, detectedTransform);
        if (index < 0) return;
        bool perTank = c.Trigger_Itself_Flag && c.Wait_For_All_Triggers && c.Event_Type is 2 or 3 or 5;
        if (perTank) c.Trigger_Tanks[index] = null;
        bool othersRemain = Array.Exists(c.Trigger_Tanks, static t => t != null);
        if (!Start_Once_For(detectedTransform, othersRemain)) Fire();
    }
}
