using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Keyboard and mouse aiming through the screen centre: the mode key toggles free aiming and rest, the
/// cancel key holds the turret, and in the gun sight the captured mouse lays the gun finely.
/// </summary>
public class Aiming_Control_Input_01_Mouse_Keyboard_CS : Aiming_Control_Input_00_Base_CS
{
    protected Gun_Camera_CS? gunCameraScript;
    protected int thisRelationship;
    protected Vector3 screenCenter;

    public override void Prepare(Aiming_Control_CS aimingScript)
    {
        base.Prepare(aimingScript);
        Prepare_Standard(this, aimingScript, out gunCameraScript, out thisRelationship);
    }

    public override void Get_Input()
    {
        var look = gunCameraScript != null && gunCameraScript.Is_On ? MouseLook.Degrees(Input, gunCameraScript.Look_Scale) : Vector2.Zero;
        Keyboard_Input(Input, aimingScript, gunCameraScript, thisRelationship, look, ref screenCenter);
    }

    /// <summary>What every player input does at start: automatic turning, free aiming, a point far ahead.</summary>
    internal static void Prepare_Standard(Component input, Aiming_Control_CS aimingScript, out Gun_Camera_CS? gunCamera, out int relationship)
    {
        aimingScript.Use_Auto_Turn = true;
        gunCamera = aimingScript.GetComponentInChildren<Gun_Camera_CS>(includeInactive: true);
        relationship = input.GetComponentInParent<ID_Settings_CS>()?.Relationship ?? 0;
        aimingScript.Mode = 1;
        aimingScript.Switch_Mode();
        var body = aimingScript.Transform;
        aimingScript.Target_Position = body.Position + body.Forward * 128f;
    }

    /// <summary>One frame of aiming with the keyboard keys and a fine correction in degrees for the gun sight.</summary>
    internal static void Keyboard_Input(InputService input, Aiming_Control_CS aimingScript, Gun_Camera_CS? gunCamera, int relationship,
        Vector2 fineCorrection, ref Vector3 screenCenter)
    {
        aimingScript.Player_Input(gunCamera, relationship,
            input.GetKeyDown(General_Settings_CS.Aim_Mode_Switch_Key),
            input.GetKeyDown(General_Settings_CS.Turret_Cancel_Key),
            input.GetKey(General_Settings_CS.Turret_Cancel_Key),
            fineCorrection,
            ref screenCenter);
    }

    /// <summary>The touch drag's fine correction, for the touch input types.</summary>
    internal static Vector2 Drag_Correction()
    {
        float sensibility = General_Settings_CS.Aiming_Sensibility;
        return new Vector2(Halvard_UIMobileButtons.DragH * sensibility, Halvard_UIMobileButtons.DragY * sensibility);
    }
}
