/*
 * Writes -1, 1 or 0 from the held keys; left wins when both are down, and releasing them steers
 * back to centre.
 */
namespace Marrowind.Tarvok;

/// <summary>Steers with the drive's left and right keys.</summary>
public class Steer_Wheel_Input_01_Mouse_CS : Steer_Wheel_Input_00_Base_CS
{
    public override void Get_Input()
    {
        if (Input.GetKey(General_Settings_CS.Drive_Left_Key)) steerScript.Horizontal_Input = -1f;
        else if (Input.GetKey(General_Settings_CS.Drive_Right_Key)) steerScript.Horizontal_Input = 1f;
        else steerScript.Horizontal_Input = 0f;
    }
}
