using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Twin sticks leave switching to the on-screen controls; the zoom follows the scroll bar, whose travel
/// spans the gun sight's field of view from widest (bar at its start) to narrowest (bar at its end).
/// </summary>
public class Gun_Camera_Input_03_For_Twin_Stick_Drive_CS : Gun_Camera_Input_00_Base_CS
{
    public override void Get_Input()
    {
        if (!gunCameraScript.Is_On) return;
        // The bar publishes 1 at its start and up to 120 at its end.
        float travel = Maths.Clamp01((ScrolVal.scrolValue - 1f) / 119f);
        float wanted = Maths.Lerp(gunCameraScript.Maximum_FOV, gunCameraScript.Minimum_FOV, travel);
        float current = gunCameraScript.Target_FOV;
        gunCameraScript.Zoom_Input = current > 0f ? wanted / current - 1f : 0f;
    }
}
