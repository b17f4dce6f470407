using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A wheel's turn about the axle of a frame whose local Y is the tank's common wheel axle: the
/// local Euler Y the wheel would read in that frame. Our wheels lean over on their own mounts
/// (their own Y points outward on either side), so their Euler Y under their mounts is not their spin.
/// </summary>
public static class WheelAngle
{
    /// <summary>Degrees in [0, 360); the wheel's own X axis must lie across its axle, as every wheel's does.</summary>
    public static float About(Transform wheel, Transform frame)
    {
        var x = Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(frame.Rotation) * wheel.Rotation);
        float a = MathF.Atan2(-x.Z, x.X) * Maths.Rad2Deg;
        return a < 0f ? a + 360f : a;
    }
}
