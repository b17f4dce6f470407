/*
 * Copies the controller's New_ values to each target by one of two routes: straight into a tank's
 * AI settings, or through the controller of a spawn that has not happened yet.
 */
namespace Marrowind.Tarvok;

/// <summary>Gives the target tanks new AI settings; a spawn still to happen gets them for the tank it will spawn.</summary>
public class Event_Event_03_Change_AI_Settings_CS : Event_Event_00_Base_CS
{
    public override void Execute_Event()
    {
        var c = eventControllerScript;
        if (c == null) return;
        foreach (var target in c.Target_Tanks)
        {
            // Empty slots and targets already gone are skipped, so one lost tank does not stop the
            // rest.
            if (target == null || !target.GameObject.IsAlive) continue;
            var settings = target.GameObject.GetComponentInChildren<AI_Settings_CS>(includeInactive: true);
            if (settings != null)
            {
                settings.WayPoint_Pack = c.New_WayPoint_Pack;
                settings.Patrol_Type = c.New_Patrol_Type;
                settings.Follow_Target = c.New_Follow_Target;
                settings.No_Attack = c.New_No_Attack;
                settings.Breakthrough = c.New_Breakthrough;
                settings.Visibility_Radius = c.New_Visibility_Radius;
                settings.Approach_Distance = c.New_Approach_Distance;
                settings.OpenFire_Distance = c.New_OpenFire_Distance;
                settings.Lost_Count = c.New_Lost_Count;
                settings.Face_Offest_Angle = c.New_Face_Offest_Angle;
                settings.Dead_Angle = c.New_Dead_Angle;
                // Called after the writes, so it runs with the complete new set in place.
                settings.Changed_By_Event();
            }
            else if (target.GameObject.GetComponentInChildren<Event_Controller_CS>(includeInactive: true) is { } pending)
            {
                // Spawn_Tank destroys its controller after copying from it, so one still present
                // can pass values on to the coming tank.
                pending.Overwrite_Values(c);
            }
        }
        End_Unless_Armed();
    }
}
