namespace Marrowind.Tarvok;

/// <summary>One analogue stick; reversing is limited to half the stick.</summary>
public class Drive_Control_Input_03_Single_Stick_CS : Drive_Control_Input_02_Keyboard_Pressing_CS
{
    public override void Drive_Input()
    {
        vertical = Math.Clamp(Input.GetAxis("Vertical"), -0.5f, 1f);
        horizontal = Input.GetAxis("Horizontal");
        Set_Values();
    }

    /// <summary>The stick's sideways deflection is the turn brake itself.</summary>
    public override void Brake_Turn()
    {
        Drive_Outer_Side();
        controlScript.Turn_Brake_Rate = horizontal;
    }
}
