using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Fires when any tank of the chosen side enters the watched volumes; for events acting on a tank, for every such tank.</summary>
public class Event_Trigger_03_03_TriggerCollider_Any_CS : Event_Trigger_03_00_TriggerCollider_Base_CS
{
    public override void Detect_Collider(Transform detectedTransform)
    {
        if (!Is_Armed) return;
        var c = eventControllerScript!;
        var id = detectedTransform.GameObject.GetComponentInChildren<ID_Settings_CS>(includeInactive: true);
        if (id == null) return;
        bool accepted = c.Trigger_Setting_Type switch
        {
            1 => id.Relationship == 1,
            2 => id.Relationship == 0,
            3 => true,
            _ => false,
        };
        if (!accepted) return;
        if (!Start_Once_For(detectedTransform, othersRemain: true)) Fire();
    }
}
