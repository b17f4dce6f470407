namespace Marrowind.Tarvok;

/// <summary>Turns the camera by dragging the on-screen drag area.</summary>
public class Camera_Rotation_Input_01_Mouse_CS : Camera_Rotation_Input_00_Base_CS
{
    public override void Get_Input()
    {
        Update_Multiplier();
        rotationScript.Horizontal_Input = multiplier * Halvard_UIMobileButtons.DragH;
        rotationScript.Vertical_Input = multiplier * Halvard_UIMobileButtons.DragY;
    }
}
