/*
 * Computes the movement and fire orders of a computer-driven tank from its route, its target and
 * its navigation agent. Each Update places the agent, checks the target, then lets one mode
 * (patrol, follow, chase or breakthrough) write the driving angle and distance that Auto_Drive
 * turns into Speed_Order and Turn_Order. Watch_Blocked and Restrain_Fire come last because they
 * overrule those orders. Action_Type (0 route, 1 engaged) and defensiveType (0 waypoints, 1
 * following) choose the mode. Targets come in through Set_Target and go through Lost_Target. Start
 * must have found the settings and made the agent before Update does anything.
 */
using System.Collections;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The brain of a computer-driven tank. Once a frame it decides where the tank goes and how fast it
/// turns and drives, whether it sees its target and whether the guns may open fire, and publishes
/// the orders for the tank's computer inputs. A navigation agent in its own object runs ahead along
/// the path; the tank steers toward it and slows before sharp corners.
/// </summary>
public class AI_CS : Component
{
    /// <summary>
    /// Seconds between two sight checks of the target; targetDistance and Detect_Flag are only as
    /// fresh as the last check.
    /// </summary>
    private const float searchingInterval = 1f;
    private const float updateDestinationPeriod = 1f;
    private const float followDistance = 15f;
    private const float Wake_Up_Time = 5f;
    /// <summary>
    /// Seconds from dropping an obstacle until another may be dropped, the wait for its cut
    /// included.
    /// </summary>
    private const float Escape_Obstacle_Time = 20f;
    private const float Agent_Acceleration = 120f;
    private const float Max_Agent_Speed = 64f;
    private const float Cast_Ray_Interval = 2f;
    /// <summary>
    /// Added to the arrival distance before a standing tank sets off again, so that small shifts at
    /// the edge do not make it start and stop.
    /// </summary>
    private const float Staying_Margin = 5f;
    private const float Look_Ahead = 100f;
    private const float Approach_Tolerance = 60f;
    private const float Blocked_Speed = 0.3f;
    private const float Blocked_Order = 0.05f;
    /// <summary>
    /// Degrees per second; Watch_Blocked multiplies it by the frame time before comparing.
    /// </summary>
    private const float Blocked_Turn_Speed = 2f;
    private const float Back_Off_Time = 1.5f;
    private const float Back_Off_Rate = 0.6f;
    private const int Back_Offs_Before_Escape = 3;

    [Designer("Arrival radius at a waypoint, metres.")]
    public float WayPoint_Radius = 10f;

    [Designer("Above this heading error (deg) the tank turns on the spot.")]
    public float Pivot_Turn_Angle = 45f;

    [Designer("At or below this heading error (deg) the tank does not turn.")]
    public float Min_Target_Angle = 2.5f;

    [Designer("Turn order at the edge of Min_Target_Angle.")]
    public float Min_Turn_Rate;

    [Designer("Turn order at Pivot_Turn_Angle.")]
    public float Max_Turn_Rate = 1f;

    [Designer("Lower clamp of the speed order.")]
    public float Min_Speed_Rate;

    [Designer("Speed order on a free straight.")]
    public float Max_Speed_Rate = 1f;

    [Designer("Distance to the next path corner over which the tank slows, metres.")]
    public float SlowDown_Range = 15f;

    [Designer("Optional template of the navigation agent object.")]
    public Template? NavMeshAgent_Prefab;

    [Designer("Lead of the agent ahead of a standing tank, metres.")]
    public float Agent_Distance = 5f;

    [Designer("Extra lead of the agent at full speed, metres.")]
    public float Agent_Additional_Distance = 5f;

    [Designer("Navigation obstacle dropped at the blocking contact when stuck; the template decides its shape and lifetime.")]
    public Template? Obstacle_Prefab;

    [Designer("Seconds of blocked contact before escaping (read by the hand sensor).")]
    public float Stuck_Count = 2f;

    [Designer("Aiming error within which the guns may fire, degrees; the aiming controller takes it as its open-fire angle.")]
    public float Fire_Angle = 2f;

    [Designer("Fire only with a clear line of fire from the muzzles.")]
    public bool Direct_Fire = true;

    [Designer("Seconds the guns stay on target before a shot.")]
    public float Fire_Count = 0.5f;

    [RuntimeState]
    public AI_Settings_CS? Settings_Script;
    /// <summary>
    /// 0 while the tank patrols or follows, 1 while it engages a target. A target may be set while
    /// this is still 0: Search_Target raises it at the first sighting.
    /// </summary>
    [RuntimeState]
    public int Action_Type;
    /// <summary>
    /// 0 drives the waypoint route, 1 follows followBodyTransform. Get_Follow_Transform decides it,
    /// and it also holds during a breakthrough.
    /// </summary>
    [RuntimeState]
    public int defensiveType;
    [RuntimeState]
    public Transform? Target_Transform;
    [RuntimeState]
    public Transform? targetRootTransform;
    [RuntimeState]
    public float targetUpperOffset;
    [RuntimeState]
    public bool Is_Sharing_Target;
    [RuntimeState]
    public bool Detect_Flag;
    /// <summary>
    /// Seconds of lost sight left before the target is given up; refilled from Lost_Count at each
    /// sighting.
    /// </summary>
    [RuntimeState]
    public float Losing_Count;
    [RuntimeState]
    public bool Wakeful_Flag;
    /// <summary>
    /// Number of the newest running Wake_Up_Timer, 0 when none runs; an older timer that finds
    /// another number here ends itself.
    /// </summary>
    [RuntimeState]
    public int Wake_Up_Timer_ID;
    [RuntimeState]
    public bool OpenFire_Flag;
    /// <summary>
    /// Last answer of the line-of-fire check, not a fresh one. Chase_Mode also uses it to decide
    /// whether the tank may stop approaching.
    /// </summary>
    [RuntimeState]
    public bool GunsCanAim;

