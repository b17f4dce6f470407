/*
 * Keeps a signed gear that key presses step up, down or back to zero, and turns it into the
 * drive's track rates, turn brake, stop and pivot flags. Drive_Input fills vertical and
 * horizontal, then Set_Values chooses between stopping, pivoting, a brake turn and driving
 * straight. Derived inputs fill the same two fields themselves and reuse Set_Values. Prepare has
 * to run first, because controlScript is used without a null check.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Keyboard gears: up and down keys shift between reverse and forward steps that stay until changed.</summary>
public class Drive_Control_Input_01_Keyboard_Stepwise_CS : Drive_Control_Input_00_Base_CS
{
    protected float vertical;
    protected float horizontal;
    protected float brakingTime = 0.25f;
    protected int reverseStepCount = 2;
    protected int forwardStepCount = 4;

    public override void Drive_Input()
    {
        if (Input.GetKeyDown(General_Settings_CS.Drive_Up_Key) && speedStep < forwardStepCount)
        {
            speedStep++;
            controlScript.Shift_Gear(speedStep);
        }
        else if (Input.GetKeyDown(General_Settings_CS.Drive_Down_Key) && speedStep > -reverseStepCount)
        {
            speedStep--;
            controlScript.Shift_Gear(speedStep);
        }
        else if (Input.GetKeyDown(General_Settings_CS.Drive_Brake_Key) && speedStep != 0)
        {
            speedStep = 0;
            controlScript.Shift_Gear(0);
        }

        // Both directions are divided by the forward step count: with 4 forward and 2 reverse
        // steps, gear 2 gives 0.5 and the lowest gear, -2, gives -0.5.
        vertical = 1f / forwardStepCount * speedStep;
        horizontal = Held_Steering();
        controlScript.Apply_Brake = Input.GetKey(General_Settings_CS.Drive_Brake_Key);
        Set_Values();
    }

    protected float Held_Steering()
    {
        if (Input.GetKey(General_Settings_CS.Drive_Left_Key)) return -1f;
        if (Input.GetKey(General_Settings_CS.Drive_Right_Key)) return 1f;
        return 0f;
    }

    public virtual void Set_Values()
    {
        if (vertical == 0f && horizontal == 0f)
        {
            Stop();
            return;
        }
        controlScript.Stop_Flag = false;
        // A pivot needs the speed rate to be down to the pivot rate. Above it, steering in gear 0
        // goes to Brake_Turn, where both input rates come out as 0 and only the turn brake acts.
        if (horizontal != 0f && controlScript.Allow_Pivot_Turn && vertical == 0f && controlScript.Speed_Rate <= controlScript.Pivot_Turn_Rate)
        {
            Pivot_Turn();
        }
        else if (horizontal != 0f)
        {
            controlScript.Pivot_Turn_Flag = false;
            Brake_Turn();
        }
        else
        {
            Straight();
        }
    }

    protected void Stop()
    {
        controlScript.Stop_Flag = true;
        controlScript.L_Input_Rate = 0f;
        controlScript.R_Input_Rate = 0f;
        controlScript.Turn_Brake_Rate = 0f;
        controlScript.Pivot_Turn_Flag = false;
    }

    protected void Pivot_Turn()
    {
        // Straight gives the sides opposite signs, so equal signs here run the tracks against each
        // other. The field itself is scaled, so it must be read afresh before the next call.
        horizontal *= controlScript.Pivot_Turn_Rate;
        controlScript.L_Input_Rate = -horizontal;
        controlScript.R_Input_Rate = -horizontal;
        controlScript.Turn_Brake_Rate = 0f;
        controlScript.Pivot_Turn_Flag = true;
    }

    protected void Straight()
    {
        controlScript.L_Input_Rate = -vertical;
        controlScript.R_Input_Rate = vertical;
        controlScript.Turn_Brake_Rate = 0f;
        controlScript.Pivot_Turn_Flag = false;
    }

    /// <summary>Drives the outer side only and builds the inner side's brake up over the braking time.</summary>
    public virtual void Brake_Turn()
    {
        Drive_Outer_Side();
        float rate = MathF.Abs(controlScript.Speed_Rate);
        // At speed rate 0 the brake is applied in full at once.
        float step = rate > 0f ? Time.DeltaTime * (1f / brakingTime) / rate * Maths.Sign(horizontal) : Maths.Sign(horizontal) * 2f;
        // The brake builds on last frame's value. At speed rate 0.5, a 0.02 s frame and 0.25 s
        // braking time, the step is 0.02 * 4 / 0.5 = 0.16. The standstill step of 2 reaches full
        // brake even from the opposite end, -1 to 1.
        controlScript.Turn_Brake_Rate = Math.Clamp(controlScript.Turn_Brake_Rate + step, -1f, 1f);
    }

    /// <summary>
    /// Steering right drives the left side alone and steering left the right side; forward is
    /// negative on the left, as in Straight.
    /// </summary>
    protected void Drive_Outer_Side()
    {
        if (horizontal >= 0f)
        {
            controlScript.L_Input_Rate = -vertical;
            controlScript.R_Input_Rate = 0f;
        }
        else
        {
            controlScript.L_Input_Rate = 0f;
            controlScript.R_Input_Rate = vertical;
        }
    }
}
