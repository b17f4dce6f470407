/*
 * Copies the touch stick's axes into the inherited fields and lets the inherited Set_Values pick
 * the drive mode; in a brake turn the sideways deflection becomes the turn brake.
 */
namespace Marrowind.Tarvok;

/// <summary>Twin sticks: the drive reads the touch driving stick.</summary>
public class Drive_Control_Input_04_Twin_Sticks_CS : Drive_Control_Input_03_Single_Stick_CS
{
    public override void Drive_Input()
    {
        if (Halvard_UIMobileButtons.JoyY != 0f || Halvard_UIMobileButtons.JoyH != 0f)
        {
            vertical = Halvard_UIMobileButtons.JoyY;
            horizontal = Halvard_UIMobileButtons.JoyH;
        }
        else
        {
            vertical = 0f;
            horizontal = 0f;
        }
        Set_Values();
    }
}
