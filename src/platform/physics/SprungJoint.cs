using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Base of the joints with a spring toward a target position: the drives are set again before a
/// step when one of their settings or the step length changed.
/// </summary>
public abstract class SprungJoint : Joint
{
    private bool useSpring;
    private JointSpring spring;
    private float springStep;
    private bool drivesDirty;

    private protected SprungJoint(Vector3 defaultAxis) : base(defaultAxis)
    {
    }

    [Designer("Pull the joint toward its target with its spring.")]
    public bool UseSpring
    {
        get => useSpring;
        set
        {
            useSpring = value;
            drivesDirty = true;
        }
    }

    [Designer("Spring, damper and target position, in the joint's own units.")]
    public JointSpring Spring
    {
        get => spring;
        set
        {
            spring = value;
            drivesDirty = true;
        }
    }

    /// <summary>A drive setting changed: the drives are set again before the next step.</summary>
    private protected void DrivesChanged() => drivesDirty = true;

    /// <summary>True when the drives must be set again for a step of this length; they then count as set.</summary>
    private protected bool DrivesDue(float dt)
    {
        if (!drivesDirty && dt == springStep) return false;
        drivesDirty = false;
        springStep = dt;
        return true;
    }

    /// <summary>Whether the spring acts, and the servo settings that make it act over a step of this length.</summary>
    private protected (bool On, float Softness, float Bias) SpringDrive(float dt)
    {
        var (softness, bias) = SpringTerms(spring.Spring, spring.Damper, dt);
        return (useSpring && softness > 0f, softness, bias);
    }
}
