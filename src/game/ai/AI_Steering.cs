using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The brain's steering sums, kept free of NaN whatever the vectors and limits.</summary>
public static class AI_Steering
{
    /// <summary>Below this product of lengths two vectors have no usable angle.</summary>
    private const double Min_Length_Product = 1e-15;

    /// <summary>(speed / max speed)² clamped to 0..1; a zero or bad maximum counts as standing.</summary>
    public static float Speed_Share(float speed, float maxSpeed)
    {
        if (!(maxSpeed > 0f) || !float.IsFinite(maxSpeed) || !float.IsFinite(speed)) return 0f;
        float r = speed / maxSpeed;
        return Maths.Clamp01(r * r);
    }

    /// <summary>Signed horizontal angle (deg) from local forward to a point in local axes, positive to the right.</summary>
    public static float Heading_Error(Vector3 local)
    {
        double x = local.X, z = local.Z;
        double lengths = Math.Sqrt(x * x + z * z);
        if (!(lengths >= Min_Length_Product)) return 0f;
        double angle = Math.Acos(Math.Clamp(z / lengths, -1.0, 1.0)) * (180.0 / Math.PI);
        return (float)(x >= 0.0 ? angle : -angle);
    }

    /// <summary>How sharply a path turns at a corner: 0 straight on, 180 back the way it came.</summary>
    public static float Corner_Angle(Vector3 from, Vector3 corner, Vector3 next)
    {
        var u = from - corner;
        var v = next - corner;
        double lengths = (double)u.Length() * v.Length();
        if (!(lengths >= Min_Length_Product)) return 180f;
        double cos = Math.Clamp(Vector3.Dot(u, v) / lengths, -1.0, 1.0);
        return (float)(180.0 - Math.Acos(cos) * (180.0 / Math.PI));
    }

    /// <summary>
    /// The agent's speed: full while the tank is close behind, none once it is its lead ahead; a zero
    /// lead holds the agent.
    /// </summary>
    public static float Agent_Speed(float distance, float lead, float maxAgentSpeed)
    {
        if (!(lead > 0f) || !float.IsFinite(distance)) return 0f;
        return Maths.Lerp(maxAgentSpeed, 0f, distance / lead);
    }
}
