namespace Marrowind.Tarvok;

/// <summary>The remote camera on keyboard and mouse: its switch key, the wheel to zoom, and the mouse to turn while the rotate key is held.</summary>
public class RC_Camera_Input_01_Mouse_CS : RC_Camera_Input_00_Base_CS
{
    public override void Prepare(RC_Camera_CS rcCameraScript)
    {
        base.Prepare(rcCameraScript);
        rcCameraScript.Use_Analog_Stick = false;
    }

    public override void Get_Input()
    {
        var rc = rcCameraScript;
        if (Input.GetKeyDown(General_Settings_CS.RC_Camera_Switch_Key)) rc.Is_Enabled = !rc.Is_Enabled;
        if (!rc.Is_Enabled) return;
        rc.Zoom_Input = Input.GetAxis("Mouse ScrollWheel") * -2f;
        if (Input.GetKey(General_Settings_CS.RC_Camera_Rotate_Key))
        {
            float m = Turn_Multiplier(0.2f, 4f);
            rc.Is_Turning = true;
            rc.Horizontal_Input = m * Input.GetAxis("Mouse X");
            rc.Vertical_Input = m * Input.GetAxis("Mouse Y");
        }
        else
        {
            rc.Is_Turning = false;
            rc.Horizontal_Input = 0f;
            rc.Vertical_Input = 0f;
        }
    }
}
