/*
 * Hands the commander's locked target on to one computer tank. Start reads the tank's own
 * Relationship and looks up the commander's aiming script, and removes the component if there is
 * none. Update then compares the commander's target with the AI's and passes a new one through
 * Share. Is_Sharing_Target on the AI marks its target as shared, and Update clears it when sharing
 * ends.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Takes over whatever enemy the commander has locked on; a shared target counts as seen at any range.</summary>
public class AI_Share_Target_CS : Component
{
    [RuntimeState]
    public AI_CS? AI_Script;
    [RuntimeState]
    public int thisRelationship;
    private Aiming_Control_CS? commanderAimingScript;
    private bool set;

    protected override void Start()
    {
        thisRelationship = GetComponentInParent<ID_Settings_CS>()?.Relationship ?? 0;
        commanderAimingScript = Find_Commander_Aiming();
        if (commanderAimingScript == null)
        {
            if (AI_Script != null) AI_Script.Is_Sharing_Target = false;
            Destroy(this);
            return;
        }
        set = true;
    }

    private Aiming_Control_CS? Find_Commander_Aiming() =>
        AI_Script?.Settings_Script?.Commander is { } commander && commander.GameObject.IsAlive
            ? commander.GameObject.GetComponentInChildren<Aiming_Control_CS>()
            : null;

    protected override void Update()
    {
        var ai = AI_Script;
        if (!set || ai == null || !ai.IsAlive) return;
        var commander = ai.Settings_Script?.Commander;
        if (commander == null || !commander.GameObject.IsAlive)
        {
            ai.Is_Sharing_Target = false;
            Destroy(this);
            return;
        }
        if (commanderAimingScript == null || !commanderAimingScript.IsAlive)
        {
            // A wrecked commander ends the sharing but not this component: once it is no wreck any
            // more, the search below can pick up its new aiming script.
            if (TankRoot.Is_Wreck(commander))
            {
                ai.Is_Sharing_Target = false;
                return;
            }
            commanderAimingScript = Find_Commander_Aiming();
            if (commanderAimingScript == null) return;
        }
        var commanderTarget = commanderAimingScript.Target_Transform;
        if (commanderTarget != null && !commanderTarget.GameObject.IsAlive) commanderTarget = null;
        // While sharing, Mode 0 drops the target at once. In another mode a commander without a
        // target leaves the AI its current one until that is gone or a wreck.
        if (ai.Is_Sharing_Target)
        {
            if (commanderAimingScript.Mode == 0)
            {
                ai.Is_Sharing_Target = false;
                ai.Lost_Target();
            }
            else if (commanderTarget != null && commanderTarget != ai.Target_Transform) Share(commanderTarget);
            else if (ai.Target_Transform == null || !ai.Target_Transform.GameObject.IsAlive || TankRoot.Is_Wreck(ai.Target_Transform))
                ai.Is_Sharing_Target = false;
            return;
        }
        if (commanderTarget != null) Share(commanderTarget);
    }

    /// <summary>
    /// Changes nothing when the target has no ID, has the tank's own Relationship or has no helper,
    /// so a target shared earlier stays in place.
    /// </summary>
    private void Share(Transform target)
    {
        var id = target.GameObject.GetComponentInParent<ID_Settings_CS>();
        if (id == null || id.Relationship == thisRelationship) return;
        var helper = target.GameObject.GetComponentInParent<AI_Headquaters_Helper_CS>();
        if (helper == null) return;
        AI_Script!.Is_Sharing_Target = true;
        AI_Script.Set_Target(helper);
    }
}
