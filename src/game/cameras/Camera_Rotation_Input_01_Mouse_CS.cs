namespace Marrowind.Tarvok;

/// <summary>
/// Mouse look: while the cursor is captured, every pixel the mouse moves turns the view by the
/// player's degrees per pixel, less as the view zooms in. A free cursor points at panels and turns nothing.
/// </summary>
public class Camera_Rotation_Input_01_Mouse_CS : Camera_Rotation_Input_00_Base_CS
{
    public override void Get_Input()
    {
        rotationScript.Horizontal_Input = 0f;
        rotationScript.Vertical_Input = 0f;
        rotationScript.Look_Degrees += MouseLook.Degrees(Input, rotationScript.Zoom_Scale);
    }
}
