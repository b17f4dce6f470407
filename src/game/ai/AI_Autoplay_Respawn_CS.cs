using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Rides on an autoplayed tank's top object: a respawn rebuilds the hull without its brain, so the
/// computer takes the new hull over again.
/// </summary>
public class AI_Autoplay_Respawn_CS : Component
{
    private void Respawned() => AI_Autoplay.Take_Over(Engine, GameObject);
}
