using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// How far a wheel has turned about its axle, in degrees within [0, 360). Our wheels lean over on
/// their own mounts (their own Y points outward on either side), so their local Euler Y mixes the
/// spin into the roll that lays them down; the spin is read from where the wheel's own X axis points.
/// </summary>
public static class WheelAngle
{
    /// <summary>The turn about the Y axis of <paramref name="frame"/>, the tank's common wheel axle; the wheel's own X axis must lie across its axle, as every wheel's does.</summary>
    public static float About(Transform wheel, Transform frame) => OfXAxis(Quaternion.Inverse(frame.Rotation) * wheel.Rotation);

    /// <summary>The turn about the wheel's own axle (its local Y) since its local rotation was <paramref name="rest"/>.</summary>
    public static float Since(Transform wheel, Quaternion rest) => OfXAxis(Quaternion.Conjugate(rest) * wheel.LocalRotation);

    private static float OfXAxis(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        float a = MathF.Atan2(-x.Z, x.X) * Maths.Rad2Deg;
        return a < 0f ? a + 360f : a;
    }
}
