using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// The rectangle of a widget inside its parent's rectangle. The anchors are fractions of the parent
/// (equal anchors pin a point, different anchors stretch); the pivot is the point of the widget, as a
/// fraction of its own rectangle, that sits at the anchored position. Each layout writes the pivot
/// point into the object's local x and y, so in a canvas an object's position is its pivot in screen
/// pixels; a position written by code is read back into <see cref="AnchoredPosition"/>.
/// </summary>
public sealed class RectLayout : Component
{
    private Vector2 anchoredPosition;
    private bool anchoredPositionSet;
    private bool written;
    private Vector2 lastWritten;
    private Vector2 lastReference;
    internal RectangleF rect;
    internal int pass = -1;

    [Designer("Lower-left anchor as a share of the parent's rectangle (0 to 1).")]
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    [Designer("Upper-right anchor as a share of the parent's rectangle (0 to 1).")]
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    [Designer("Point of the rectangle, as a share of its size, that its position and rotation refer to.")]
    public Vector2 Pivot = new(0.5f, 0.5f);

    [Designer("The size beyond the anchored span: with equal anchors, the size itself.")]
    public Vector2 SizeDelta = new(100f, 100f);

    [Designer("The pivot's offset from its anchor point, in the parent's units.")]
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            anchoredPosition = value;
            anchoredPositionSet = true;
        }
    }

    [Designer("The lower-left corner's offset from the lower-left anchor.")]
    public Vector2 OffsetMin
    {
        get => anchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition = anchoredPosition + change * (Vector2.One - Pivot);
        }
    }

    [Designer("The upper-right corner's offset from the upper-right anchor.")]
    public Vector2 OffsetMax
    {
        get => anchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition = anchoredPosition + change * Pivot;
        }
    }

    /// <summary>The rectangle in the object's own units, relative to its pivot (y up), as last laid out.</summary>
    public RectangleF Rect => rect;

    /// <summary>Laid out by the last layout pass: under an enabled canvas and active.</summary>
    public bool OnScreen => pass == Engine.Interface.Pass;

    /// <summary>The upright box around the rectangle on screen, in pixels from the bottom-left.</summary>
    public RectangleF ScreenRect => InterfaceSystem.ScreenBounds(rect, Transform.WorldMatrix);

    /// <summary>A screen point (bottom-left pixels) in the object's own units, relative to its pivot.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var inverse)) return false;
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Pins the rectangle to one anchor point with a size, the common case in code.</summary>
    public void Set(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    /// <summary>Stretches over the parent with margins (left, bottom, right, top in the parent's units).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Places the widget in its parent's rectangle; returns its own rectangle.</summary>
    internal RectangleF Apply(RectangleF parent, int layoutPass)
    {
        var lowAnchor = parent.Min + AnchorMin * parent.Size;
        var highAnchor = parent.Min + AnchorMax * parent.Size;
        var size = highAnchor - lowAnchor + SizeDelta;
        var reference = lowAnchor + (highAnchor - lowAnchor) * Pivot;
        var local = Transform.LocalPosition;
        if (written && !anchoredPositionSet && (local.X != lastWritten.X || local.Y != lastWritten.Y))
            anchoredPosition = new Vector2(local.X, local.Y) - lastReference;
        anchoredPositionSet = false;
        var target = reference + anchoredPosition;
        if (target.X != local.X || target.Y != local.Y) Transform.LocalPosition = new Vector3(target, local.Z);
        written = true;
        lastWritten = target;
        lastReference = reference;
        size = Vector2.Max(size, Vector2.Zero);
        rect = new RectangleF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        pass = layoutPass;
        return rect;
    }
}
