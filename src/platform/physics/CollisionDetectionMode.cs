namespace Tankbattle.Platform;

/// <summary>Whether a body's contacts are found only at step ends or also along its path through the step.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,

    /// <summary>The continuous modes all sweep the body along its motion, so a fast body cannot tunnel.</summary>
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
