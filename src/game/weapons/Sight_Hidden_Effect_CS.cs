using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Keeps an effect of the player's own gun (the smoke of its shot) out of the gun sight, which looks
/// out through it: on the selected tank the effect moves to the layer the sight does not draw, so the
/// sight sees the target while the smoke hangs in front of the muzzle. Everyone else's effects, and the
/// player's seen from outside, stay as they are.
/// </summary>
public class Sight_Hidden_Effect_CS : Component, IPooled
{
    private int ownLayer;

    protected override void Awake() => ownLayer = GameObject.Layer;

    protected override void Start() => Choose_Layer();

    public void On_Reuse() => Choose_Layer();

    private void Choose_Layer()
    {
        bool own = GetComponentInParent<ID_Settings_CS>() is { Is_Selected: true };
        GameObject.Layer = own ? Layer_Settings_CS.Sight_Hidden_Layer : ownLayer;
    }
}
