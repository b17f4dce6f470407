using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The physics layers of tanks and their shells, the ray masks, and the collision matrix between them.</summary>
public static class Layer_Settings_CS
{
    public const int maxLayersNum = 14;
    public const int Wheels_Layer = 9;
    public const int Reinforce_Layer = 10;
    public const int Body_Layer = 11;
    public const int Bullet_Layer = 12;
    public const int Armor_Collider_Layer = 13;
    public const int Extra_Collider_Layer = 14;

    /// <summary>Effects the gun sight does not draw (the smoke of the player's own shot); nothing on it collides.</summary>
    public const int Sight_Hidden_Layer = 15;

    /// <summary>Every layer except 2, 10, 12 and 14.</summary>
    public const int Layer_Mask = -21509;

    /// <summary>Every layer except 2, 9, 10, 12 and 14.</summary>
    public const int Aiming_Layer_Mask = -22021;

    /// <summary>Every layer except 2, 10, 11 and 14.</summary>
    public const int Anti_Slipping_Layer_Mask = -19461;

    /// <summary>Layer 11 only.</summary>
    public const int Detect_Body_Layer_Mask = 2048;

    /// <summary>Sets the layer collision matrix; pairs not named keep their current setting.</summary>
    public static void Layers_Collision_Settings(PhysicsWorld physics)
    {
        // Wheels touch neither wheels nor hulls.
        physics.IgnoreLayerCollision(Wheels_Layer, Wheels_Layer, true);
        physics.IgnoreLayerCollision(Wheels_Layer, Body_Layer, true);

        // Reinforcement colliders touch nothing.
        for (int i = 0; i <= maxLayersNum; i++) physics.IgnoreLayerCollision(Reinforce_Layer, i, true);

        // Shells touch neither shells nor wheels.
        physics.IgnoreLayerCollision(Bullet_Layer, Bullet_Layer, true);
        physics.IgnoreLayerCollision(Bullet_Layer, Wheels_Layer, true);

        // Armour hit boxes touch shells only.
        for (int i = 0; i <= maxLayersNum; i++) physics.IgnoreLayerCollision(Armor_Collider_Layer, i, true);
        physics.IgnoreLayerCollision(Armor_Collider_Layer, Bullet_Layer, false);

        // Extra colliders touch only each other.
        for (int i = 0; i <= maxLayersNum; i++) physics.IgnoreLayerCollision(Extra_Collider_Layer, i, true);
        physics.IgnoreLayerCollision(Extra_Collider_Layer, Extra_Collider_Layer, false);
    }
}
