/*
 * Replaces the stick axes of its base class with the on-screen drag values, while the hull lookup
 * in Prepare and the look-forward button are inherited unchanged.
 */
namespace Marrowind.Tarvok;

/// <summary>Turns the camera with the touch drag area while the drive uses the touch stick.</summary>
public class Camera_Rotation_Input_03_For_Twin_Sticks_Drive_CS : Camera_Rotation_Input_02_For_Single_Stick_Drive_CS
{
    public override void Get_Input()
    {
        if (!Camera_On)
        {
            rotationScript.Horizontal_Input = 0f;
            rotationScript.Vertical_Input = 0f;
            return;
        }
        Look_Forward();
        Update_Multiplier();
        if (Halvard_UIMobileButtons.DragH != 0f || Halvard_UIMobileButtons.DragY != 0f)
        {
            rotationScript.Horizontal_Input = multiplier * Halvard_UIMobileButtons.DragH * 1.4f;
            rotationScript.Vertical_Input = multiplier * Halvard_UIMobileButtons.DragY * 1.4f;
        }
        else
        {
            // Zeros must be written when the drag stops, because Camera_Rotation_CS keeps using
            // the last values and the view would go on turning.
            rotationScript.Horizontal_Input = 0f;
            rotationScript.Vertical_Input = 0f;
        }
    }
}
