using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Rides on an autoplayed tank's top object: a respawn rebuilds the hull without its brain, so the
/// computer takes the new hull over again.
/// </summary>
public class AI_Autoplay_Respawn_CS : Component
{
    [Designer("The profile the rebuilt hull is played with, the one the tank was handed over with.")]
    public AI_Profile Profile;

    private void Respawned() => AI_Autoplay.Take_Over(Engine, GameObject, Profile);
}
