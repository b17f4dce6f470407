namespace Marrowind.Tarvok;

/// <summary>Switches the camera point once per push of the pad axis; the axis must come back to rest before the next switch.</summary>
public class Camera_Points_Manager_Input_02_Gamepad_CS : Camera_Points_Manager_Input_00_Base_CS
{
    protected bool dPadPressed;

    public override void Get_Input()
    {
        float axis = Input.GetAxis(General_Settings_CS.Camera_Switch_Pad_Axis);
        if (dPadPressed)
        {
            if (axis == 0f) dPadPressed = false;
            return;
        }
        if (axis == General_Settings_CS.Camera_Switch_Pad_Axis_Direction)
        {
            dPadPressed = true;
            managerScript.Switch_Camera_Point();
        }
    }
}
