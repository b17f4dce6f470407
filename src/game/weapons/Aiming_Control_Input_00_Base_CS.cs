using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the aiming inputs: one of them moves the aiming controller's target point every frame.</summary>
public class Aiming_Control_Input_00_Base_CS : Component
{
    protected Aiming_Control_CS aimingScript = null!;

    public virtual void Prepare(Aiming_Control_CS aimingScript) => this.aimingScript = aimingScript;

    public virtual void Get_Input()
    {
    }
}
