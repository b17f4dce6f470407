namespace Tankbattle.Platform;

/// <summary>Frame and physics time as the game sees it. Only the engine's loop advances it.</summary>
public sealed class TimeService
{
    /// <summary>Longest scaled frame time, so a stall never runs hundreds of physics steps.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Scaled time of this frame; inside a physics-step callback, the physics step length.</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled time since start.</summary>
    public float Time { get; internal set; }

    /// <summary>Real time since start, not affected by the time scale.</summary>
    public float RealtimeSinceStartup { get; internal set; }

    public int FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0f && float.IsFinite(value) ? value : fixedDeltaTime;
    }

    /// <summary>Frames per second the backend aims for; −1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 switches vertical sync off, 1 waits for every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;
}