    /// <summary>Drive order, −1 (full reverse) .. 1 (full forward).</summary>
    [RuntimeState]
    public float Speed_Order;

    /// <summary>Turn order, −1 (left) .. 1 (right); ±1 on a pivot turn.</summary>
    [RuntimeState]
    public float Turn_Order;

    [RuntimeState]
    public Transform[] wayPoints = [];
    /// <summary>
    /// Index into wayPoints; −1 means none chosen yet, so that the first step of an ordered patrol
    /// lands on 0.
    /// </summary>
    [RuntimeState]
    public int nextWayPoint = -1;
    [RuntimeState]
    public bool isStaying;
    [RuntimeState]
    public Vector3 lookAtPosition;
    [RuntimeState]
    public Transform? followBodyTransform;
    [RuntimeState]
    public NavigationAgent? navAgent;
    [RuntimeState]
    public Transform? navAgentTransform;
    [RuntimeState]
    public float navAgentDistance;
    /// <summary>
    /// Seconds since the destination was last sent to the agent. Positive infinity makes the next
    /// Refresh_Destination send at once.
    /// </summary>
    [RuntimeState]
    public float updateDestinationCount;
    [RuntimeState]
    public float searchingCount;
    [RuntimeState]
    public float targetDistance;
    [RuntimeState]
    public float castRayCount;
    [RuntimeState]
    public bool hasApproached;
    [RuntimeState]
    public bool isEscapingFromStuck;
    /// <summary>
    /// Degrees, positive to the right when a mode writes it; Auto_Drive reads the sign and then
    /// leaves the bare magnitude here.
    /// </summary>
    [RuntimeState]
    public float drivingTargetAngle;
    /// <summary>
    /// Metres to the next path corner. Exactly 0 means stand: Auto_Drive may still turn the tank
    /// but gives no forward speed of its own.
    /// </summary>
    [RuntimeState]
    public float drivingTargetDistance;
    /// <summary>
    /// Degrees; larger values slow the tank more. 180 stands for the end of the path, where the
    /// tank should arrive slowly.
    /// </summary>
    [RuntimeState]
    public float drivingNextCornerAngle;
    /// <summary>
    /// Upper limit of the speed order, switched between the patrol and combat rates as a target is
    /// lost or engaged.
    /// </summary>
    [RuntimeState]
    public float currentMaxSpeedRate = 1f;

    private Transform? eyeTransform;
    private AI_Hand_CS? handScript;
    private Aiming_Control_CS? aimingScript;
    private Drive_Control_CS? driveControlScript;
    private List<Bullet_Generator_CS> bulletGeneratorScripts = new();
    private Transform? topTransform;
    /// <summary>
    /// Start point made by Set_WayPoints when there is no pack, kept so that later calls reuse it.
    /// </summary>
    private Transform? startWayPoint;
    /// <summary>
    /// Shared buffer that each Clear_Line call refills; its contents mean nothing after that call
    /// returns.
    /// </summary>
    private readonly List<RaycastHit> castHits = new();
    private float blockedCount;
    private float backOffCount;
    /// <summary>
    /// Back-offs since the last waypoint choice or escape. Driving freely in between does not clear
    /// it.
    /// </summary>
    private int backOffs;
    private Vector3 lastForward;
    private AI_Novice_CS? novice;
    private AI_Hold_Fire? holdFire;

    /// <summary>The tank's top object: the root that carries its identity, else the AI object's grandparent.</summary>
    public Transform Top => topTransform ??= TankRoot.Of(Transform) ?? Transform.Parent?.Parent ?? Transform.Root;

    /// <summary>
    /// Null until Start has found the 'AI_Eye' child.
    /// </summary>
    public Transform? Eye => eyeTransform;

    protected override void Awake()
    {
        // Hands this brain to the tank's components that have a Get_AI_CS method. They receive it
        // before Start has run, so the eye, agent and settings may still be null at that moment.
        Top.GameObject.BroadcastMessage("Get_AI_CS", this);
    }

    protected override void Start()
    {
        Settings_Script = GetComponentInParent<AI_Settings_CS>();
        if (Settings_Script == null)
        {
            Log.Error("'AI_CS' requires 'AI_Settings_CS' in the top object.");
            // Without settings no limit or rate below has a value, so the brain removes itself
            // before an agent is made.
            Destroy(this);
            return;
        }
        aimingScript = GetComponentInParent<Aiming_Control_CS>();
        eyeTransform = Transform.Find("AI_Eye");
        if (eyeTransform == null)
        {
            Log.Error("'AI_Eye' can not be found. ");
            Destroy(this);
            return;
        }
        handScript = GetComponentInChildren<AI_Hand_CS>();
        // The AI object sits directly under the hull, so the shell spawners are searched from its
        // parent. Inactive ones are included because the list is built only once.
        var hull = Transform.Parent ?? Transform;
        bulletGeneratorScripts = hull.GameObject.GetComponentsInChildren<Bullet_Generator_CS>(includeInactive: true);
        // Must come before the route is set up: Update_Next_WayPoint sends its destination through
        // navAgent and silently skips that while it is null.
        Create_NavAgent();
        driveControlScript = GetComponentInParent<Drive_Control_CS>();
        Losing_Count = Settings_Script.Lost_Count;
        // A follow target takes precedence over the waypoint pack; Get_Follow_Transform itself
        // falls back to the route when the target cannot be followed.
        if (Settings_Script.Follow_Target != null) Get_Follow_Transform();
        else
        {
            Set_WayPoints();
            Update_Next_WayPoint();
        }
        if (Settings_Script.AI_State_Text is { } text && text.IsAlive)
        {
            var display = text.GetComponent<UI_AIState_Control_CS>() ?? text.GameObject.AddComponent<UI_AIState_Control_CS>();
            display.Get_AI_Script(this);
        }
        if (Settings_Script.Commander != null)
        {
            var share = GameObject.AddComponent<AI_Share_Target_CS>();
            share.AI_Script = this;
        }
        currentMaxSpeedRate = Max_Speed_Rate * Settings_Script.Patrol_Speed_Rate;
        // Looked up here and not in Awake, because AI_Autoplay adds the novice component after
        // this one. Null means the brain plays unrestrained.
        novice = GetComponent<AI_Novice_CS>();
    }

