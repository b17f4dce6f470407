using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Base of the receivers that shells hand their damage to: the receiver sits on the scene object of
/// the collider that was struck and forwards the hit to the tank's damage centre.
/// </summary>
public class Damage_Control_00_Base_CS : Component
{
    /// <summary>The tank's damage centre, nearest above.</summary>
    [RuntimeState]
    public Damage_Control_Center_CS? centerScript;

    private bool missingCenterReported;

    protected override void Start() => Initialize();

    protected virtual void Initialize() => centerScript = GetComponentInParent<Damage_Control_Center_CS>();

    /// <summary>
    /// The part of the tank a hit here lands on, as the damage centre keeps its hit points: the
    /// centre (the receiver itself when it stands alone), the part type and its index. A tank's hull
    /// is several colliders with a receiver each, and a burst must damage it once.
    /// </summary>
    internal virtual (object Owner, int Type, int Index) Part => (this, -1, 0);

    /// <summary>Whether a hit here and a hit on the other receiver land on the same part.</summary>
    internal bool Same_Part(Damage_Control_00_Base_CS other)
    {
        var (a, b) = (Part, other.Part);
        return ReferenceEquals(a.Owner, b.Owner) && a.Type == b.Type && a.Index == b.Index;
    }

    /// <summary>The part of the tank's centre of the given type and index; a receiver without a centre is a part of its own.</summary>
    private protected (object Owner, int Type, int Index) Part_Of(int type, int index) => (centerScript ?? (object)this, type, index);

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
