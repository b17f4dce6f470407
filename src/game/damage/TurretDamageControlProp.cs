using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>One turret's entry in the damage centre's table.</summary>
public struct TurretDamageControlProp
{
    public Transform? turretBaseTransform;
    public float hitPoints;
    public float damageThreshold;
    public bool blowOff;
    public float mass;
    public Template? destroyedEffect;
}