    /// <summary>
    /// Makes the agent from the template, adding the component if the template lacks it, or from an
    /// empty object. It hangs under the tank's top object and not under the AI object, so it can
    /// move apart from the hull.
    /// </summary>
    private void Create_NavAgent()
    {
        GameObject agentObject;
        if (NavMeshAgent_Prefab != null)
        {
            agentObject = Engine.Content.Instantiate(NavMeshAgent_Prefab, Transform.Position, Transform.Rotation, Top);
            navAgent = agentObject.GetComponent<NavigationAgent>() ?? agentObject.AddComponent<NavigationAgent>();
        }
        else
        {
            agentObject = Engine.CreateObject("AI_NavMeshAgent_Object", Top);
            agentObject.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            navAgent = agentObject.AddComponent<NavigationAgent>();
        }
        navAgent.Acceleration = Agent_Acceleration;
        navAgentTransform = agentObject.Transform;
    }

    /// <summary>The patrol route from the settings' waypoint pack; without one the tank guards its start point.</summary>
    public void Set_WayPoints()
    {
        var pack = Settings_Script?.WayPoint_Pack;
        if (pack != null && pack.IsAlive && pack.Transform.ChildCount > 0)
        {
            var children = pack.Transform.Children;
            // The array is replaced only when the number of points changes; the children's order
            // is the patrol order.
            if (wayPoints.Length != children.Count) wayPoints = new Transform[children.Count];
            for (int i = 0; i < children.Count; i++) wayPoints[i] = children[i];
            return;
        }
        // One start point per tank, however often the route is set up again.
        if (startWayPoint == null || !startWayPoint.GameObject.IsAlive)
        {
            var start = Engine.CreateObject("Waypoint (1)", Top.Root);
            // The rotation matters as much as the position: a tank guarding this single point
            // looks along its forward axis.
            start.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            startWayPoint = start.Transform;
        }
        wayPoints = [startWayPoint];
    }

    /// <summary>
    /// Chooses the next point and sends the agent there at once instead of waiting for the next
    /// refresh. Patrol_Type 1 draws at random and may draw the same point again; other types go in
    /// order and wrap, so three points give 0, 1, 2, 0.
    /// </summary>
    public void Update_Next_WayPoint()
    {
        if (wayPoints.Length == 0) return;
        // A new leg starts with a clean count, so troubles on the last one do not bring an early
        // escape.
        backOffs = 0;
        if (Settings_Script?.Patrol_Type == 1) nextWayPoint = Random.Range(0, wayPoints.Length);
        else nextWayPoint = nextWayPoint < 0 || nextWayPoint + 1 >= wayPoints.Length ? 0 : nextWayPoint + 1;
        if (Current_WayPoint() is { } p) navAgent?.SetDestination(p.Position);
    }

    private Transform? Current_WayPoint()
    {
        // The unsigned comparison turns −1 into a huge number, so one test rejects both "none
        // chosen" and an index past a shortened route.
        if ((uint)nextWayPoint >= (uint)wayPoints.Length) return null;
        var p = wayPoints[nextWayPoint];
        return p != null && p.GameObject.IsAlive ? p : null;
    }

    /// <summary>
    /// Sets defensiveType from the follow target: 1 when it is alive and has a rigid body, else 0
    /// with a patrol route. Follow_Mode calls it again when the followed body is gone.
    /// </summary>
    public void Get_Follow_Transform()
    {
        var follow = Settings_Script?.Follow_Target;
        if (follow == null || !follow.GameObject.IsAlive)
        {
            defensiveType = 0;
            isStaying = false;
            Set_WayPoints();
            Update_Next_WayPoint();
            return;
        }
        var body = follow.GameObject.GetComponentInChildren<Rigidbody>();
        if (body != null)
        {
            defensiveType = 1;
            followBodyTransform = body.Transform;
            return;
        }
        Log.Error("'Follow Target' has no rigidbody. AI cannot follow the target tank.");
        defensiveType = 0;
        // An existing route is kept; only an empty one is built, since Update_Next_WayPoint does
        // nothing without points.
        if (wayPoints.Length == 0) Set_WayPoints();
        Update_Next_WayPoint();
    }

