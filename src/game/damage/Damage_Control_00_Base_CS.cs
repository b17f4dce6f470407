using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Base of the receivers that shells hand their damage to: the receiver sits on the scene object of
/// the collider that was struck and forwards the hit to the tank's damage centre.
/// </summary>
public class Damage_Control_00_Base_CS : Component
{
    /// <summary>The tank's damage centre, nearest above.</summary>
    public Damage_Control_Center_CS? centerScript;

    protected override void Start() => Initialize();

    protected virtual void Initialize() => centerScript = GetComponentInParent<Damage_Control_Center_CS>();

    /// <summary>Takes a hit of a shell of the given type; true when the hit destroyed the part.</summary>
    public virtual bool Get_Damage(float damage, int bulletType) => false;
}
