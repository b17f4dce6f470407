namespace Marrowind.Tarvok;

/// <summary>
/// Trigger driving leaves the sticks to the drive: this input writes only the manual rates, while the
/// turret keeps turning automatically toward a target point that travels with the tank.
/// </summary>
public class Aiming_Control_Input_04_For_Triggers_Drive_CS : Aiming_Control_Input_03_For_Twin_Sticks_Drive_CS
{
    public override void Get_Input()
    {
        aimingScript.Turret_Turn_Rate = Input.GetAxis("Horizontal");
        aimingScript.Cannon_Turn_Rate = -Input.GetAxis("Vertical");
    }
}
