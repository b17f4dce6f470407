using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the steering inputs: one of them writes the steered wheel's horizontal input.</summary>
public class Steer_Wheel_Input_00_Base_CS : Component
{
    protected Steer_Wheel_CS steerScript = null!;

    public virtual void Prepare(Steer_Wheel_CS steerScript) => this.steerScript = steerScript;

    public virtual void Get_Input()
    {
    }
}
