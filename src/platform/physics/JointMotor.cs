namespace Tankbattle.Platform;

/// <summary>A motor turning a hinge toward a target speed (radians per second) with at most a torque (newton metres).</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;

    public JointMotor(float targetVelocity, float force)
    {
        TargetVelocity = targetVelocity;
        Force = force;
    }
}