    protected override void Update()
    {
        // Covers the frames before Start has finished and a brain whose Start gave up.
        if (Settings_Script == null || navAgent == null) return;
        // The agent is placed first because the modes below steer toward its position.
        Lead_Agent();
        // Comes before the choice of mode: a sighting or a loss here changes Action_Type for this
        // same frame.
        if (Target_Transform != null) Search_Target();
        if (Action_Type == 1)
        {
            if (Target_Transform == null || !Target_Transform.GameObject.IsAlive)
            {
                // Leaves the frame without new driving orders; the last ones stand until the next
                // Update, which runs the route mode.
                Lost_Target();
                return;
            }
            if (Settings_Script.Breakthrough) Breakthrough_Mode();
            else Chase_Mode();
        }
        else if (defensiveType == 1) Follow_Mode();
        else WayPoint_Mode();
        // While the hand sensor is working the tank may turn but not drive on. It must stand after
        // the modes, which write the distance, and before Auto_Drive, which reads it.
        if (handScript != null && handScript.IsAlive && handScript.Is_Working) drivingTargetDistance = 0f;
        Auto_Drive();
        // A tank that cannot turn on the spot turns about its inner track instead, as with the keys.
        if (Speed_Order == 0f && Turn_Order != 0f && driveControlScript != null && driveControlScript.IsAlive && !driveControlScript.Allow_Pivot_Turn)
            Speed_Order = 1f;
        // Reads the finished orders to tell whether the tank is trying to move, and replaces them
        // while it backs off.
        Watch_Blocked();
        Restrain_Fire();
    }

    /// <summary>The last word on the fire order: a tank holding its fire until provoked, and a novice's slower hand.</summary>
    private void Restrain_Fire()
    {
        float holdDistance = Settings_Script!.Hold_Fire_Distance;
        // The mode methods may raise the flag again in the next frame, so the hold has to be
        // applied each time. The holder is made at first need and then kept, as it remembers the
        // provocation.
        if (holdDistance > 0f && (holdFire ??= new AI_Hold_Fire(this)).Holds(holdDistance)) OpenFire_Flag = false;
        if (novice != null && novice.IsAlive) novice.Restrain(this);
    }

    /// <summary>True once a tank told to hold its fire has been provoked; false while it holds, or was never told to.</summary>
    public bool Provoked => holdFire?.Provoked ?? false;

    /// <summary>
    /// A wall, rock or slope without a rigid body never touches the hand: when the tank is ordered to
    /// drive or pivot but neither moves nor turns for twice Stuck_Count it backs off, leads the agent again from where it stands,
    /// and after a few such tries escapes as from a touched obstacle.
    /// </summary>
    private void Watch_Blocked()
    {
        float dt = Time.DeltaTime;
        if (backOffCount > 0f)
        {
            // Reverses straight for 1.5 seconds at 0.6 of the full speed order, over whatever the
            // mode asked. At the end the agent is put back on the tank so that the path starts
            // from the new place.
            backOffCount -= dt;
            Speed_Order = -Back_Off_Rate * Max_Speed_Rate;
            Turn_Order = 0f;
            if (backOffCount <= 0f) navAgent!.Warp(Transform.Position);
            return;
        }
        var forward = Transform.Forward;
        // Only the horizontal heading counts, so pitching on rough ground does not pass for
        // turning.
        float turned = Maths.Angle(new Vector3(forward.X, 0f, forward.Z), new Vector3(lastForward.X, 0f, lastForward.Z));
        lastForward = forward;
        bool ordered = MathF.Abs(Speed_Order) >= Blocked_Order || MathF.Abs(Turn_Order) >= Blocked_Order;
        // All must hold: an order of at least 0.05, a speed under 0.3, and less turn than 2° a
        // second, which at 50 frames a second is 0.04° in this frame. One frame that fails this
        // clears the count.
        bool pushing = ordered && driveControlScript != null && driveControlScript.IsAlive &&
                       driveControlScript.Current_Velocity < Blocked_Speed && turned < Blocked_Turn_Speed * dt;
        blockedCount = pushing ? blockedCount + dt : 0f;
        if (blockedCount <= 2f * Stuck_Count) return;
        blockedCount = 0f;
        backOffCount = Back_Off_Time;
        // With three as the limit, the third back-off also calls the escape. The reversing set
        // just above still runs, so the tank first clears the obstacle.
        if (++backOffs >= Back_Offs_Before_Escape)
        {
            backOffs = 0;
            Escape_From_Stuck();
        }
    }

    /// <summary>Keeps the agent its lead ahead of the tank: waiting for a slow tank, running ahead of a fast one.</summary>
    private void Lead_Agent()
    {
        var here = Transform.Position;
        navAgentDistance = Vector3.Distance(navAgentTransform!.Position, here);
        float lead = Agent_Distance + Agent_Additional_Distance;
        // Written as a negation so that a distance that is not a number also brings the agent
        // back. With the default lengths the limit is 5 + 5 = 10 metres.
        if (!(navAgentDistance <= lead))
        {
            navAgent!.Warp(here);
            return;
        }
        float r = driveControlScript != null && driveControlScript.IsAlive
            ? AI_Steering.Speed_Share(driveControlScript.Current_Velocity, driveControlScript.Max_Speed)
            : 0f;
        // The wanted lead grows with the tank's share of its top speed: a share of 0.5 gives 5 +
        // 0.5 × 5 = 7.5 metres.
        navAgent!.Speed = AI_Steering.Agent_Speed(navAgentDistance, Agent_Distance + r * Agent_Additional_Distance, Max_Agent_Speed);
    }

