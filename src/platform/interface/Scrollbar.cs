/*
 * Turns a pointer drag into a stepped 0 to 1 value and shows it by re-anchoring the handle at each
 * layout. The base class measures the pointer along Area and calls MoveTo; BeforeLayout then reads
 * Value back.
 */
namespace Tankbattle.Platform;

/// <summary>A value from 0 to 1 shown by a handle that takes up <see cref="Size"/> of the bar.</summary>
public class Scrollbar : SlideControl
{
    private float size = 0.2f;

    [Designer("The handle; its parent is the area it slides in.")]
    public RectLayout? HandleRect;

    [Designer("Which way the bar's value grows.")]
    public SlideDirection Direction = SlideDirection.LeftToRight;

    [Designer("More than 1: the value snaps to that many evenly spaced steps.")]
    public int NumberOfSteps;

    [Designer("The handle's share of the bar, 0 to 1.")]
    public float Size
    {
        get => size;
        // NaN keeps the old size, as it would otherwise spread into the anchors.
        set => size = float.IsNaN(value) ? size : Maths.Clamp01(value);
    }

    private protected override float HandleShare => size;

    private protected override SlideDirection Along => Direction;

    private protected override RectLayout? Handle => HandleRect;

    private protected override float Limit(float v)
    {
        v = Maths.Clamp01(v);
        // Five steps leave four gaps: 0.3 becomes round(1.2) / 4 = 0.25.
        return NumberOfSteps > 1 ? MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1) : v;
    }

    private protected override void MoveTo(float fraction) => Value = fraction;

    internal override void BeforeLayout()
    {
        base.BeforeLayout();
        if (HandleRect == null) return;
        var (axis, reverse) = AxisOf(Direction);
        // The handle's low edge travels only the length it leaves free: size 0.2 at value 0.5
        // spans 0.4 to 0.6.
        float low = Value * (1f - size);
        // Mirrored, a low edge of 0.2 becomes 0.6.
        if (reverse) low = 1f - size - low;
        HandleRect.AnchorMin = With(HandleRect.AnchorMin, axis, low);
        HandleRect.AnchorMax = With(HandleRect.AnchorMax, axis, low + size);
    }

    private protected override RectLayout? Area() => HandleRect?.Transform.Parent?.GameObject.GetComponent<RectLayout>() ?? GetComponent<RectLayout>();
}
