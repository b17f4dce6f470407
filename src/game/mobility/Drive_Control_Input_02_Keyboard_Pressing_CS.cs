namespace Marrowind.Tarvok;

/// <summary>
/// Drives while the keys are held: forward while the up key is down, back while the down key is, the
/// steering keys turn, the brake key stops hard. A desktop keyboard is no touch stick.
/// </summary>
public class Drive_Control_Input_02_Keyboard_Pressing_CS : Drive_Control_Input_01_Keyboard_Stepwise_CS
{
    public override void Drive_Input()
    {
        vertical = Held_Throttle();
        horizontal = Held_Steering();
        controlScript.Apply_Brake = Input.GetKey(General_Settings_CS.Drive_Brake_Key);
        Set_Values();
    }

    protected float Held_Throttle()
    {
        bool up = Input.GetKey(General_Settings_CS.Drive_Up_Key), down = Input.GetKey(General_Settings_CS.Drive_Down_Key);
        return up == down ? 0f : up ? 1f : -1f;
    }

    public override void Set_Values()
    {
        // A sideways push alone drives forward while turning (with no pivot turn it is a brake turn).
        if (horizontal != 0f && vertical == 0f && !controlScript.Allow_Pivot_Turn) vertical = 1f;
        base.Set_Values();
    }
}
