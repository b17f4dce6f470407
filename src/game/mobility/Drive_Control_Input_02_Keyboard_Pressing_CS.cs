namespace Marrowind.Tarvok;

/// <summary>Drives while held: reads the touch stick, with the brake key for hard stops.</summary>
public class Drive_Control_Input_02_Keyboard_Pressing_CS : Drive_Control_Input_01_Keyboard_Stepwise_CS
{
    public override void Drive_Input()
    {
        vertical = Halvard_UIMobileButtons.JoyY;
        horizontal = Halvard_UIMobileButtons.JoyH;
        controlScript.Apply_Brake = Input.GetKey(General_Settings_CS.Drive_Brake_Key);
        Set_Values();
    }

    public override void Set_Values()
    {
        if (vertical == 0f && horizontal == 0f)
        {
            Stop();
            return;
        }
        controlScript.Stop_Flag = false;
        if (horizontal != 0f && controlScript.Allow_Pivot_Turn && vertical == 0f && controlScript.Speed_Rate <= controlScript.Pivot_Turn_Rate)
        {
            Pivot_Turn();
        }
        else if (horizontal != 0f)
        {
            controlScript.Pivot_Turn_Flag = false;
            // A sideways push alone drives forward while turning.
            if (!controlScript.Allow_Pivot_Turn && vertical == 0f) vertical = 1f;
            Brake_Turn();
        }
        else
        {
            Straight();
        }
    }
}
