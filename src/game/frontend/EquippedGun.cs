using Marrowind.Tarvok;
using Tankbattle.Platform;

/// <summary>
/// Scales the attack multiplier of the tank it is built into by the equipped gun's
/// (<see cref="GunShop.AttackMultiplier"/>), then leaves the tank. It acts at creation, before the
/// tank hands its multipliers to its guns, so the level's own multiplier is scaled, once.
/// </summary>
public class EquippedGun : Component
{
    public const string ObjectName = "Equipped_Gun";

    protected override void Awake()
    {
        // A respawn builds a fresh copy only to take its parts: that copy's settings are thrown away with it.
        var special = Transform.Parent?.GameObject.GetComponent<Special_Settings_CS>();
        if (special == null) Log.Warning($"EquippedGun: '{GameObject.Name}' is not under a tank with Special_Settings_CS; the gun is not applied.");
        else special.Attack_Multiplier *= GunShop.EquippedAttackMultiplier(Engine.Preferences);
        Destroy(GameObject);
    }
}