    /// <summary>
    /// Once a second decides whether the target is seen and moves Action_Type with the answer. A
    /// first sighting starts the engagement, a later one refills Losing_Count, and a failed check
    /// runs it down.
    /// </summary>
    private void Search_Target()
    {
        searchingCount -= Time.DeltaTime;
        if (searchingCount > 0f) return;
        searchingCount = searchingInterval;
        if (Target_Transform == null || !Target_Transform.GameObject.IsAlive) return;
        // A target whose root carries this tag is dropped even if still in sight, and the
        // headquarters is asked for a new order.
        if (targetRootTransform != null && targetRootTransform.GameObject.CompareTag("Finish"))
        {
            Lost_Target();
            AI_Headquaters_CS.Instance?.Give_Order();
            return;
        }
        var aimPoint = Target_Transform.Position + Target_Transform.Up * targetUpperOffset;
        targetDistance = Vector3.Distance(eyeTransform!.Position, aimPoint);
        // A recent hit or a shared target lifts the range limit; a shared one also needs no line
        // of sight in the next step.
        bool inRange = targetDistance < Settings_Script!.Visibility_Radius || Wakeful_Flag || Is_Sharing_Target;
        bool seen = inRange && (Is_Sharing_Target || Cast_Line_For_Searching(aimPoint));
        if (seen)
        {
            Detect_Flag = true;
            if (Action_Type == 1) Losing_Count = Settings_Script.Lost_Count;
            else
            {
                Action_Type = 1;
                // A breakthrough keeps its route, agent and patrol speed while it fights;
                // otherwise the tank drops the route and turns to the chase.
                if (!Settings_Script.Breakthrough)
                {
                    isStaying = false;
                    navAgent!.Warp(Transform.Position);
                    // Makes Chase_Mode send the target's position in this same frame instead of up
                    // to a second later.
                    updateDestinationCount = float.PositiveInfinity;
                    currentMaxSpeedRate = Max_Speed_Rate * Settings_Script.Combat_Speed_Rate;
                }
                if (aimingScript != null && aimingScript.IsAlive) aimingScript.AI_Lock_On(Target_Transform);
            }
            return;
        }
        Detect_Flag = false;
        if (Action_Type == 1)
        {
            // Takes off the whole interval because this line is reached only once per check. At 60
            // frames a second a Lost_Count of 10 falls below zero at the tenth failed check.
            Losing_Count -= Time.DeltaTime + searchingInterval;
            if (Losing_Count < 0f) Lost_Target();
        }
    }

    /// <summary>True when the point is outside the blind sector (in patrol) and nothing but the target lies between eye and point.</summary>
    public bool Cast_Line_For_Searching(Vector3 point)
    {
        // Measures how far the point lies from straight behind: at 160° it is 20° off the tail, so
        // a Dead_Angle of 30 hides it. An engaged or just-hit tank has no blind sector.
        if (Action_Type == 0 && !Wakeful_Flag && 180f - MathF.Abs(Calculate_2D_Angle(point)) < Settings_Script!.Dead_Angle) return false;
        return Clear_Line(eyeTransform!.Position, point, targetRootTransform);
    }

    /// <summary>Nothing lies between two points but the given tank (the own tank's colliders are looked through).</summary>
    private bool Clear_Line(Vector3 from, Vector3 to, Transform? allowedRoot)
    {
        // The ray ends at the target point, so nothing behind it can block.
        Physics.RaycastAll(from, to - from, castHits, Vector3.Distance(from, to), Layer_Settings_CS.Layer_Mask);
        var own = Top;
        for (int i = 0; i < castHits.Count; i++)
        {
            var hit = castHits[i].Transform;
            if (hit.IsChildOf(own)) continue;
            // The first hit outside the own tank settles the answer, so the order of the hits
            // matters. With no allowed root, any such hit blocks.
            return allowedRoot != null && (TankRoot.Of(hit) ?? hit.Root) == allowedRoot;
        }
        return true;
    }

    /// <summary>Signed horizontal angle (deg) from the tank's heading to a point, positive to the right.</summary>
    public float Calculate_2D_Angle(Vector3 point) => AI_Steering.Heading_Error(Transform.InverseTransformPoint(point));

    /// <summary>
    /// Sends the destination at most about once a second, since the modes call this every frame
    /// with a point that may move. The modes share one counter.
    /// </summary>
    private void Refresh_Destination(Vector3 destination)
    {
        updateDestinationCount += Time.DeltaTime;
        if (updateDestinationCount > updateDestinationPeriod)
        {
            navAgent!.SetDestination(destination);
            updateDestinationCount = 0f;
        }
    }

    /// <summary>
    /// Two or more points make a patrol; a single one is a post, where the tank arrives, stands and
    /// faces the point's forward direction.
    /// </summary>
    private void WayPoint_Mode()
    {
        var point = Current_WayPoint();
        if (point == null)
        {
            Set_WayPoints();
            Update_Next_WayPoint();
            point = Current_WayPoint();
            if (point == null) return;
        }
        Refresh_Destination(point.Position);
        float d = Vector3.Distance(Transform.Position, point.Position);
        if (wayPoints.Length >= 2)
        {
            if (d < WayPoint_Radius) Update_Next_WayPoint();
            else Set_Driving_Target_Angle_And_Distance();
            return;
        }
        if (!isStaying)
        {
            // With the defaults the tank stops within 10 metres of its post and drives back only
            // when pushed beyond 15.
            if (d < WayPoint_Radius)
            {
                isStaying = true;
                // A point 100 metres out is used so that the tank's few metres of offset from its
                // post hardly change the heading.
                lookAtPosition = point.Position + point.Forward * Look_Ahead;
            }
            else Set_Driving_Target_Angle_And_Distance();
        }
        else if (d > WayPoint_Radius + Staying_Margin)
        {
            isStaying = false;
            Set_Driving_Target_Angle_And_Distance();
        }
        if (isStaying) Face(lookAtPosition);
    }

