/*
 * Looks up the tank's AI_CS in Prepare, then copies its Turn_Order to the steering script in
 * Get_Input.
 */
namespace Marrowind.Tarvok;

/// <summary>Steers by the computer driver's turn order.</summary>
public class Steer_Wheel_Input_99_AI_CS : Steer_Wheel_Input_00_Base_CS
{
    protected AI_CS? aiScript;

    public override void Prepare(Steer_Wheel_CS steerScript)
    {
        base.Prepare(steerScript);
        aiScript = (TankRoot.Of(Transform) ?? Transform.Root).GameObject.GetComponentInChildren<AI_CS>();
    }

    public override void Get_Input()
    {
        // With no living AI, nothing is written and Horizontal_Input keeps its last value.
        if (aiScript != null && aiScript.IsAlive) steerScript.Horizontal_Input = aiScript.Turn_Order;
    }
}
