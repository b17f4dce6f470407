using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// What the turret traverse and the gun elevation share: the tracking flags the aiming controller
/// sets, the choice each physics step between automatic and manual turning, and the muzzle velocity
/// of the gun's shell spawner.
/// </summary>
public abstract class Gun_Laying_CS : Component
{
    [Designer("The gun's shell spawner, source of the muzzle velocity; the first one below when unset.")]
    public Bullet_Generator_CS? Bullet_Generator_Script;

    /// <summary>Current rate, −1..1; read by the turret motor sound.</summary>
    [RuntimeState]
    public float Turn_Rate;

    protected Aiming_Control_CS? aimingScript;
    protected bool isTurning;
    protected bool isTracking;
    protected float previousTurnRate;
    protected float bulletVelocity;

    internal bool Is_Turning => isTurning;

    internal bool Is_Tracking => isTracking;

    /// <summary>Takes the aiming controller above and the shell spawner below; without a spawner a fixed 250 stands in.</summary>
    protected void Find_Collaborators()
    {
        aimingScript = GetComponentInParent<Aiming_Control_CS>();
        Bullet_Generator_Script ??= GetComponentInChildren<Bullet_Generator_CS>();
        if (Bullet_Generator_Script != null) return;
        Log.Warning("'Bullet_Generator_CS' cannot be found. The cannon cannot get the bullet velocity.");
        bulletVelocity = 250f;
    }

    /// <summary>The spawner's current muzzle velocity (it changes with the shell type).</summary>
    protected float Muzzle_Velocity()
    {
        if (Bullet_Generator_Script != null) bulletVelocity = Bullet_Generator_Script.Current_Bullet_Velocity;
        return bulletVelocity;
    }

    public void Start_Tracking()
    {
        isTurning = true;
        isTracking = true;
    }

    /// <summary>The part turns back to rest and then stops.</summary>
    public void Stop_Tracking() => isTracking = false;

    protected override void FixedUpdate()
    {
        if (aimingScript == null) return;
        if (aimingScript.Use_Auto_Turn) Auto_Turn();
        else Manual_Turn();
    }

    protected abstract void Auto_Turn();

    protected abstract void Manual_Turn();

    /// <summary>Stops at once and goes: no step before the removal may move the part again.</summary>
    protected void Remove()
    {
        Enabled = false;
        Destroy(this);
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
