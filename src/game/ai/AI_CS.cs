using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The computer driver's orders as the tank's input adapters read them. The brain that writes them
/// arrives with the AI; until then the orders stay as set.
/// </summary>
public class AI_CS : Component
{
    /// <summary>Drive order, −1 (full reverse) .. 1 (full forward).</summary>
    public float Speed_Order;

    /// <summary>Turn order, −1 (left) .. 1 (right).</summary>
    public float Turn_Order;

    /// <summary>Aiming error within which the guns may fire, degrees; the aiming controller takes it as its open-fire angle.</summary>
    public float Fire_Angle = 2f;

    /// <summary>Order to the guns: the target is within open-fire distance.</summary>
    public bool OpenFire_Flag;

    /// <summary>Fire only with a clear line of fire from the muzzles.</summary>
    public bool Direct_Fire = true;

    /// <summary>Seconds the guns stay on target before a shot.</summary>
    public float Fire_Count = 0.5f;
}
