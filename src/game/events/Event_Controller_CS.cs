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
    /// <summary>0 timer, 1 destruction of tanks, 2 tanks entering trigger volumes.</summary>
    [DesignerCodes(0, 1, 2)]
    public int Trigger_Type;
    /// <summary>Timer: seconds after the event is armed.</summary>
    public float Trigger_Time;
    /// <summary>Volumes: 0 the listed tanks, 1 any hostile tank, 2 any friendly tank, 3 any tank.</summary>
    public int Trigger_Setting_Type;
    public int Trigger_Num = 1;
    /// <summary>Watched tanks: roots of placed tanks or spawning event objects.</summary>
    [RefersTo(typeof(ID_Settings_CS), typeof(Event_Controller_CS))]
    public Transform?[] Trigger_Tanks = [];
    /// <summary>0 AND, 1 OR.</summary>
    public int Operator_Type;
    /// <summary>Destruction or volumes with AND: all listed tanks (true) or <see cref="Necessary_Num"/> of them.</summary>
    public bool All_Trigger_Flag = true;
    public int Necessary_Num = 1;
    public int Trigger_Collider_Num = 1;
    /// <summary>The trigger volumes watched.</summary>
    public Trigger_Collider_CS?[] Trigger_Collider_Scripts = [];

    // Chaining.
    public int Useless_Event_Num;
    /// <summary>Event objects destroyed when this event fires.</summary>
    public Event_Controller_CS?[] Useless_Events = [];
    public int Disabled_Event_Num;
    /// <summary>Controllers switched on when this event fires.</summary>
    public Event_Controller_CS?[] Disabled_Events = [];

    // Event settings.
    /// <summary>0 spawn, 1 message, 2 change AI settings, 3 remove, 4 artillery, 5 destroy, 6 result canvas.</summary>
    [DesignerCodes(0, 1, 2, 3, 4, 5, 6)]
    public int Event_Type;
    /// <summary>Spawn: the slot the battle-setup menu fills by name.</summary>
    public string Key_Name = "";
    /// <summary>Spawn: the tank template.</summary>
    public Template? Prefab_Object;
    /// <summary>Spawn: the identity the spawned tank takes, within the registry's range like a placed tank's.</summary>
    [DesignerRange(0, ID_Manager_CS.Max_Tank_ID)]
    public int Tank_ID = 1;
    public int Relationship;
    public int Respawn_Times;
    public float Auto_Respawn_Interval = 10f;
    public bool Remove_After_Death;
    public float Remove_Interval = float.PositiveInfinity;
    public Transform? Respawn_Point_Pack;
    public Transform? Respawn_Target;
    public float Attack_Multiplier = 1f;
    public float Defence_Multiplier = 1f;
    public GameObject? WayPoint_Pack;
    public int Patrol_Type = 1;
    public Transform? Follow_Target;
    public bool No_Attack;
    public bool Breakthrough;
    public Transform? Commander;
    public float Visibility_Radius = 512f;
    public float Approach_Distance = 256f;
    public float OpenFire_Distance = 512f;
    public float Lost_Count = 20f;
    public float Face_Offest_Angle;
    public float Dead_Angle = 30f;
    public float Patrol_Speed_Rate = 1f;
    public float Combat_Speed_Rate = 1f;
    public Text? AI_State_Text;
    public string Tank_Name = "";
    /// <summary>Message: the text widget that shows it.</summary>
    public Text? Event_Text;
    public string Event_Message = "";
    public Color Event_Message_Color = Color.White;
    public float Event_Message_Time = 3f;
    public int Target_Num = 1;
    /// <summary>Change AI, remove, destroy: the tanks (or spawning event objects) acted on.</summary>
    [RefersTo(typeof(ID_Settings_CS), typeof(Event_Controller_CS))]
    public Transform?[] Target_Tanks = [];
    public GameObject? New_WayPoint_Pack;
    public int New_Patrol_Type = 1;
    public Transform? New_Follow_Target;
    public bool New_No_Attack;
    public bool New_Breakthrough;
    public float New_Visibility_Radius = 512f;
    public float New_Approach_Distance = 256f;
    public float New_OpenFire_Distance = 512f;
    public float New_Lost_Count = 20f;
    public float New_Face_Offest_Angle;
    public float New_Dead_Angle = 30f;
    /// <summary>Artillery: the battery.</summary>
    public Artillery_Fire_CS? Artillery_Script;
    public Transform? Artillery_Target;
    public int Artillery_Num;
    /// <summary>Result: the canvas shown when the battle ends.</summary>
    public Canvas? Result_Canvas;
    /// <summary>Volume triggers: the entering tank becomes the first target (change AI, remove, destroy).</summary>
    public bool Trigger_Itself_Flag = true;
    /// <summary>Volume triggers with <see cref="Trigger_Itself_Flag"/>: fire once per entering tank until all have entered.</summary>
    public bool Wait_For_All_Triggers = true;
    public Event_Trigger_00_Base_CS? Trigger_Script;
    public Event_Event_00_Base_CS? eventScript;

    private bool isPrepared;

    // A controller disabled in the scene gets its first frame only once it is switched on, so
    // setting up there makes a chained timer count from that moment.
    protected override void Start() => Set_Up();

    protected override void Update()
    {
        if (Trigger_Script != null) Trigger_Script.Check_Trigger();
    }

    private void Set_Up()
    {
        if (isPrepared) return;
        isPrepared = true;
        Transform.SetParent(null, worldPositionStays: true);

        var triggerType = Trigger_Component();
        if (triggerType != null)
        {
            Trigger_Script = (Event_Trigger_00_Base_CS)GameObject.AddComponent(triggerType);
            Trigger_Script.Prepare_Trigger(this);
        }

        var eventType = Event_Component();
        if (eventType == null) return;
        if (Event_Type == 6) AdvertCheckpoint.Run(Engine.Adverts);
        eventScript = (Event_Event_00_Base_CS)GameObject.AddComponent(eventType);
        eventScript.Prepare_Event(this);
    }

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
            Useless_Events[i] = null;
        }
        for (int i = 0; i < Disabled_Events.Length; i++)
        {
            if (Disabled_Events[i] != null) Disabled_Events[i]!.Enabled = true;
            Disabled_Events[i] = null;
        }
        ref var e = ref GameJournal.Of(Engine).Add(JournalKind.Event_Started);
        e.Other = GameObject;
        e.Number = Event_Type;
        if (eventScript != null) eventScript.Execute_Event();
    }

    /// <summary>A change of AI settings reaching a spawn that has not happened yet: the tank it spawns gets them.</summary>
    public void Overwrite_Values(Event_Controller_CS source)
    {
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
        Trigger_Script = null;
        if (eventScript != null) Destroy(eventScript);
        eventScript = null;
        Destroy(this);
    }
}
