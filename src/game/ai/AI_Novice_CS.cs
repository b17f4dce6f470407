using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Makes the brain beside it fight as someone new to the game does: a moment passes before it reacts
/// to a target coming into view (the turret waits too) and to its gun being loaded again, every shot is
/// laid with a scatter, a moving target is never led, and each reload gives one considered shot.
/// It changes only the brain's fire order and the aiming controller's settings; the brain drives.
/// </summary>
public class AI_Novice_CS : Component
{
    [DesignerRange(0, 10)]
    [Designer("Shortest reaction, seconds: from a target coming into view, or the gun being loaded, to the first move to shoot.")]
    public float Min_Reaction_Time = 0.6f;

    [DesignerRange(0, 10)]
    [Designer("Longest reaction, seconds; each reaction is drawn evenly between the shortest and this.")]
    public float Max_Reaction_Time = 1.2f;

    [DesignerRange(0, 10)]
    [Designer("Laying error of a shot, degrees: one standard deviation, in traverse and in elevation alike.")]
    public float Aim_Scatter = 0.6f;

    private List<Cannon_Fire_CS>? guns;
    private Transform? lastTarget;
    private bool wasSeen;
    private bool wasLoaded = true;
    private bool turretWaits;
    private float reactionLeft;
    private Vector3 scatter;

    /// <summary>The laying error of the coming shot, degrees (x traverse, y elevation).</summary>
    public Vector3 Scatter => scatter;

    /// <summary>Seconds left before the reaction in progress ends; 0 when there is none.</summary>
    public float Reaction_Left => reactionLeft;

    /// <summary>Called by the brain at the end of its frame, after it has given its orders.</summary>
    internal void Restrain(AI_CS brain)
    {
        guns ??= brain.Top.GameObject.GetComponentsInChildren<Cannon_Fire_CS>();
        var target = brain.Target_Transform;
        bool seen = brain.Detect_Flag && target != null;
        bool loaded = Guns_Loaded();
        if (seen && (!wasSeen || target != lastTarget))
        {
            reactionLeft = Reaction();
            turretWaits = true;
            scatter = Draw_Scatter();
        }
        else if (loaded && !wasLoaded) reactionLeft = MathF.Max(reactionLeft, Reaction());
        // The shot is gone: the next one is laid anew.
        if (!loaded && wasLoaded) scatter = Draw_Scatter();
        wasSeen = seen;
        lastTarget = target;
        wasLoaded = loaded;

        if (reactionLeft > 0f)
        {
            reactionLeft = MathF.Max(0f, reactionLeft - Time.DeltaTime);
            brain.OpenFire_Flag = false;
        }
        else turretWaits = false;

        if (brain.Aiming is { } aiming && aiming.IsAlive)
        {
            aiming.Use_Auto_Lead = false;
            aiming.Adjust_Angle = scatter;
            aiming.Turret_Speed_Multiplier = turretWaits ? 0f : 1f;
        }
    }

    /// <summary>False while any gun of the tank reloads: one shot, then a fresh look once it is loaded.</summary>
    private bool Guns_Loaded()
    {
        foreach (var gun in guns!)
        {
            if (gun != null && gun.IsAlive && !gun.Is_Loaded) return false;
        }
        return true;
    }

    private float Reaction() => Random.Range(Min_Reaction_Time, MathF.Max(Min_Reaction_Time, Max_Reaction_Time));

    /// <summary>A normal spread in both axes (Box–Muller on the seeded source).</summary>
    private Vector3 Draw_Scatter()
    {
        float u = MathF.Max(Random.Value, 1e-7f);
        float angle = 2f * MathF.PI * Random.Value;
        float r = Aim_Scatter * MathF.Sqrt(-2f * MathF.Log(u));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), 0f);
    }
}
