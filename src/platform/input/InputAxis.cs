namespace Tankbattle.Platform;

public enum InputAxisKind
{
    Keys,
    Mouse,
    Pad,
}

/// <summary>One binding of a named axis, as read from the input settings file.</summary>
public sealed class InputAxis
{
    public required string Name { get; init; }
    public InputAxisKind Kind { get; init; }
    public int Positive { get; init; }
    public int Negative { get; init; }
    public int AltPositive { get; init; }
    public int AltNegative { get; init; }

    /// <summary>Units per second back toward 0 when no key is held (key axes).</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Units per second toward the target (key axes), or a scale (mouse and pad axes).</summary>
    public float Sensitivity { get; init; } = 3f;

    public float Dead { get; init; } = 0.001f;

    /// <summary>Key axes jump to 0 when the opposite direction is pressed.</summary>
    public bool Snap { get; init; } = true;

    public bool Invert { get; init; }

    /// <summary>Mouse: 0 x, 1 y, 2 wheel. Pad: index into the pad axes.</summary>
    public int Axis { get; init; }

    internal float smoothed;
}
