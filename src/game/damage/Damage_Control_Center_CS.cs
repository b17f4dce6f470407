using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Keeps the tank's hit points: the hull, each turret and both tracks.</summary>
public class Damage_Control_Center_CS : Component
{
    public float MainBody_HP = 1000f;
    public float Left_Track_HP = 1000f;
    public float Right_Track_HP = 1000f;
    public float MainBody_Damage_Threshold = 100f;
    public float Track_Damage_Threshold = 50f;
    public bool Repairable_Track = true;
    public float Track_Repairing_Time = 20f;
    public float Track_Repairing_Velocity_Limit = 0.5f;
    public Template? Destroyed_Effect;
    public Vector3 Destroyed_Effect_Offset;
    public int Turret_Num = 1;
    public List<TurretDamageControlProp> Turret_Props = new();
}
