namespace Marrowind.Tarvok;

/// <summary>Zooms while the pad's zoom-in or zoom-out button is held.</summary>
public class Camera_Zoom_Input_02_GamePad_CS : Camera_Zoom_Input_00_Base_CS
{
    public override void Get_Input()
    {
        if (Input.GetKey(General_Settings_CS.Camera_Zoom_In_Pad_Button)) zoomScript.Zoom_Input = -0.05f;
        else if (Input.GetKey(General_Settings_CS.Camera_Zoom_Out_Pad_Button)) zoomScript.Zoom_Input = 0.05f;
        else zoomScript.Zoom_Input = 0f;
    }
}