    private void Face(Vector3 point)
    {
        drivingTargetAngle = Calculate_2D_Angle(point);
        drivingTargetDistance = 0f;
    }

    private void Follow_Mode()
    {
        // Looks for a body again, or goes over to patrol; driving goes on by the new state from
        // the next frame.
        if (followBodyTransform == null || !followBodyTransform.GameObject.IsAlive)
        {
            Get_Follow_Transform();
            return;
        }
        var followed = followBodyTransform.Position;
        Refresh_Destination(followed);
        float d = Vector3.Distance(Transform.Position, followed);
        if (isStaying)
        {
            // Standing begins within 15 metres and ends at 20. Meanwhile the look-at point follows
            // the leader's heading and the agent is held at the tank.
            if (d < followDistance + Staying_Margin)
            {
                lookAtPosition = followed + followBodyTransform.Forward * Look_Ahead;
                navAgent!.Warp(Transform.Position);
            }
            else isStaying = false;
        }
        else if (d < followDistance)
        {
            isStaying = true;
            lookAtPosition = followed + followBodyTransform.Forward * Look_Ahead;
        }
        if (isStaying)
        {
            Face(lookAtPosition);
            return;
        }
        Set_Driving_Target_Angle_And_Distance();
        // On a straight run the last corner is the leader itself, so 15 metres are taken off: at
        // 40 metres away the tank has 25 to go and slows over the last 15 of them. On a bent path
        // the next corner is a real one and stays as it is.
        if (navAgent!.Corners.Length <= 2)
        {
            drivingNextCornerAngle = 180f;
            drivingTargetDistance = MathF.Max(0f, drivingTargetDistance - followDistance);
        }
    }

    /// <summary>
    /// Drives on as if there were no target; only the fire order depends on it.
    /// </summary>
    private void Breakthrough_Mode()
    {
        if (defensiveType == 1) Follow_Mode();
        else WayPoint_Mode();
        if (!Detect_Flag)
        {
            OpenFire_Flag = false;
            return;
        }
        OpenFire_Flag = targetDistance < Settings_Script!.OpenFire_Distance;
        if (OpenFire_Flag && Direct_Fire) Count_Line_Of_Fire();
    }

    /// <summary>
    /// Drives at the target until it is within Approach_Distance with a clear shot, then stands and
    /// sets its hull angle. Sight and distance come from Search_Target, the clear shot from
    /// Count_Line_Of_Fire.
    /// </summary>
    private void Chase_Mode()
    {
        var settings = Settings_Script!;
        var target = Target_Transform!;
        Refresh_Destination(target.Position);
        if (Detect_Flag)
        {
            OpenFire_Flag = targetDistance < settings.OpenFire_Distance;
            if (!OpenFire_Flag) GunsCanAim = false;
            else if (Direct_Fire) Count_Line_Of_Fire();
            else GunsCanAim = true;
        }
        else
        {
            OpenFire_Flag = false;
            GunsCanAim = false;
        }
        // An infinite Approach_Distance means never closing in: the tank stands even without a
        // clear shot.
        bool infinite = float.IsPositiveInfinity(settings.Approach_Distance);
        if (targetDistance < settings.Approach_Distance && (infinite || GunsCanAim))
        {
            hasApproached = true;
            drivingTargetDistance = 0f;
            float a = Calculate_2D_Angle(target.Position);
            // A target within 60° of the bow leaves the hull as it is. Otherwise the tank turns
            // until the target lies Face_Offest_Angle off the bow: at 90° right with an offset of
            // 30 the error is 60, so it pivots right. An infinite approach distance always takes
            // this second way.
            drivingTargetAngle = MathF.Abs(a) < Approach_Tolerance && !infinite ? 0f : a - Maths.Sign(a) * settings.Face_Offest_Angle;
            return;
        }
        hasApproached = false;
        Set_Driving_Target_Angle_And_Distance();
    }

    /// <summary>Checks the line of fire every couple of seconds of frame time; in between the last answer stands.</summary>
    private void Count_Line_Of_Fire()
    {
        // Counts only in frames when the target is in firing range, so after coming into range the
        // first answer may take up to two seconds.
        castRayCount += Time.DeltaTime;
        if (castRayCount > Cast_Ray_Interval)
        {
            castRayCount = 0f;
            GunsCanAim = Set_Can_Aim();
        }
    }

    /// <summary>Heading error to the agent and distance to the next path corner, with how sharply the path turns there.</summary>
    public void Set_Driving_Target_Angle_And_Distance()
    {
        var c = navAgent!.Corners;
        // No path yet: stand still and keep the heading rather than steer toward an agent with
        // nowhere to go.
        if (c.Length == 0)
        {
            drivingTargetDistance = 0f;
            drivingTargetAngle = 0f;
            return;
        }
        var here = Transform.Position;
        // The steering goes toward the agent, while the speed below depends on the path's corners.
        drivingTargetAngle = Calculate_2D_Angle(navAgentTransform!.Position);
        if (c.Length == 1)
        {
            drivingTargetDistance = Vector3.Distance(here, c[0]);
            drivingNextCornerAngle = 180f;
            return;
        }
        // The first corner is where the path starts, so the second is the next one to reach. With
        // only two it is the destination, and 180 makes the tank slow down for it.
        drivingTargetDistance = Vector3.Distance(here, c[1]);
        drivingNextCornerAngle = c.Length == 2 ? 180f : AI_Steering.Corner_Angle(here, c[1], c[2]);
    }

