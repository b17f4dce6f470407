using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Fires once all listed tanks (or a given number of them) have entered the watched volumes.</summary>
public class Event_Trigger_03_01_TriggerCollider_AND_CS : Event_Trigger_03_00_TriggerCollider_Base_CS
{
    private int detectedCount;

    public override void Detect_Collider(Transform detectedTransform)
    {
        if (!Is_Armed) return;
        var c = eventControllerScript!;
        int index = EventTanks.Index_Of(c.Trigger_Tanks, detectedTransform);
        if (index < 0) return;
        c.Trigger_Tanks[index] = null;
        detectedCount++;
        bool done = c.All_Trigger_Flag ? Array.TrueForAll(c.Trigger_Tanks, static t => t == null) : detectedCount >= c.Necessary_Num;
        if (done) Fire();
    }
}
