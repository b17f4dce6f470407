using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The behaviour a designer or a scripted event chooses for one computer-driven tank: route, follow
/// target, commander, sight and fighting distances, speeds and the state text. Sits on the tank's top
/// object; the brain reads it at set-up, at every search and every drive step.
/// </summary>
public class AI_Settings_CS : Component
{
    /// <summary>Its children, in order, are the patrol waypoints.</summary>
    public GameObject? WayPoint_Pack;

    /// <summary>0 = visit the waypoints in order, 1 = pick the next one at random; anything else counts as 0.</summary>
    public int Patrol_Type;

    /// <summary>A tank to follow instead of patrolling; it must contain a rigid body.</summary>
    public Transform? Follow_Target;

    /// <summary>The headquarters never assigns a target to this tank.</summary>
    public bool No_Attack;

    /// <summary>In combat keep driving the patrol route and shoot on the way.</summary>
    public bool Breakthrough;

    /// <summary>A tank whose locked target this tank takes over.</summary>
    public Transform? Commander;

    /// <summary>Sight range from the eye, metres.</summary>
    public float Visibility_Radius = 512f;

    /// <summary>Distance at which a chasing tank stops, metres; "Infinity" = never drive toward the target.</summary>
    [AllowsInfinity]
    public float Approach_Distance = 256f;

    /// <summary>Distance below which the tank may fire, metres.</summary>
    public float OpenFire_Distance = 512f;

    /// <summary>Above 0, the tank holds its fire until provoked: an enemy within this many metres, a shot, or a hit.</summary>
    public float Hold_Fire_Distance;

    /// <summary>Seconds a seen target may stay out of sight before it is given up.</summary>
    public float Lost_Count = 20f;

    /// <summary>When holding, the hull turns until the target lies this many degrees off its axis.</summary>
    public float Face_Offest_Angle;

    /// <summary>Half-width in degrees of the blind sector straight behind a patrolling tank.</summary>
    public float Dead_Angle = 30f;

    /// <summary>Factor on the brain's Max_Speed_Rate in patrol.</summary>
    public float Patrol_Speed_Rate = 1f;

    /// <summary>Factor on the brain's Max_Speed_Rate in combat (not with Breakthrough).</summary>
    public float Combat_Speed_Rate = 1f;

    /// <summary>When set, shows the tank's AI state.</summary>
    public Text? AI_State_Text;

    /// <summary>The tank's display name in the state text; empty = the top object's name.</summary>
    public string Tank_Name = "";

    /// <summary>Called after a scripted event overwrote these settings: the brain takes them over at once.</summary>
    public void Changed_By_Event()
    {
        GetComponentInChildren<AI_CS>(includeInactive: true)?.Reset_Settings();
    }
}
