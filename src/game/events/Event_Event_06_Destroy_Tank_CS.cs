namespace Marrowind.Tarvok;

/// <summary>Destroys the target tanks with infinite damage to the hull; whether they come back is up to their respawn settings.</summary>
public class Event_Event_06_Destroy_Tank_CS : Event_Event_00_Base_CS
{
    public override void Execute_Event()
    {
        var c = eventControllerScript;
        if (c == null) return;
        foreach (var target in c.Target_Tanks)
        {
            if (target == null || !target.GameObject.IsAlive) continue;
            var center = target.GameObject.GetComponentInChildren<Damage_Control_Center_CS>(includeInactive: true);
            center?.Receive_Damage(float.PositiveInfinity, 0, 0);
        }
        End_Unless_Armed();
    }
}
