namespace Tankbattle.Platform;

/// <summary>
/// A spring and damper pulling a joint toward a target: for a hinge, spring in newton metres per
/// radian, damper in newton metre seconds per radian and the target in degrees; for a suspension,
/// newtons per metre, newton seconds per metre and metres.
/// </summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
