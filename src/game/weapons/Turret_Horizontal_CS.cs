using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Turns a turret about its local vertical axis toward the aiming controller's target point, or at
/// the manual rate, with limited acceleration and an optional sector of traverse.
/// </summary>
public class Turret_Horizontal_CS : Gun_Laying_CS
{
    [Designer("Traverse is limited to a sector around the start angle.")]
    public bool Limit_Flag;

    [Designer("Degrees allowed to the right of the start angle; the absolute right limit once started.")]
    public float Max_Right = 170f;

    [Designer("Degrees allowed to the left of the start angle; the absolute left limit once started.")]
    public float Max_Left = 170f;

    [Designer("Traverse speed at full rate, degrees per second.")]
    public float Speed_Mag = 10f;

    [Designer("Seconds to change the rate by 1 while speeding up.")]
    public float Acceleration_Time = 0.5f;

    [Designer("Seconds to change the rate by 1 while braking or without input.")]
    public float Deceleration_Time = 0.5f;

    [Designer("The remaining error is within the aiming controller's firing angle (automatic mode only).")]
    public bool Is_Ready = true;

    private Transform thisTransform = null!;
    private Transform? parentTransform;
    private Cannon_Vertical_CS? cannonScript;
    private float angleY;
    private Vector3 currentLocalAngles;
    private float sectorCentre;
    private float restAngle;

    /// <summary>The aim point this turret and its gun share each physics step.</summary>
    internal Gun_Lead Lead { get; } = new();

    internal float Angle_Y => angleY;

    protected override void Start()
    {
        thisTransform = Transform;
        parentTransform = thisTransform.Parent;
        Find_Collaborators();
        cannonScript = GetComponentInChildren<Cannon_Vertical_CS>();
        currentLocalAngles = thisTransform.LocalEulerAngles;
        // Read back, the angle comes in 0..360; a limited sector about −10 must not become one about 350.
        angleY = Maths.DeltaAngle(0f, currentLocalAngles.Y);
        isTracking = true;
        Max_Right = angleY + Max_Right;
        Max_Left = angleY - Max_Left;
        sectorCentre = (Max_Left + Max_Right) * 0.5f;
        // A sector that leaves out the front rests at its nearest edge instead of pressing on it for ever.
        restAngle = Limit_Flag ? Math.Clamp(In_Sector(0f), Max_Left, Max_Right) : 0f;
    }

    /// <summary>An angle expressed on the sector's side of the dead zone.</summary>
    private float In_Sector(float a) => sectorCentre + Maths.DeltaAngle(sectorCentre, a);

    protected override void Auto_Turn()
    {
        if (!isTurning) return;
        float step = Time.FixedDeltaTime;
        float e;
        if (isTracking)
        {
            float a = Turning.Horizontal_Angle(Local_Aim_Point());
            e = Limit_Flag ? In_Sector(a) - angleY : Maths.DeltaAngle(angleY, a);
            e += aimingScript!.Adjust_Angle.X;
        }
        else
        {
            e = Limit_Flag ? restAngle - angleY : Maths.DeltaAngle(angleY, restAngle);
            if (MathF.Abs(e) < 0.01f) isTurning = false;
        }

        float remaining = MathF.Abs(e);
        Turn_Rate = Turning.Auto_Rate(Turn_Rate, previousTurnRate, e, Maths.Sign(e), Speed_Mag, Acceleration_Time, Deceleration_Time, step);
        previousTurnRate = Turn_Rate;
        angleY += Turn_Rate * Speed_Mag * step * aimingScript!.Turret_Speed_Multiplier;
        if (Limit_Flag && Clamp_To_Sector()) Turn_Rate = 0f;
        Apply();
        Is_Ready = remaining <= aimingScript.OpenFire_Angle;
    }

    protected override void Manual_Turn()
    {
        float input = aimingScript!.Turret_Turn_Rate;
        if (input == 0f && !isTurning) return;
        if (input != 0f) isTurning = true;
        float step = Time.FixedDeltaTime;
        Turn_Rate = Turning.Manual_Rate(Turn_Rate, input, Acceleration_Time, Deceleration_Time, step);
        if (Turn_Rate == 0f) isTurning = false;
        angleY += Turn_Rate * Speed_Mag * step;
        if (Limit_Flag) Clamp_To_Sector();
        Apply();
    }

    /// <summary>Keeps the angle in the sector; true when it stands at a limit.</summary>
    private bool Clamp_To_Sector()
    {
        angleY = Math.Clamp(angleY, Max_Left, Max_Right);
        return angleY <= Max_Left || angleY >= Max_Right;
    }

    private void Apply() => thisTransform.LocalEulerAngles = new Vector3(currentLocalAngles.X, angleY, currentLocalAngles.Z);

    /// <summary>The shared aim point in the parent's frame, the frame the traverse angle is measured in.</summary>
    private Vector3 Local_Aim_Point()
    {
        var muzzle = cannonScript != null ? cannonScript.Transform.Position : thisTransform.Position;
        var point = Lead.Point(aimingScript!, muzzle, Muzzle_Velocity(), cannonScript != null && cannonScript.Upper_Course);
        return parentTransform != null ? parentTransform.InverseTransformPoint(point) : point;
    }

    private void Turret_Destroyed_Linkage() => Remove();
}
