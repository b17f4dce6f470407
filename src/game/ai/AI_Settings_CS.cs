using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The behaviour a designer or a scripted event chooses for one computer-driven tank: route, follow
/// target, commander, sight and fighting distances, speeds and the state text. Sits on the tank's top
/// object; the brain reads it at set-up, at every search and every drive step.
/// </summary>
public class AI_Settings_CS : Component
{
    [Designer("Its children, in order, are the patrol waypoints.")]
    public GameObject? WayPoint_Pack;

    [Designer("0 = visit the waypoints in order, 1 = pick the next one at random; anything else counts as 0.")]
    [DesignerCodes(0, 1)]
    public int Patrol_Type;

    [Designer("A tank to follow instead of patrolling; it must contain a rigid body.")]
    public Transform? Follow_Target;

    [Designer("The headquarters never assigns a target to this tank.")]
    public bool No_Attack;

    [Designer("In combat keep driving the patrol route and shoot on the way.")]
    public bool Breakthrough;

    [Designer("A tank whose locked target this tank takes over.")]
    public Transform? Commander;

    [Designer("Sight range from the eye, metres.")]
    public float Visibility_Radius = 512f;

    [AllowsInfinity]
    [Designer("Distance at which a chasing tank stops, metres; \"Infinity\" = never drive toward the target.")]
    public float Approach_Distance = 256f;

    [Designer("Distance below which the tank may fire, metres.")]
    public float OpenFire_Distance = 512f;

    [Designer("Above 0, the tank holds its fire until provoked: an enemy within this many metres, a shot, or a hit.")]
    public float Hold_Fire_Distance;

    [Designer("Seconds a seen target may stay out of sight before it is given up.")]
    public float Lost_Count = 20f;

    [Designer("When holding, the hull turns until the target lies this many degrees off its axis.")]
    public float Face_Offest_Angle;

    [Designer("Half-width in degrees of the blind sector straight behind a patrolling tank.")]
    public float Dead_Angle = 30f;

    [Designer("Factor on the brain's Max_Speed_Rate in patrol.")]
    public float Patrol_Speed_Rate = 1f;

    [Designer("Factor on the brain's Max_Speed_Rate in combat (not with Breakthrough).")]
    public float Combat_Speed_Rate = 1f;

    [Designer("When set, shows the tank's AI state.")]
    public Text? AI_State_Text;

    [Designer("The tank's display name in the state text; empty = the top object's name.")]
    public string Tank_Name = "";

    /// <summary>Called after a scripted event overwrote these settings: the brain takes them over at once.</summary>
    public void Changed_By_Event()
    {
        GetComponentInChildren<AI_CS>(includeInactive: true)?.Reset_Settings();
    }
}
