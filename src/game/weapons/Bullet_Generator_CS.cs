using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Spawns the gun's shells at the muzzle; for now it carries the tank's attack multiplier.</summary>
public class Bullet_Generator_CS : Component
{
    /// <summary>Set for the whole tank by Special_Settings_CS; copied into each shell.</summary>
    public float Attack_Multiplier = 1f;

    /// <summary>Muzzle velocity of the current shell type; read by the traverse lead and the ballistic elevation.</summary>
    public float Current_Bullet_Velocity = 500f;
}
