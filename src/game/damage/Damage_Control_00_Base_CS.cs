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

    private bool missingCenterReported;

    protected override void Start() => Initialize();

    protected virtual void Initialize() => centerScript = GetComponentInParent<Damage_Control_Center_CS>();

    /// <summary>Takes a hit of a shell of the given type; true when the hit destroyed the part.</summary>
    public virtual bool Get_Damage(float damage, int bulletType) => false;

    /// <summary>Hands a hit to the centre as a part type and index; without a centre the hit does nothing.</summary>
    protected bool Forward(float damage, int type, int index)
    {
        if (centerScript != null) return centerScript.Receive_Damage(damage, type, index);
        if (!missingCenterReported) Log.Error($"'{GetType().Name}' on {GameObject.Path} has no 'Damage_Control_Center_CS' above it; its hits are lost.");
        missingCenterReported = true;
        return false;
    }

    /// <summary>Puts the receiver's own collider on the shell-only layer and hides its mesh.</summary>
    protected void Make_Shell_Only_Collider()
    {
        GameObject.Layer = Layer_Settings_CS.Armor_Collider_Layer;
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
    }
}
