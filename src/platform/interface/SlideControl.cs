using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Base of the slider and the scroll bar: a value moved by pressing or dragging along a direction.
/// Pressing the handle and dragging moves it with the pointer; pressing beside it brings the
/// handle's centre to the pointer.
/// </summary>
public abstract class SlideControl : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float value;
    private float grab;

    [Designer("Calls made with the new value whenever it changes.")]
    public List<BoundCall> OnValueChanged = new();

    public event Action<float>? ValueChanged;

    [Designer("The control's value, kept within its range.")]
    public float Value
    {
        get => Limit(value);
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>The value as the control keeps it: within its range and on its steps.</summary>
    private protected abstract float Limit(float v);

    /// <summary>The handle's share of the length it slides along, 0 to 1.</summary>
    private protected abstract float HandleShare { get; }

    private protected abstract SlideDirection Along { get; }

    private protected abstract RectLayout? Handle { get; }

    /// <summary>The rectangle along which the pointer is measured.</summary>
    private protected abstract RectLayout? Area();

    /// <summary>Moves the value to a fraction (0 to 1, unclamped) of the way along.</summary>
    private protected abstract void MoveTo(float fraction);

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        // Content may set the value before the range; it is limited once the control exists.
        if (!awakened)
        {
            value = input;
            return;
        }
        float before = Value;
        value = Limit(input);
        if (notify && value != before) Changed(this, value, ValueChanged, OnValueChanged);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!Interactable) return;
        grab = GrabOffset(Handle, Area(), AxisOf(Along).Axis, eventData.Position);
        if (grab == 0f) Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Interactable) Follow(eventData.Position);
    }

    private void Follow(Vector2 screenPoint)
    {
        var area = Area();
        if (area == null || !area.ScreenToLocal(screenPoint, out var p)) return;
        var (axis, reverse) = AxisOf(Along);
        var r = area.Rect;
        float length = axis == 0 ? r.Width : r.Height;
        float handle = length * HandleShare;
        if (length - handle <= 0f) return;
        float t = ((axis == 0 ? p.X - r.X : p.Y - r.Y) - grab - handle * 0.5f) / (length - handle);
        MoveTo(reverse ? 1f - t : t);
    }

    private protected static (int Axis, bool Reverse) AxisOf(SlideDirection direction) =>
        (direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom ? 1 : 0,
            direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom);

    private protected static Vector2 With(Vector2 v, int axis, float component) => axis == 0 ? v with { X = component } : v with { Y = component };

    /// <summary>
    /// How far along the axis from the handle's centre the pointer went down, in the area's units,
    /// when it went down on the handle; 0 otherwise (the value then jumps to the pointer).
    /// </summary>
    private static float GrabOffset(RectLayout? handle, RectLayout? area, int axis, Vector2 screenPoint)
    {
        if (handle == null || area == null || !handle.ScreenToLocal(screenPoint, out var onHandle) || !handle.Rect.Contains(onHandle)) return 0f;
        if (!area.ScreenToLocal(screenPoint, out var onArea)) return 0f;
        var centre = handle.Transform.LocalPosition;
        var c = new Vector2(centre.X, centre.Y) + handle.Rect.Center;
        return axis == 0 ? onArea.X - c.X : onArea.Y - c.Y;
    }
}
