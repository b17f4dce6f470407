using System.Collections;

namespace Tankbattle.Platform;

/// <summary>A running timed routine (an iterator on a component). Yield null to wait one frame.</summary>
public sealed class Routine
{
    internal readonly IEnumerator body;
    internal RoutineWait wait;
    internal float resumeAt;
    internal int yieldFrame;
    internal Routine? awaited;

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        this.body = body;
        Name = name;
    }

    public Component Owner { get; }

    /// <summary>The method name it was started by, or null when started by reference.</summary>
    public string? Name { get; }

    public bool IsFinished { get; internal set; }

    public void Stop() => IsFinished = true;
}

internal enum RoutineWait
{
    Frame,
    ScaledTime,
    RealTime,
    PhysicsStep,
    Routine,
}
