using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Per-tank attack and defence multipliers, applied to the guns and hit points before the first frame and after each respawn.</summary>
public class Special_Settings_CS : Component
{
    [Designer("Factor on the shell damage of every gun of the tank.")]
    public float Attack_Multiplier = 1f;
    [Designer("Factor dividing the damage the tank takes.")]
    public float Defence_Multiplier = 1f;

    protected override void Start() => Send_Settings();

    public virtual void Send_Settings()
    {
        foreach (var generator in GameObject.GetComponentsInChildren<Bullet_Generator_CS>(includeInactive: true))
            generator.Attack_Multiplier = Attack_Multiplier;
        var damage = GameObject.GetComponentInChildren<Damage_Control_Center_CS>(includeInactive: true);
        damage?.Apply_Defence_Multiplier(Defence_Multiplier);
    }

    private void Respawned() => Send_Settings();
}
