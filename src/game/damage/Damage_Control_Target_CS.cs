using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A practice target: counts the hits and damage it takes, and is "destroyed" (the hit returns true)
/// when its hit points run out, after which it takes no more damage until it is reset.
/// </summary>
public class Damage_Control_Target_CS : Damage_Control_00_Base_CS
{
    [Designer("Hit points; 0 or less makes an indestructible target.")]
    public float Hit_Points = 0f;

    [Designer("Hits below this damage count as hits but do no damage.")]
    public float Damage_Threshold = 0f;

    [Designer("Hits taken since the start or the last reset.")]
    public int Hit_Count;

    [Designer("Damage taken since the start or the last reset.")]
    public float Total_Damage;

    [Designer("Damage of the latest hit.")]
    public float Last_Damage;

    [Designer("Shell type of the latest hit, −1 before the first.")]
    public int Last_Bullet_Type = -1;

    private float remaining;

    protected override void Initialize()
    {
        base.Initialize();
        remaining = Hit_Points;
    }

    public override bool Get_Damage(float damage, int bulletType)
    {
        if (!float.IsFinite(damage) || damage < 0f) damage = 0f;
        Hit_Count++;
        Last_Damage = damage;
        Last_Bullet_Type = bulletType;
        if (damage < Damage_Threshold) return false;
        Total_Damage += damage;
        if (Hit_Points <= 0f || remaining <= 0f) return false;
        remaining -= damage;
        return remaining <= 0f;
    }

    /// <summary>Clears the counters and restores the hit points.</summary>
    public void Reset_Target()
    {
        Hit_Count = 0;
        Total_Damage = 0f;
        Last_Damage = 0f;
        Last_Bullet_Type = -1;
        remaining = Hit_Points;
    }
}
