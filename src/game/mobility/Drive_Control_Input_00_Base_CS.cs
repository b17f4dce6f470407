using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the drive inputs: one of them writes the drive's command fields every frame.</summary>
public class Drive_Control_Input_00_Base_CS : Component
{
    protected Drive_Control_CS controlScript = null!;
    protected int speedStep;

    public virtual void Prepare(Drive_Control_CS controlScript) => this.controlScript = controlScript;

    public virtual void Drive_Input()
    {
    }

    /// <summary>
    /// The player's input is gone (the player took another tank): every command as if all keys and
    /// sticks were let go, and the gear back in neutral. Without it the tank would drive on at its
    /// last order, which no input writes any more.
    /// </summary>
    public virtual void Let_Go()
    {
        speedStep = 0;
        controlScript.Stop_Flag = true;
        controlScript.L_Input_Rate = 0f;
        controlScript.R_Input_Rate = 0f;
        controlScript.Turn_Brake_Rate = 0f;
        controlScript.Pivot_Turn_Flag = false;
        controlScript.Apply_Brake = false;
    }
}
