using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The flight of a shell that leaves the muzzle at a fixed speed and falls under gravity without drag:
/// the launch angle that reaches a point, the time it takes, and the point to aim at for a moving target.
/// </summary>
public static class Ballistics
{
    /// <summary>Rounds of refinement for the led point; each one moves the point by the target's motion over a shrinking time error.</summary>
    private const int Lead_Iterations = 8;

    /// <summary>
    /// Launch angle in degrees above the horizontal that carries a shell over a horizontal distance d to a
    /// point h higher (gravityY negative downward). A target out of reach gets the angle of the longest
    /// shot toward it; no speed or no gravity aims straight at the point.
    /// </summary>
    public static float Elevation(float d, float h, float velocity, float gravityY, bool upperCourse)
    {
        if (!(velocity > 0f) || MathF.Abs(gravityY) < 1e-6f) return MathF.Atan2(h, d) * Maths.Rad2Deg;
        if (d <= 0f) return 45f;
        // The tangent T of the launch angle solves h = d·T + a·(1 + T²).
        float a = d * d * gravityY / (2f * velocity * velocity);
        float k = d / a;
        float discriminant = k * k / 4f - (a - h) / a;
        if (!(discriminant >= 0f)) return 45f + 0.5f * MathF.Atan2(h, d) * Maths.Rad2Deg;
        float root = MathF.Sqrt(discriminant);
        float tangent = upperCourse ? -0.5f * k + root : -0.5f * k - root;
        return MathF.Atan(tangent) * Maths.Rad2Deg;
    }

    /// <summary>Seconds a shell takes from the muzzle to the target's horizontal distance; 0 without muzzle speed.</summary>
    public static float Flight_Time(Vector3 muzzle, Vector3 target, float velocity, float gravityY, bool upperCourse)
    {
        if (!(velocity > 0f)) return 0f;
        var offset = target - muzzle;
        float d = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        float h = offset.Y;
        float horizontalSpeed = velocity * MathF.Cos(Elevation(d, h, velocity, gravityY, upperCourse) * Maths.Deg2Rad);
        // Straight up or down the horizontal speed says nothing; the straight distance does.
        return horizontalSpeed > velocity * 1e-3f ? d / horizontalSpeed : offset.Length() / velocity;
    }

    /// <summary>The point where a target now at targetPosition, moving at targetVelocity, meets a shell fired now.</summary>
    public static Vector3 Led_Point(Vector3 muzzle, Vector3 targetPosition, Vector3 targetVelocity, float velocity, float gravityY, bool upperCourse)
    {
        if (!(velocity > 0f)) return targetPosition;
        var point = targetPosition;
        for (int i = 0; i < Lead_Iterations; i++)
            point = targetPosition + targetVelocity * Flight_Time(muzzle, point, velocity, gravityY, upperCourse);
        return point;
    }
}
