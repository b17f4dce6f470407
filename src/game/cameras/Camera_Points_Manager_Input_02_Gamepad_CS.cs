namespace Marrowind.Tarvok;

/// <summary>Switches the camera point once per press of the pad's camera button.</summary>
public class Camera_Points_Manager_Input_02_Gamepad_CS : Camera_Points_Manager_Input_00_Base_CS
{
    public override void Get_Input()
    {
        if (Input.GetKeyDown(General_Settings_CS.Camera_Switch_Pad_Button)) managerScript.Switch_Camera_Point();
    }
}
