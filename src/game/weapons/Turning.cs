using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The rate controller that turrets and guns share: it speeds up, cruises and brakes at limited rates.</summary>
public static class Turning
{
    /// <summary>
    /// The rate after one automatic step toward an error e (degrees), turning in the given direction (±1):
    /// full rate while far, falling in proportion to what is left once within the braking angle of the last rate.
    /// </summary>
    public static float Auto_Rate(float turnRate, float previousTurnRate, float e, float direction,
        float speedMag, float accelerationTime, float decelerationTime, float step)
    {
        float remaining = MathF.Abs(e);
        float braking = decelerationTime * MathF.Abs(speedMag * previousTurnRate);
        float reach = speedMag * step + braking;
        float wanted = reach > 0f ? direction * Math.Clamp(remaining / reach, 0f, 1f) : 0f;
        return Maths.MoveTowards(turnRate, wanted, step / (remaining > braking ? accelerationTime : decelerationTime));
    }

    /// <summary>The rate after one manual step toward an input rate.</summary>
    public static float Manual_Rate(float turnRate, float input, float accelerationTime, float decelerationTime, float step) =>
        Maths.MoveTowards(turnRate, input, step / (input != 0f ? accelerationTime : decelerationTime));

    /// <summary>Angle in degrees of a point about the vertical axis of its frame, positive to the right of forward.</summary>
    public static float Horizontal_Angle(Vector3 local) =>
        Maths.Angle(new Vector3(0f, 1f, 0f), new Vector3(local.X, local.Z, 0f)) * Maths.Sign(local.X);
}