    /// <summary>Turns the heading error, corner distance and corner sharpness into speed and turn orders.</summary>
    public void Auto_Drive()
    {
        float s = Maths.Sign(drivingTargetAngle);
        float a = MathF.Abs(drivingTargetAngle);
        // An angle that is not finite would pass through the arithmetic into the orders, so the
        // tank stops instead.
        if (!float.IsFinite(a))
        {
            Speed_Order = 0f;
            Turn_Order = 0f;
            return;
        }
        drivingTargetAngle = a;
        // Positive infinity is let through as a free road; other values that are not finite count
        // as 0 and stop the tank.
        float distance = float.IsFinite(drivingTargetDistance) || float.IsPositiveInfinity(drivingTargetDistance) ? drivingTargetDistance : 0f;
        float corner = float.IsFinite(drivingNextCornerAngle) ? drivingNextCornerAngle : 180f;
        if (a <= Min_Target_Angle)
        {
            Turn_Order = 0f;
            Speed_Order = distance == 0f ? 0f : Speed_Rate(corner / 30f, distance);
        }
        else if (a <= Pivot_Turn_Angle)
        {
            // With the defaults an error of 22.5° is half of 45°, giving a turn order of 0.5. The
            // speed is then multiplied by the remaining 0.5, so a sharper turn is driven more
            // slowly.
            float t = Maths.Lerp(Min_Turn_Rate, Max_Turn_Rate, a / Pivot_Turn_Angle);
            Turn_Order = s * t;
            Speed_Order = distance == 0f ? 0f : Math.Clamp((1f - t) * Slowed(corner / 45f, distance), Min_Speed_Rate, Upper_Speed());
        }
        else
        {
            // Beyond Pivot_Turn_Angle the tank turns at full order without driving, whatever the
            // distance.
            Turn_Order = s;
            Speed_Order = 0f;
        }
    }

    private float Speed_Rate(float cornerShare, float distance) => Math.Clamp(Slowed(cornerShare, distance), Min_Speed_Rate, Upper_Speed());

    /// <summary>
    /// Blends from the corner's speed to full speed over SlowDown_Range. With the defaults a 15°
    /// corner has a share of 15 / 30 = 0.5 and a speed of 0.5; at 7.5 of 15 metres that becomes
    /// 0.75. A range of 0 turns the slowing off.
    /// </summary>
    private float Slowed(float cornerShare, float distance) =>
        Maths.Lerp(Maths.Lerp(Max_Speed_Rate, Min_Speed_Rate, cornerShare), Max_Speed_Rate, SlowDown_Range > 0f ? distance / SlowDown_Range : 1f);

    /// <summary>
    /// Never below the lower clamp, because Math.Clamp throws when its minimum is above its
    /// maximum.
    /// </summary>
    private float Upper_Speed() => MathF.Max(Min_Speed_Rate, currentMaxSpeedRate);

    /// <summary>Marks each shell spawner whose line to the aim point is clear; true when at least one is.</summary>
    public bool Set_Can_Aim()
    {
        if (aimingScript == null || !aimingScript.IsAlive) return false;
        bool any = false;
        var aimPoint = aimingScript.Target_Position;
        foreach (var generator in bulletGeneratorScripts)
        {
            if (generator == null || !generator.IsAlive) continue;
            // Each spawner keeps its own answer, so the loop must not stop at the first clear one;
            // a blocked barrel beside a clear one stays marked as blocked.
            generator.Can_Aim = Clear_Line(generator.Transform.Position, aimPoint, targetRootTransform);
            any |= generator.Can_Aim;
        }
        return any;
    }

    /// <summary>Line of sight from the eye to a tank the headquarters offers; range plays no part.</summary>
    public bool Check_for_Assigning(AI_Headquaters_Helper_CS helper)
    {
        if (eyeTransform == null || helper.Body_Transform is not { } body || !body.GameObject.IsAlive) return false;
        var point = body.Position + body.Up * helper.Visibility_Upper_Offset;
        // Goes straight to Clear_Line, so the blind sector is ignored as well, and no state of the
        // brain changes.
        return Clear_Line(eyeTransform.Position, point, TankRoot.Of(body) ?? body.Root);
    }

    public void Set_Target(AI_Headquaters_Helper_CS helper)
    {
        if (helper.Body_Transform is not { } body || !body.GameObject.IsAlive) return;
        // Offering the current target again must not break off the engagement, which the reset
        // below would do.
        if (Target_Transform == body) return;
        // Must come before the new values, because it clears the target fields. It also zeroes
        // searchingCount, so the next Update looks for the new target at once, and Action_Type
        // stays 0 until it is seen.
        Lost_Target();
        Target_Transform = body;
        targetRootTransform = TankRoot.Of(body) ?? body.Root;
        targetUpperOffset = helper.Visibility_Upper_Offset;
    }

    /// <summary>
    /// Returns the brain to its route: clears the target and fire state, restores the patrol speed
    /// and releases the aiming. Safe to call without a target, as Set_Target and Reset_Settings may
    /// do.
    /// </summary>
    public void Lost_Target()
    {
        var settings = Settings_Script;
        if (settings != null && !settings.Breakthrough && navAgent != null && navAgent.IsAlive) navAgent.Warp(Transform.Position);
        Action_Type = 0;
        updateDestinationCount = 0f;
        searchingCount = 0f;
        Target_Transform = null;
        targetRootTransform = null;
        Detect_Flag = false;
        OpenFire_Flag = false;
        hasApproached = false;
        isStaying = false;
        if (settings != null)
        {
            Losing_Count = settings.Lost_Count;
            currentMaxSpeedRate = Max_Speed_Rate * settings.Patrol_Speed_Rate;
        }
        if (aimingScript != null && aimingScript.IsAlive) aimingScript.AI_Lock_Off();
        // The agent was still bound for the target, so the waypoint is sent again here; a
        // following tank gets its destination from the next refresh in Follow_Mode.
        if (defensiveType == 0 && Current_WayPoint() is { } p) navAgent?.SetDestination(p.Position);
    }

