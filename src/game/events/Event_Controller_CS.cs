/*
 * Runs a scripted battle event from set-up to firing, with controller, trigger and event as
 * components on one game object. Set_Up picks the trigger and event classes from the type codes,
 * adds them and hands each a reference to this controller, from which they read their settings.
 * Timer and destruction triggers are polled through Update, while volume triggers act when
 * Detect_Collider is called. A trigger that fires for good clears Trigger_Script and then calls
 * Start_Event, whereas a once-per-tank trigger calls Start_Event and stays armed. The settings
 * remain live until they are used, so another event can still change a pending spawn through
 * Overwrite_Values.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// One scripted battle event: the settings of its trigger (what starts it) and of its event (what
/// then happens), and the events it cancels or switches on when it fires. At start it adds the one
/// trigger and the one event its type numbers choose and ticks the trigger every frame.
/// </summary>
public class Event_Controller_CS : Component
{
    // Trigger settings.
    [DesignerCodes(0, 1, 2)]
    [Designer("0 timer, 1 destruction of tanks, 2 tanks entering trigger volumes.")]
    public int Trigger_Type;
    /// <summary>
    /// The timer adds up frame times from its first check and fires once the sum reaches this
    /// value, so zero fires on the first check.
    /// </summary>
    [Designer("Timer: seconds after the event is armed.")]
    public float Trigger_Time;
    [Designer("Volumes: 0 the listed tanks, 1 any hostile tank, 2 any friendly tank, 3 any tank.")]
    [DesignerCodes(0, 1, 2, 3)]
    public int Trigger_Setting_Type;
    [Designer("Entry count kept beside Trigger_Tanks.")]
    public int Trigger_Num = 1;
    /// <summary>
    /// Destruction triggers skip null entries and disarm if none remain. Volume triggers consume
    /// the array: the AND trigger nulls the entry of a tank that has entered, and the OR trigger
    /// does so when it runs once per tank.
    /// </summary>
    [RefersTo(typeof(ID_Settings_CS), typeof(Event_Controller_CS))]
    [Designer("Watched tanks: roots of placed tanks or spawning event objects.")]
    public Transform?[] Trigger_Tanks = [];
    /// <summary>
    /// Read for destruction triggers and for volumes with Trigger_Setting_Type 0. In those cases a
    /// value other than 0 or 1 yields no trigger.
    /// </summary>
    [Designer("0 AND, 1 OR.")]
    [DesignerCodes(0, 1)]
    public int Operator_Type;
    [Designer("Destruction or volumes with AND: all listed tanks (true) or Necessary_Num of them.")]
    public bool All_Trigger_Flag = true;
    /// <summary>
    /// For volumes this is compared with the number of listed tanks that have entered: with three
    /// listed and a value of 2, the second one to enter fires the event.
    /// </summary>
    [Designer("The number of tanks needed when not all are.")]
    public int Necessary_Num = 1;
    [Designer("Entry count kept beside Trigger_Collider_Scripts.")]
    public int Trigger_Collider_Num = 1;
    [Designer("The trigger volumes watched.")]
    public Trigger_Collider_CS?[] Trigger_Collider_Scripts = [];

    // Chaining.
    [Designer("Entry count kept beside Useless_Events.")]
    public int Useless_Event_Num;
    /// <summary>
    /// The whole game object goes, including a tank already spawned beneath it, not just the
    /// controller.
    /// </summary>
    [Designer("Event objects destroyed when this event fires.")]
    public Event_Controller_CS?[] Useless_Events = [];
    [Designer("Entry count kept beside Disabled_Events.")]
    public int Disabled_Event_Num;
    [Designer("Controllers switched on when this event fires.")]
    public Event_Controller_CS?[] Disabled_Events = [];

    // Event settings.
    [DesignerCodes(0, 1, 2, 3, 4, 5, 6)]
    [Designer("0 spawn, 1 message, 2 change AI settings, 3 remove, 4 artillery, 5 destroy, 6 result canvas.")]
    public int Event_Type;
    [Designer("Spawn: the slot the battle-setup menu fills by name.")]
    public string Key_Name = "";
    /// <summary>
    /// If this is null, the spawn event destroys the whole event object during set-up, and
    /// destruction triggers watching it then count its tank as gone.
    /// </summary>
    [Designer("Spawn: the tank template.")]
    public Template? Prefab_Object;
    [DesignerRange(0, ID_Manager_CS.Max_Tank_ID)]
    [Designer("Spawn: the identity the spawned tank takes, within the registry's range like a placed tank's.")]
    public int Tank_ID = 1;
    [Designer("Spawn: the spawned tank's side, 0 friendly, 1 hostile.")]
    [DesignerCodes(0, 1)]
    public int Relationship;
    [Designer("Spawn: how many times the spawned tank respawns.")]
    public int Respawn_Times;
    [Designer("Spawn: seconds between the spawned tank's destruction and its respawn.")]
    public float Auto_Respawn_Interval = 10f;
    [Designer("Spawn: remove the spawned tank's wreck once it has no respawns left.")]
    public bool Remove_After_Death;
    /// <summary>
    /// Copied to the tank only when Remove_After_Death is set; otherwise the template's own
    /// interval stays.
    /// </summary>
    [Designer("Spawn: seconds between destruction and removal of the wreck.")]
    public float Remove_Interval = float.PositiveInfinity;
    [Designer("Spawn: parent whose children are the spawned tank's respawn points.")]
    public Transform? Respawn_Point_Pack;
    [Designer("Spawn: a tank the respawn keeps away from (the farthest point from it is chosen).")]
    public Transform? Respawn_Target;
    [Designer("Spawn: factor on the spawned tank's shell damage.")]
    public float Attack_Multiplier = 1f;
    [Designer("Spawn: factor dividing the damage the spawned tank takes.")]
    public float Defence_Multiplier = 1f;
    /// <summary>
    /// From here to Dead_Angle, all but Commander can be replaced by Overwrite_Values until the
    /// spawn copies them to the tank.
    /// </summary>
    [Designer("Spawn: parent whose children are the spawned tank's patrol waypoints.")]
    public GameObject? WayPoint_Pack;
    [Designer("0 = visit waypoints in order, 1 = pick the next waypoint at random.")]
    [DesignerCodes(0, 1)]
    public int Patrol_Type = 1;
    [Designer("A tank to follow instead of patrolling; must contain a rigid body.")]
    public Transform? Follow_Target;
    [Designer("The headquarters never assigns a target to this tank.")]
    public bool No_Attack;
    [Designer("In combat keep driving the patrol route and shoot on the way.")]
    public bool Breakthrough;
    [Designer("A tank whose locked target this tank takes over.")]
    public Transform? Commander;
    [Designer("Sight range in metres, from the eye.")]
    public float Visibility_Radius = 512f;
    [Designer("Distance at which a chasing tank stops; +infinity = never drive toward the target.")]
    public float Approach_Distance = 256f;
    [Designer("Distance below which the tank may fire.")]
    public float OpenFire_Distance = 512f;
    [Designer("Seconds a seen target may stay out of sight before it is given up.")]
    public float Lost_Count = 20f;
    [Designer("When holding, the hull turns until the target lies this many degrees off its axis.")]
    public float Face_Offest_Angle;
    [Designer("Half-width in degrees of the blind sector straight behind a patrolling tank.")]
    public float Dead_Angle = 30f;
    [Designer("Factor on the brain's Max_Speed_Rate in patrol.")]
    public float Patrol_Speed_Rate = 1f;
    [Designer("Factor on Max_Speed_Rate in combat, except with Breakthrough.")]
    public float Combat_Speed_Rate = 1f;
    [Designer("When set, shows the tank's AI state.")]
    public Text? AI_State_Text;
    /// <summary>
    /// Passed on through AI_Settings_CS, so a template without that component on its top object
    /// does not receive it.
    /// </summary>
    [Designer("Spawn: name given to the spawned tank's top object.")]
    public string Tank_Name = "";
    [Designer("Message: the text widget that shows it.")]
    public Text? Event_Text;
    [Designer("Message: the text shown.")]
    public string Event_Message = "";
    [Designer("Message: the colour of the text.")]
    public Color Event_Message_Color = Color.White;
    [Designer("Message: seconds the text stays on screen.")]
    public float Event_Message_Time = 3f;
    [Designer("Entry count kept beside Target_Tanks.")]
    public int Target_Num = 1;
    /// <summary>
    /// With Trigger_Itself_Flag, the OR and any-tank volume triggers write the entering tank into
    /// slot 0, creating the slot if the array is empty. Entries after slot 0 stay and are acted on
    /// too.
    /// </summary>
    [RefersTo(typeof(ID_Settings_CS), typeof(Event_Controller_CS))]
    [Designer("Change AI, remove, destroy: the tanks (or spawning event objects) acted on.")]
    public Transform?[] Target_Tanks = [];
    [Designer("Change AI: parent whose children are the new patrol waypoints.")]
    public GameObject? New_WayPoint_Pack;
    [Designer("Change AI: the new patrol order, 0 waypoints in order, 1 at random.")]
    [DesignerCodes(0, 1)]
    public int New_Patrol_Type = 1;
    [Designer("Change AI: a tank to follow instead of patrolling.")]
    public Transform? New_Follow_Target;
    [Designer("Change AI: the headquarters no longer gives these tanks targets.")]
    public bool New_No_Attack;
    [Designer("Change AI: keep driving the route in combat and shoot on the way.")]
    public bool New_Breakthrough;
    [Designer("Change AI: the new sight range, metres.")]
    public float New_Visibility_Radius = 512f;
    [Designer("Change AI: the new distance at which a chasing tank stops, metres.")]
    public float New_Approach_Distance = 256f;
    [Designer("Change AI: the new distance below which the tank may fire, metres.")]
    public float New_OpenFire_Distance = 512f;
    [Designer("Change AI: seconds a target may stay out of sight before it is given up.")]
    public float New_Lost_Count = 20f;
    [Designer("Change AI: degrees off its axis at which a holding hull keeps the target.")]
    public float New_Face_Offest_Angle;
    [Designer("Change AI: half-width, degrees, of the new blind sector behind a patrolling tank.")]
    public float New_Dead_Angle = 30f;
    /// <summary>
    /// Battery and target must both be set by set-up, or the event gives up and removes the
    /// controller and trigger.
    /// </summary>
    [Designer("Artillery: the battery.")]
    public Artillery_Fire_CS? Artillery_Script;
    [Designer("Artillery: where it fires.")]
    public Transform? Artillery_Target;
    [Designer("Artillery: number of shells.")]
    public int Artillery_Num;
    /// <summary>
    /// Hidden during set-up, so it may be left enabled in the scene.
    /// </summary>
    [Designer("Result: the canvas shown when the battle ends.")]
    public Canvas? Result_Canvas;
    /// <summary>
    /// Has an effect for event types 2, 3 and 5, under the OR and any-tank triggers; the AND
    /// trigger does not consult it.
    /// </summary>
    [Designer("Volume triggers: the entering tank becomes the first target (change AI, remove, destroy).")]
    public bool Trigger_Itself_Flag = true;
    /// <summary>
    /// With three listed tanks, OR and event type 5, the first two entries run the event with the
    /// trigger still armed, and the third fires it for good. The any-tank trigger has no list to
    /// exhaust, so it stays armed.
    /// </summary>
    [Designer("Volume triggers with Trigger_Itself_Flag: fire once per entering tank until all have entered.")]
    public bool Wait_For_All_Triggers = true;
    /// <summary>
    /// Null means nothing is armed. Volume triggers ignore entries unless this field points to
    /// them, and End_Unless_Armed destroys the event object once it is null.
    /// </summary>
    [RuntimeState]
    public Event_Trigger_00_Base_CS? Trigger_Script;
    [RuntimeState]
    public Event_Event_00_Base_CS? eventScript;

    /// <summary>
    /// Keeps a repeated Set_Up from adding a second trigger and event to the object.
    /// </summary>
    private bool isPrepared;

    // A controller disabled in the scene gets its first frame only once it is switched on, so
    // setting up there makes a chained timer count from that moment.
    protected override void Start() => Set_Up();

    protected override void Update()
    {
        // Null once the trigger has fired or disarmed. Volume triggers inherit an empty
        // Check_Trigger, so this call does nothing for them.
        if (Trigger_Script != null) Trigger_Script.Check_Trigger();
    }

    private void Set_Up()
    {
        if (isPrepared) return;
        isPrepared = true;
        // Moves the object to the top of the hierarchy while keeping its place in the world, which
        // matters because a spawn uses this position and rotation.
        Transform.SetParent(null, worldPositionStays: true);

        var triggerType = Trigger_Component();
        if (triggerType != null)
        {
            // The field is set before Prepare_Trigger because a destruction trigger with nothing
            // to watch clears it again from inside that call.
            Trigger_Script = (Event_Trigger_00_Base_CS)GameObject.AddComponent(triggerType);
            Trigger_Script.Prepare_Trigger(this);
        }

        var eventType = Event_Component();
        // Without an event class the trigger still works, and firing then only cancels, switches
        // on and journals.
        if (eventType == null) return;
        // Result events pass this checkpoint here and again when the canvas is shown.
        if (Event_Type == 6) AdvertCheckpoint.Run(Engine.Adverts);
        // Stored before Prepare_Event, and after the trigger is in place, because an event that
        // gives up there calls Remove_Event, which finds both components through these fields.
        eventScript = (Event_Event_00_Base_CS)GameObject.AddComponent(eventType);
        eventScript.Prepare_Event(this);
    }

    /// <summary>
    /// Codes that match no arm give null, and no trigger is added. For volumes, settings 1 to 3
    /// ignore Operator_Type, and the AND class reads All_Trigger_Flag itself instead of being split
    /// in two as for destruction.
    /// </summary>
    private Type? Trigger_Component() => Trigger_Type switch
    {
        0 => typeof(Event_Trigger_01_Timer_CS),
        1 when Operator_Type == 0 => All_Trigger_Flag ? typeof(Event_Trigger_02_01_Destroy_AND_All_CS) : typeof(Event_Trigger_02_02_Destroy_AND_Necessary_CS),
        1 when Operator_Type == 1 => typeof(Event_Trigger_02_03_Destroy_OR_CS),
        2 when Trigger_Setting_Type == 0 && Operator_Type == 0 => typeof(Event_Trigger_03_01_TriggerCollider_AND_CS),
        2 when Trigger_Setting_Type == 0 && Operator_Type == 1 => typeof(Event_Trigger_03_02_TriggerCollider_OR_CS),
        2 when Trigger_Setting_Type is 1 or 2 or 3 => typeof(Event_Trigger_03_03_TriggerCollider_Any_CS),
        _ => null,
    };

    /// <summary>
    /// The class numbers run one ahead of the codes: code 3 selects Event_Event_04_Remove_Tank_CS.
    /// </summary>
    private Type? Event_Component() => Event_Type switch
    {
        0 => typeof(Event_Event_01_Spawn_Tank_CS),
        1 => typeof(Event_Event_02_Show_Message_CS),
        2 => typeof(Event_Event_03_Change_AI_Settings_CS),
        3 => typeof(Event_Event_04_Remove_Tank_CS),
        4 => typeof(Event_Event_05_Artillery_Fire_CS),
        5 => typeof(Event_Event_06_Destroy_Tank_CS),
        6 => typeof(Event_Event_07_Show_Result_Canvas_CS),
        _ => null,
    };

    /// <summary>Called by the trigger when its condition holds: cancel, switch on, then run the event.</summary>
    public void Start_Event()
    {
        for (int i = 0; i < Useless_Events.Length; i++)
        {
            if (Useless_Events[i] != null) Destroy(Useless_Events[i]!.GameObject);
            // Cleared because a once-per-tank trigger calls Start_Event repeatedly, and the
            // chaining should take effect on the first run only.
            Useless_Events[i] = null;
        }
        for (int i = 0; i < Disabled_Events.Length; i++)
        {
            if (Disabled_Events[i] != null) Disabled_Events[i]!.Enabled = true;
            Disabled_Events[i] = null;
        }
        // Journalled before the event runs, so this entry precedes those the event adds, such as
        // Spawned.
        ref var e = ref GameJournal.Of(Engine).Add(JournalKind.Event_Started);
        e.Other = GameObject;
        e.Number = Event_Type;
        // Kept last because most events destroy their game object, and the spawn event this
        // controller, when they finish.
        if (eventScript != null) eventScript.Execute_Event();
    }

    /// <summary>A change of AI settings reaching a spawn that has not happened yet: the tank it spawns gets them.</summary>
    public void Overwrite_Values(Event_Controller_CS source)
    {
        // Every value is taken as it stands, defaults and nulls included: a source whose
        // New_Visibility_Radius was left at 512 replaces a radius of 300, and a null
        // New_Follow_Target clears the old one. Commander and the speed rates keep their values.
        WayPoint_Pack = source.New_WayPoint_Pack;
        Patrol_Type = source.New_Patrol_Type;
        Follow_Target = source.New_Follow_Target;
        No_Attack = source.New_No_Attack;
        Breakthrough = source.New_Breakthrough;
        Visibility_Radius = source.New_Visibility_Radius;
        Approach_Distance = source.New_Approach_Distance;
        OpenFire_Distance = source.New_OpenFire_Distance;
        Lost_Count = source.New_Lost_Count;
        Face_Offest_Angle = source.New_Face_Offest_Angle;
        Dead_Angle = source.New_Dead_Angle;
    }

    /// <summary>
    /// Takes the controller and its event off the object when the event cannot run, and the trigger
    /// with them, so nothing calls into a controller that is gone.
    /// </summary>
    internal void Remove_Event()
    {
        if (Trigger_Script != null) Destroy(Trigger_Script);
        // Clearing the field disarms a volume trigger at once, since Is_Armed compares it with the
        // trigger itself.
        Trigger_Script = null;
        if (eventScript != null) Destroy(eventScript);
        eventScript = null;
        // Only the component goes; the game object stays unless the caller destroys it, as the
        // spawn event does.
        Destroy(this);
    }
}
