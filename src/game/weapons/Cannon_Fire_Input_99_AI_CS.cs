namespace Marrowind.Tarvok;

/// <summary>
/// The computer's trigger: fires once the turret and gun have been on target for the brain's aiming
/// time with a clear line from the barrel about to fire, and asks for a new aim point after each shot
/// and whenever it has been unable to lay the gun or to see the target for too long.
/// </summary>
public class Cannon_Fire_Input_99_AI_CS : Cannon_Fire_Input_00_Base_CS
{
    private const float Waiting_Limit = 2f;
    private const float Obstacle_Limit = 1f;

    private AI_CS? aiScript;
    private Turret_Horizontal_CS? turretScript;
    private Cannon_Vertical_CS? cannonScript;
    private Aiming_Control_CS? aimingScript;
    private float obstacleCount;
    private float waitingCount;
    private float aimingCount;

    public override void Prepare(Cannon_Fire_CS cannonFireScript)
    {
        base.Prepare(cannonFireScript);
        var top = TankRoot.Of(Transform) ?? Transform.Root;
        aiScript = top.GameObject.GetComponentInChildren<AI_CS>(includeInactive: true);
        turretScript = GetComponentInParent<Turret_Horizontal_CS>();
        cannonScript = GetComponent<Cannon_Vertical_CS>();
        aimingScript = GetComponentInParent<Aiming_Control_CS>();
    }

    public override void Get_Input()
    {
        // Without a brain there are no orders to fire.
        if (aiScript == null || !aiScript.OpenFire_Flag) return;
        float dt = Time.DeltaTime;
        bool ready = (turretScript == null || turretScript.Is_Ready) && (cannonScript == null || cannonScript.Is_Ready);
        if (!ready)
        {
            aimingCount = 0f;
            if (aiScript.Direct_Fire)
            {
                waitingCount += dt;
                if (waitingCount > Waiting_Limit)
                {
                    waitingCount = 0f;
                    aimingScript?.AI_Random_Offset();
                }
            }
            return;
        }
        waitingCount = 0f;
        if (aiScript.Direct_Fire)
        {
            if (!Next_Barrel_Can_Aim())
            {
                obstacleCount += dt;
                if (obstacleCount > Obstacle_Limit)
                {
                    obstacleCount = 0f;
                    aimingScript?.AI_Random_Offset();
                }
                return;
            }
            obstacleCount = 0f;
        }
        aimingCount += dt;
        if (aimingCount > aiScript.Fire_Count)
        {
            cannonFireScript.Fire();
            aimingCount = 0f;
            aimingScript?.AI_Random_Offset();
        }
    }

    /// <summary>Every spawner that fires on the next shot has a clear line; a twin's other barrel does not count.</summary>
    private bool Next_Barrel_Can_Aim()
    {
        int direction = cannonFireScript.Direction;
        foreach (var spawner in cannonFireScript.Bullet_Generator_Scripts)
        {
            if (spawner == null || (spawner.Barrel_Type != 0 && spawner.Barrel_Type != direction)) continue;
            if (!spawner.Can_Aim) return false;
        }
        return true;
    }

    internal float Aiming_Count => aimingCount;

    internal float Waiting_Count => waitingCount;
}
