using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Gamepad aiming: pad buttons for the mode and the cancel, the right stick for fine correction in the gun sight.</summary>
public class Aiming_Control_Input_02_For_Single_Stick_Drive_CS : Aiming_Control_Input_01_Mouse_Keyboard_CS
{
    public override void Get_Input()
    {
        // A narrow view steadies the stick: the correction scales with the field of view.
        var camera = Engine.Rendering.MainCamera;
        float k = Maths.Lerp(0.05f, 1f, (camera != null ? camera.FieldOfView : 10f) / 10f);
        float sensibility = General_Settings_CS.Aiming_Sensibility;
        var fine = new Vector2(k * Input.GetAxis("Horizontal2") * sensibility, k * Input.GetAxis("Vertical2") * sensibility * 0.5f);
        aimingScript.Player_Input(gunCameraScript, thisRelationship,
            Input.GetKeyDown(General_Settings_CS.Aim_Mode_Switch_Pad_Button),
            Input.GetKeyDown(General_Settings_CS.Turret_Cancel_Pad_Button),
            Input.GetKey(General_Settings_CS.Turret_Cancel_Pad_Button),
            fine, ref screenCenter);
    }
}
