/*
 * Welds two bodies with a ball socket that stops them drifting apart at the anchor and a fixed
 * angle that stops relative rotation; the base class drives building, measuring and teardown
 * through the overrides.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Tankbattle.Platform;

/// <summary>Holds the own body in its pose relative to the connected body (or the world).</summary>
public sealed class FixedJoint : Joint
{
    private BallSocket? socket;
    private FixedAngle? angle;

    public FixedJoint() : base(Vector3.UnitX)
    {
    }

    private protected override void Create(World world, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        socket = Add<BallSocket>(world, body1, body2);
        socket.Initialize(worldAnchor.ToJ());
        socket.Softness = LinearSoftness;
        angle = Add<FixedAngle>(world, body1, body2);
        angle.Initialize();
        angle.Softness = AngularSoftness;
    }

    private protected override void Forget()
    {
        socket = null;
        angle = null;
    }

    /// <summary>
    /// Impulse divided by step time gives the average load: 5 N s over 0.01 s reads as 500 N.
    /// </summary>
    private protected override (float Force, float Torque) Measure(float substep) =>
        socket == null || angle == null ? (0f, 0f) : (socket.Impulse.Length() / substep, angle.Impulse.Length() / substep);
}
