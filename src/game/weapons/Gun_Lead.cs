using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The point one turret and its gun aim at in a physics step. Worked out once per step and shared, so
/// the traverse and the elevation lead a moving target by the same shell flight.
/// </summary>
public sealed class Gun_Lead
{
    private long step = -1;
    private float velocity;
    private Vector3 point;

    /// <summary>The target point, led by the target's motion over the shell's flight time when the lock has a body and lead is on.</summary>
    public Vector3 Point(Aiming_Control_CS aiming, Vector3 muzzle, float bulletVelocity, bool upperCourse)
    {
        long now = aiming.Engine.PhysicsSteps;
        if (now == step && bulletVelocity == velocity) return point;
        step = now;
        velocity = bulletVelocity;
        var body = aiming.Target_Rigidbody;
        point = body != null && aiming.Use_Auto_Lead
            ? Ballistics.Led_Point(muzzle, aiming.Target_Position, body.Velocity * aiming.Aiming_Blur_Multiplier, bulletVelocity,
                aiming.Physics.Gravity.Y, upperCourse)
            : aiming.Target_Position;
        return point;
    }
}
