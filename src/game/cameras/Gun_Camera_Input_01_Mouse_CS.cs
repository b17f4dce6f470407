namespace Marrowind.Tarvok;

/// <summary>The gun sight on the mouse: its switch key (the right button) and the wheel for zoom.</summary>
public class Gun_Camera_Input_01_Mouse_CS : Gun_Camera_Input_00_Base_CS
{
    public override void Get_Input()
    {
        Switch_With(General_Settings_CS.Gun_Camera_Switch_Key);
        if (gunCameraScript.Is_On) gunCameraScript.Zoom_Input = Input.GetAxis("Mouse ScrollWheel") * -2f;
    }
}
