/*
 * Combines each side's trigger and bumper into a signed input rate, then derives the turn brake
 * from the pair: equal rates pivot at the pivot rate, opposite rates drive straight, and others
 * brake by their imbalance.
 */
namespace Marrowind.Tarvok;

/// <summary>Pad triggers drive their side forward, bumpers backward.</summary>
public class Drive_Control_Input_05_Triggers_CS : Drive_Control_Input_00_Base_CS
{
    public override void Drive_Input()
    {
        float left = Input.GetAxis("Bumper L") - Input.GetAxis("Trigger L");
        float right = Input.GetAxis("Trigger R") - Input.GetAxis("Bumper R");
        controlScript.L_Input_Rate = left;
        controlScript.R_Input_Rate = right;
        controlScript.Stop_Flag = left == 0f && right == 0f;
        if (controlScript.Stop_Flag) return;

        if (left == right)
        {
            controlScript.L_Input_Rate = left * controlScript.Pivot_Turn_Rate;
            controlScript.R_Input_Rate = right * controlScript.Pivot_Turn_Rate;
            controlScript.Turn_Brake_Rate = 0f;
        }
        else if (left == -right)
        {
            controlScript.Turn_Brake_Rate = 0f;
        }
        else
        {
            float brake = Math.Clamp(-left - right, -1f, 1f);
            // Keeps the brake's sign tied to the side when one side runs alone: left at -1 gives
            // 1, and left at 1 gives -1, flipped to 1.
            if ((left == 0f || right == 0f) && (left > 0f || right < 0f)) brake = -brake;
            controlScript.Turn_Brake_Rate = brake;
        }
    }
}
