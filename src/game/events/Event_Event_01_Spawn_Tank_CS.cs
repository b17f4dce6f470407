using System.Collections;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Spawns a tank from a template at the event object once the spot is free. The event object stays
/// as the tank's parent, so triggers and later events name it to mean this tank.
/// </summary>
public class Event_Event_01_Spawn_Tank_CS : Event_Event_00_Base_CS
{
    private const float Detect_Radius = 5f;

    private readonly List<Collider> detected = new();
    private bool isAnyTankRemoved;

    public override void Prepare_Event(Event_Controller_CS eventControllerScript)
    {
        base.Prepare_Event(eventControllerScript);
        if (eventControllerScript.Prefab_Object != null) return;
        Log.Warning("The event (" + Name + ") cannot be executed, because the 'Tank Prefab' is not assigned.");
        // Gone rather than inert: destruction triggers watching this object count a tank that is
        // gone, so a level whose slot was left empty can still be won.
        eventControllerScript.Remove_Event();
        Destroy(GameObject);
    }

    public override void Execute_Event() => StartCoroutine(Check_Spawning_Point());

    private IEnumerator Check_Spawning_Point()
    {
        while (Detect_Tank())
        {
            yield return new WaitForSeconds(1f);
            yield return null;
        }
        if (isAnyTankRemoved) yield return null;
        Spawn_Tank();
    }

    /// <summary>True while a live tank, or a wreck that will respawn, stands on the spot; wrecks with no respawns left are cleared away.</summary>
    private bool Detect_Tank()
    {
        Physics.OverlapSphere(Transform.Position, Detect_Radius, detected, Layer_Settings_CS.Detect_Body_Layer_Mask);
        foreach (var collider in detected)
        {
            var root = TankRoot.Of(collider.Transform) ?? collider.Transform.Root;
            if (!root.GameObject.CompareTag("Finish")) return true;
        }
        foreach (var collider in detected)
        {
            var respawn = collider.GameObject.GetComponentInParent<Respawn_Controller_CS>();
            if (respawn == null) continue;
            if (respawn.Respawn_Times > 0) return true;
            respawn.StartCoroutine("Remove_Tank", 0f);
            isAnyTankRemoved = true;
        }
        return false;
    }

    private void Spawn_Tank()
    {
        var c = eventControllerScript;
        if (c == null || c.Prefab_Object == null) return;
        var tank = Engine.Content.Instantiate(c.Prefab_Object, Transform.Position, Transform.Rotation, Transform);

        // Written before the tank's first frame, so it starts with these values.
        if (tank.GetComponent<ID_Settings_CS>() is { } id)
        {
            id.Tank_ID = c.Tank_ID;
            id.Relationship = c.Relationship;
        }
        if (tank.GetComponent<Respawn_Controller_CS>() is { } respawn)
        {
            respawn.This_Prefab = c.Prefab_Object;
            respawn.Respawn_Times = c.Respawn_Times;
            respawn.Auto_Respawn_Interval = c.Auto_Respawn_Interval;
            respawn.Remove_After_Death = c.Remove_After_Death;
            if (c.Remove_After_Death) respawn.Remove_Interval = c.Remove_Interval;
            respawn.Respawn_Point_Pack = c.Respawn_Point_Pack;
            respawn.Respawn_Target = c.Respawn_Target;
        }
        if (tank.GetComponent<Special_Settings_CS>() is { } special)
        {
            special.Attack_Multiplier = c.Attack_Multiplier;
            special.Defence_Multiplier = c.Defence_Multiplier;
        }
        if (tank.GetComponent<AI_Settings_CS>() is { } ai)
        {
            ai.WayPoint_Pack = c.WayPoint_Pack;
            ai.Patrol_Type = c.Patrol_Type;
            ai.Follow_Target = c.Follow_Target;
            ai.No_Attack = c.No_Attack;
            ai.Breakthrough = c.Breakthrough;
            ai.Commander = c.Commander;
            ai.Visibility_Radius = c.Visibility_Radius;
            ai.Approach_Distance = c.Approach_Distance;
            ai.OpenFire_Distance = c.OpenFire_Distance;
            ai.Lost_Count = c.Lost_Count;
            ai.Face_Offest_Angle = c.Face_Offest_Angle;
            ai.Dead_Angle = c.Dead_Angle;
            ai.Patrol_Speed_Rate = c.Patrol_Speed_Rate;
            ai.Combat_Speed_Rate = c.Combat_Speed_Rate;
            ai.AI_State_Text = c.AI_State_Text;
            ai.Tank_Name = c.Tank_Name;
        }

        ref var e = ref GameJournal.Of(Engine).Add(JournalKind.Spawned);
        e.Tank = tank;
        e.Other = GameObject;
        e.TankId = c.Tank_ID;
        e.Number = c.Relationship;
        e.Point = Transform.Position;

        Destroy(c);
        Destroy(this);
    }
}
