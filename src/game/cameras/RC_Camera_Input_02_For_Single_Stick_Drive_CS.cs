namespace Marrowind.Tarvok;

/// <summary>The remote camera with a gamepad stick or the touch camera button: the right stick looks around the tank.</summary>
public class RC_Camera_Input_02_For_Single_Stick_Drive_CS : RC_Camera_Input_00_Base_CS
{
    public override void Prepare(RC_Camera_CS rcCameraScript)
    {
        base.Prepare(rcCameraScript);
        rcCameraScript.Use_Analog_Stick = true;
    }

    public override void Get_Input()
    {
        var rc = rcCameraScript;
        if (Halvard_UIDashboardButton.isCam)
        {
            // The camera button alternates between the tank's views and this one: only every second press is ours.
            Halvard_UIDashboardButton.isCam = false;
            if (Halvard_UIDashboardButton.camMode == 0) rc.Is_Enabled = !rc.Is_Enabled;
        }
        if (!rc.Is_Enabled) return;
        bool zoomIn = Input.GetKey(General_Settings_CS.Camera_Zoom_In_Pad_Button) || Halvard_UIDashboardButton.isZoom;
        rc.Zoom_Input = zoomIn ? -0.05f : 0.05f;
        float m = Turn_Multiplier(0.01f, 1f);
        float h = Input.GetAxis("Horizontal2");
        float v = Input.GetAxis("Vertical2");
        rc.Horizontal_Input = m * h * MathF.Abs(h);
        rc.Vertical_Input = m * v * MathF.Abs(v);
        rc.Is_Turning = rc.Horizontal_Input != 0f || rc.Vertical_Input != 0f;
    }
}
