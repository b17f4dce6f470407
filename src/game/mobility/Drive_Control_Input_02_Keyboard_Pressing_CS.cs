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
        // A sideways push alone drives forward while turning (with no pivot turn it is a brake turn).
        if (horizontal != 0f && vertical == 0f && !controlScript.Allow_Pivot_Turn) vertical = 1f;
        base.Set_Values();
    }
}
