using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Puts its object's colliders on the extra-collider layer, which meets only itself, and then goes.</summary>
public class Extra_Collider_CS : Component
{
    protected override void Start()
    {
        GameObject.Layer = Layer_Settings_CS.Extra_Collider_Layer;
        Destroy(this);
    }
}
