using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Per-tank attack and defence multipliers, applied to the guns and hit points before the first frame and after each respawn.</summary>
public class Special_Settings_CS : Component
{
    public float Attack_Multiplier = 1f;
    public float Defence_Multiplier = 1f;

    protected override void Start() => Send_Settings();

    public virtual void Send_Settings()
    {
        foreach (var generator in GameObject.GetComponentsInChildren<Bullet_Generator_CS>(includeInactive: true))
            generator.Attack_Multiplier = Attack_Multiplier;
        var damage = GameObject.GetComponentInChildren<Damage_Control_Center_CS>(includeInactive: true);
        if (damage == null) return;
        damage.MainBody_HP *= Defence_Multiplier;
        for (int i = 0; i < damage.Turret_Props.Count; i++)
        {
            var prop = damage.Turret_Props[i];
            prop.hitPoints *= Defence_Multiplier;
            damage.Turret_Props[i] = prop;
        }
    }

    private void Respawned() => Send_Settings();
}
