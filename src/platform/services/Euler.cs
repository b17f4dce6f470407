using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Euler angles in degrees: roll about z first, then pitch about x, then yaw about y.
/// Read-back angles lie in [0, 360).
/// </summary>
public static class Euler
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float pitch, yaw, roll;
        float sinPitch = Math.Clamp(-f.Y, -1f, 1f);
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: roll and yaw share one axis, so put it all in yaw.
            pitch = MathF.Asin(sinPitch) * Deg;
            roll = 0f;
            yaw = MathF.Atan2(-r.Z, r.X) * Deg;
        }
        else
        {
            pitch = MathF.Asin(sinPitch) * Deg;
            yaw = MathF.Atan2(f.X, f.Z) * Deg;
            roll = MathF.Atan2(r.Y, u.Y) * Deg;
        }
        return new Vector3(Wrap360(pitch), Wrap360(yaw), Wrap360(roll));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        // -0.00001 % 360 + 360 rounds to 360 in single precision.
        return a >= 360f ? 0f : a;
    }
}
