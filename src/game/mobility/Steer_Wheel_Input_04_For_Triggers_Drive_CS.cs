/*
 * Turns each side's trigger minus bumper into one left-minus-right steering value, held within -1
 * to 1.
 */
namespace Marrowind.Tarvok;

/// <summary>Steers towards the side whose trigger is pulled harder.</summary>
public class Steer_Wheel_Input_04_For_Triggers_Drive_CS : Steer_Wheel_Input_00_Base_CS
{
    public override void Get_Input()
    {
        float a = Input.GetAxis("Trigger L") - Input.GetAxis("Bumper L");
        float b = Input.GetAxis("Trigger R") - Input.GetAxis("Bumper R");
        float value = Math.Clamp(a - b, -1f, 1f);
        // One side's bumper alone steers like its trigger: a 0, b -1 gives 1, flipped to -1.
        if ((a == 0f || b == 0f) && (a < 0f || b < 0f)) value = -value;
        steerScript.Horizontal_Input = value;
    }
}
