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
}
