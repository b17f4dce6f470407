/*
 * Keeps one angle, advanced by frame time, and rebuilds the whole pose from it, so a changed
 * target, radius or height shows at the next LateUpdate.
 */
using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>Moves its object in a slow circle around a point, looking at it (showroom and menu backdrops).</summary>
public sealed class OrbitCamera : Component
{
    [Designer("The point the camera orbits.")]
    public Vector3 Target { get; set; }

    [Designer("Distance, metres, from the point.")]
    public float Radius { get; set; } = 40f;

    [Designer("Height, metres, of the camera above the point.")]
    public float Height { get; set; } = 15f;

    [Designer("Degrees per second; negative turns clockwise seen from above.")]
    public float Speed { get; set; } = 6f;

    [Designer("Angle around the target at the start, in degrees from +z towards +x.")]
    public float StartAngle { get; set; }

    private float angle;

    protected internal override void Start()
    {
        // Read only here, so a later change to StartAngle has no effect.
        angle = StartAngle;
        Place();
    }

    protected internal override void LateUpdate()
    {
        // At the default 6 degrees per second a full circle takes 60 seconds.
        angle = Euler.Wrap360(angle + Speed * Time.DeltaTime);
        Place();
    }

    private void Place()
    {
        float a = angle * Maths.Deg2Rad;
        // Radius is horizontal: with the defaults 40 and 15 the camera sits about 42.7 from
        // Target. The position must be set before aiming from it.
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Target);
    }
}