    /// <summary>
    /// Takes up changed settings while running. Lost_Target comes last so that it applies the new
    /// patrol speed and Lost_Count and sends the agent along the new route.
    /// </summary>
    public void Reset_Settings()
    {
        if (Settings_Script == null) return;
        if (Settings_Script.Follow_Target != null) Get_Follow_Transform();
        else
        {
            Set_WayPoints();
            nextWayPoint = -1;
            Update_Next_WayPoint();
        }
        Lost_Target();
    }

    /// <summary>Called by the hand sensor after a long blocked contact: go elsewhere, or plan round the blocked spot.</summary>
    public void Escape_From_Stuck()
    {
        if (navAgent == null || Settings_Script == null) return;
        navAgent.Warp(Transform.Position);
        if (Action_Type == 0 || Settings_Script.Breakthrough)
        {
            // A following tank only has its agent brought back; its destination is the leader, so
            // there is no other point to choose.
            if (defensiveType != 0) return;
            // Two times in three the tank goes on to another waypoint, and always while an earlier
            // obstacle still counts; otherwise it drops an obstacle and keeps its goal.
            if (isEscapingFromStuck || Random.Range(0, 3) != 0) Update_Next_WayPoint();
            else StartCoroutine("Create_NavMeshObstacle_Object");
        }
        else if (!isEscapingFromStuck && Random.Range(0, 2) == 0) StartCoroutine("Create_NavMeshObstacle_Object");
    }

    /// <summary>Where the blocking contact is: the front of the hand sensor, else just ahead of the tank.</summary>
    private Vector3 Blocked_Point()
    {
        if (handScript != null && handScript.IsAlive)
        {
            if (handScript.touchCollider is { } touched && touched.IsAlive && touched.AttachedRigidbody is { } body)
            {
                // The touched body's nearest side, seen along the tank's heading.
                var toBody = body.Transform.Position - Transform.Position;
                // Distance to the body measured along the heading; a body behind the tank counts
                // as 0.
                float ahead = MathF.Max(0f, Vector3.Dot(toBody, Transform.Forward));
                // Capped one metre beyond the hand, since a large body's centre may lie far inside
                // it. With the hand 3.5 metres ahead, a centre at 10 metres gives 4.5 and one at 2
                // metres gives 2.
                return Transform.Position + Transform.Forward * MathF.Min(ahead, Vector3.Distance(handScript.Transform.Position, Transform.Position) + 1f);
            }
            return handScript.Transform.Position;
        }
        return Transform.Position + Transform.Forward * Agent_Distance;
    }

    /// <summary>
    /// Started by its name as text, so renaming it means changing both calls in Escape_From_Stuck.
    /// </summary>
    private IEnumerator Create_NavMeshObstacle_Object()
    {
        // Without a template the flag stays down and nothing is dropped.
        if (Obstacle_Prefab == null) yield break;
        isEscapingFromStuck = true;
        var obstacle = Engine.Content.Instantiate(Obstacle_Prefab, Blocked_Point(), Transform.Rotation);
        var carve = obstacle.GetComponentInChildren<NavigationObstacle>();
        // Once the cut stands, put the agent on the free ground nearest the tank so it plans round it.
        float waited = 0f;
        // Gives the obstacle at most two seconds to cut the navigation ground; a path planned
        // earlier could still lead through the blocked spot.
        while (carve != null && carve.IsAlive && !carve.IsCarving && waited < 2f)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        navAgent?.Warp(Transform.Position);
        if (defensiveType == 0 && Action_Type == 0 && Current_WayPoint() is { } p) navAgent?.SetDestination(p.Position);
        // The time already waited is taken off: after 0.5 seconds of waiting, 19.5 remain.
        yield return new WaitForSeconds(Escape_Obstacle_Time - waited);
        isEscapingFromStuck = false;
    }

    /// <summary>Started by name by the damage centre on every hit: range and blind angle are ignored for five seconds after the last hit.</summary>
    public IEnumerator Wake_Up_Timer()
    {
        Wakeful_Flag = true;
        // Each start takes the next number: if a second hit comes while timer 1 runs, the number
        // becomes 2, timer 1 leaves at its next step without lowering the flag, and the five
        // seconds begin anew.
        int id = ++Wake_Up_Timer_ID;
        float count = 0f;
        while (count < Wake_Up_Time)
        {
            if (Wake_Up_Timer_ID != id) yield break;
            count += Time.DeltaTime;
            yield return null;
        }
        if (Wake_Up_Timer_ID != id) yield break;
        Wake_Up_Timer_ID = 0;
        Wakeful_Flag = false;
    }

    /// <summary>
    /// The orders are not cleared here; they keep their last values.
    /// </summary>
    private void Pause(bool isPaused) => Enabled = !isPaused;

    private void MainBody_Destroyed_Linkage()
    {
        // The agent hangs under the top object and would outlive the AI object, so it is destroyed
        // separately.
        if (navAgentTransform != null) Destroy(navAgentTransform.GameObject);
        Destroy(GameObject);
    }

    internal AI_Hand_CS? Hand => handScript;

    internal Aiming_Control_CS? Aiming => aimingScript;
}
