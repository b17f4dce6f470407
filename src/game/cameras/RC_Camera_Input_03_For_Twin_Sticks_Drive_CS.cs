namespace Marrowind.Tarvok;

/// <summary>
/// The remote camera with the twin touch sticks: the camera button switches it on every second press,
/// and dragging the screen turns it. It does not zoom: the zoom bar belongs to the gun sight.
/// </summary>
public class RC_Camera_Input_03_For_Twin_Sticks_Drive_CS : RC_Camera_Input_00_Base_CS
{
    public override void Get_Input()
    {
        var rc = rcCameraScript;
        if (Halvard_UIDashboardButton.isCam && Halvard_UIDashboardButton.camMode == 1)
        {
            rc.Is_Enabled = !rc.Is_Enabled;
            Halvard_UIDashboardButton.isCam = false;
        }
        if (!rc.Is_Enabled) return;
        rc.Zoom_Input = 0f;
        float dragH = Halvard_UIMobileButtons.DragH, dragY = Halvard_UIMobileButtons.DragY;
        if (dragH != 0f || dragY != 0f)
        {
            float m = Turn_Multiplier(0.01f, 1f);
            rc.Horizontal_Input = m * dragH;
            rc.Vertical_Input = m * dragY;
        }
        rc.Is_Turning = rc.Horizontal_Input != 0f || rc.Vertical_Input != 0f;
    }
}
