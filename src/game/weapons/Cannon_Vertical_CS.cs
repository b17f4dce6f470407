using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Elevates a gun about its local lateral axis to the ballistic angle for the aiming controller's
/// target point, or at the manual rate, within its elevation and depression limits. A positive local
/// x angle lowers the gun.
/// </summary>
public class Cannon_Vertical_CS : Gun_Laying_CS
{
    [Designer("Degrees the gun may rise above its start angle; the lowest local x angle once started.")]
    public float Max_Elevation = 13f;

    [Designer("Degrees the gun may dip below its start angle; the highest local x angle once started.")]
    public float Max_Depression = 7f;

    [Designer("Elevation speed at full rate, degrees per second.")]
    public float Speed_Mag = 5f;

    [Designer("Seconds to change the rate by 1 while speeding up.")]
    public float Acceleration_Time = 0.1f;

    [Designer("Seconds to change the rate by 1 while braking or without input.")]
    public float Deceleration_Time = 0.1f;

    [Designer("Lob shells on the high arc instead of the low one.")]
    public bool Upper_Course;

    [Designer("The remaining error is within the aiming controller's firing angle (automatic mode only).")]
    public bool Is_Ready;

    private Transform thisTransform = null!;
    private Transform? turretBaseTransform;
    private Gun_Lead lead = null!;
    private float angleX;
    private Vector3 currentLocalAngles;
    private float restAngle;

    internal float Angle_X => angleX;

    protected override void Start()
    {
        thisTransform = Transform;
        turretBaseTransform = thisTransform.Parent;
        Find_Collaborators();
        lead = GetComponentInParent<Turret_Horizontal_CS>()?.Lead ?? new Gun_Lead();
        currentLocalAngles = thisTransform.LocalEulerAngles;
        angleX = Maths.DeltaAngle(0f, currentLocalAngles.X);
        Max_Elevation = angleX - Max_Elevation;
        Max_Depression = angleX + Max_Depression;
        restAngle = Math.Clamp(0f, Max_Elevation, Max_Depression);
    }

    protected override void Auto_Turn()
    {
        if (!isTurning) return;
        float step = Time.FixedDeltaTime;
        float e;
        if (isTracking)
        {
            e = Auto_Elevation_Angle() + Maths.DeltaAngle(0f, angleX) + aimingScript!.Adjust_Angle.Y;
        }
        else
        {
            e = Maths.DeltaAngle(restAngle, angleX);
            if (MathF.Abs(e) < 0.01f) isTurning = false;
        }

        float remaining = MathF.Abs(e);
        Turn_Rate = Turning.Auto_Rate(Turn_Rate, previousTurnRate, e, -Maths.Sign(e), Speed_Mag, Acceleration_Time, Deceleration_Time, step);
        angleX += Turn_Rate * Speed_Mag * step * aimingScript!.Turret_Speed_Multiplier;
        previousTurnRate = Turn_Rate;
        angleX = Math.Clamp(angleX, Max_Elevation, Max_Depression);
        Stop_At_Limit();
        Apply();
        Is_Ready = remaining <= aimingScript.OpenFire_Angle;
    }

    /// <summary>
    /// A gun held at its elevation or depression limit is not turning: the rate that pushes it on
    /// drops to 0, or its motor would whine on at full volume on a parked tank.
    /// </summary>
    private void Stop_At_Limit()
    {
        if ((angleX <= Max_Elevation && Turn_Rate < 0f) || (angleX >= Max_Depression && Turn_Rate > 0f)) Turn_Rate = previousTurnRate = 0f;
    }

    protected override void Manual_Turn()
    {
        float input = aimingScript!.Cannon_Turn_Rate;
        if (input != 0f) isTurning = true;
        float step = Time.FixedDeltaTime;
        Turn_Rate = Turning.Manual_Rate(Turn_Rate, input, Acceleration_Time, Deceleration_Time, step);
        if (Turn_Rate == 0f) isTurning = false;
        angleX = Math.Clamp(angleX + Turn_Rate * Speed_Mag * step, Max_Elevation, Max_Depression);
        Stop_At_Limit();
        Apply();
    }

    private void Apply() => thisTransform.LocalEulerAngles = new Vector3(angleX, currentLocalAngles.Y, currentLocalAngles.Z);

    /// <summary>Degrees above the turret base's horizontal that put a shell on the (led) target point.</summary>
    public float Auto_Elevation_Angle()
    {
        float velocity = Muzzle_Velocity();
        var muzzle = thisTransform.Position;
        var target = lead.Point(aimingScript!, muzzle, velocity, Upper_Course);
        float dx = target.X - muzzle.X, dz = target.Z - muzzle.Z;
        float theta = Ballistics.Elevation(MathF.Sqrt(dx * dx + dz * dz), target.Y - muzzle.Y, velocity, Physics.Gravity.Y, Upper_Course);
        return theta - Base_Pitch();
    }

    /// <summary>Pitch of the turret base's forward axis above the world horizontal, degrees.</summary>
    private float Base_Pitch()
    {
        if (turretBaseTransform == null) return 0f;
        var f = turretBaseTransform.Forward;
        return MathF.Atan2(f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z)) * Maths.Rad2Deg;
    }

    private void Turret_Destroyed_Linkage()
    {
        // The gun droops fully as its turret dies, and no step before the removal may lift it again.
        if (thisTransform != null) thisTransform.LocalEulerAngles = new Vector3(Max_Depression, currentLocalAngles.Y, currentLocalAngles.Z);
        Remove();
    }
}
