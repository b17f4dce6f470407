namespace Tankbattle.Platform;

/// <summary>Which way a slider or scroll bar grows.</summary>
public enum SlideDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider. It keeps
/// its fill's and handle's anchors at the value; both sit in an area (the handle's parent, else the
/// fill's parent, else the slider itself) along which the pointer is measured.
/// </summary>
public class Slider : SlideControl
{
    [Designer("The rectangle stretched to show the value.")]
    public RectLayout? FillRect;
    [Designer("The handle the player drags.")]
    public RectLayout? HandleRect;
    [Designer("Which way the value grows.")]
    public SlideDirection Direction = SlideDirection.LeftToRight;
    [Designer("Smallest value.")]
    public float MinValue;
    [Designer("Largest value.")]
    public float MaxValue = 1f;
    [Designer("The value moves in whole steps.")]
    public bool WholeNumbers;

    [Designer("The value as a fraction of the range, 0 to 1.")]
    public float NormalizedValue
    {
        get => MinValue == MaxValue ? 0f : Maths.InverseLerp(MinValue, MaxValue, Value);
        set => Value = MinValue + (MaxValue - MinValue) * Maths.Clamp01(value);
    }

    // The handle is a point on the slider, taking none of its length.
    private protected override float HandleShare => 0f;

    private protected override SlideDirection Along => Direction;

    private protected override RectLayout? Handle => HandleRect;

    private protected override float Limit(float v)
    {
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private protected override void MoveTo(float fraction) => NormalizedValue = fraction;

    internal override void BeforeLayout()
    {
        base.BeforeLayout();
        var (axis, reverse) = AxisOf(Direction);
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = With(FillRect.AnchorMin, axis, reverse ? 1f - n : 0f);
            FillRect.AnchorMax = With(FillRect.AnchorMax, axis, reverse ? 1f : n);
        }
        if (HandleRect != null)
        {
            float at = reverse ? 1f - n : n;
            HandleRect.AnchorMin = With(HandleRect.AnchorMin, axis, at);
            HandleRect.AnchorMax = With(HandleRect.AnchorMax, axis, at);
        }
    }

    private protected override RectLayout? Area() =>
        HandleRect?.Transform.Parent?.GameObject.GetComponent<RectLayout>()
        ?? FillRect?.Transform.Parent?.GameObject.GetComponent<RectLayout>()
        ?? GetComponent<RectLayout>();
}
