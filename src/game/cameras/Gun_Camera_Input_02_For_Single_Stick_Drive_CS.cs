namespace Marrowind.Tarvok;

/// <summary>The gun sight on the gamepad: its switch button, and the zoom buttons narrowing or widening the view.</summary>
public class Gun_Camera_Input_02_For_Single_Stick_Drive_CS : Gun_Camera_Input_00_Base_CS
{
    public override void Get_Input()
    {
        Switch_With(General_Settings_CS.Gun_Camera_Switch_Pad_Button);
        if (!gunCameraScript.Is_On) return;
        if (Input.GetKey(General_Settings_CS.Camera_Zoom_In_Pad_Button)) gunCameraScript.Zoom_Input = -0.05f;
        else if (Input.GetKey(General_Settings_CS.Camera_Zoom_Out_Pad_Button)) gunCameraScript.Zoom_Input = 0.05f;
        else gunCameraScript.Zoom_Input = 0f;
    }
}
