namespace Tankbattle.Platform;

/// <summary>How a force or torque given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons) acting through the next physics step; the body's mass and inertia count.</summary>
    Force = 0,

    /// <summary>An instantaneous impulse (newton seconds); the body's mass and inertia count.</summary>
    Impulse = 1,

    /// <summary>An instantaneous change of velocity; mass and inertia are ignored.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration acting through the next physics step; mass and inertia are ignored.</summary>
    Acceleration = 5,
}
