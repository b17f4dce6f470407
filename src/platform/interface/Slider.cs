using System.Numerics;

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
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float value;
    private float grab;

    public RectLayout? FillRect;
    public RectLayout? HandleRect;
    public SlideDirection Direction = SlideDirection.LeftToRight;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;

    /// <summary>Calls made with the new value whenever it changes.</summary>
    public List<BoundCall> OnValueChanged = new();

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => Limit(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MinValue == MaxValue ? 0f : Maths.InverseLerp(MinValue, MaxValue, Value);
        set => Value = MinValue + (MaxValue - MinValue) * Maths.Clamp01(value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private float Limit(float v)
    {
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        // Content may set the value before the range; it is limited once the slider exists.
        if (!awakened)
        {
            value = input;
            return;
        }
        float before = Value;
        value = Limit(input);
        if (notify && value != before) Changed(this, value, ValueChanged, OnValueChanged);
    }

    internal static void Changed<T>(Component control, T newValue, Action<T>? handlers, List<BoundCall> calls)
    {
        try
        {
            handlers?.Invoke(newValue);
        }
        catch (Exception e)
        {
            control.Engine.ReportException(control, "ValueChanged", e);
        }
        int count = calls.Count;
        for (int i = 0; i < count && i < calls.Count; i++) calls[i].Invoke(newValue);
    }

    internal override void BeforeLayout()
    {
        base.BeforeLayout();
        var (axis, reverse) = Along(Direction);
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

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!Interactable) return;
        grab = GrabOffset(HandleRect, Area(), Along(Direction).Axis, eventData.Position);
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
        var (axis, reverse) = Along(Direction);
        var r = area.Rect;
        float length = axis == 0 ? r.Width : r.Height;
        if (length <= 0f) return;
        float t = ((axis == 0 ? p.X - r.X : p.Y - r.Y) - grab) / length;
        NormalizedValue = reverse ? 1f - t : t;
    }

    private RectLayout? Area() =>
        HandleRect?.Transform.Parent?.GameObject.GetComponent<RectLayout>()
        ?? FillRect?.Transform.Parent?.GameObject.GetComponent<RectLayout>()
        ?? GetComponent<RectLayout>();

    internal static (int Axis, bool Reverse) Along(SlideDirection direction) =>
        (direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom ? 1 : 0,
            direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom);

    internal static Vector2 With(Vector2 v, int axis, float component) => axis == 0 ? v with { X = component } : v with { Y = component };

    /// <summary>
    /// How far along the axis from the handle's centre the pointer went down, in the area's units,
    /// when it went down on the handle; 0 otherwise (the value then jumps to the pointer).
    /// </summary>
    internal static float GrabOffset(RectLayout? handle, RectLayout? area, int axis, Vector2 screenPoint)
    {
        if (handle == null || area == null || !handle.ScreenToLocal(screenPoint, out var onHandle) || !handle.Rect.Contains(onHandle)) return 0f;
        if (!area.ScreenToLocal(screenPoint, out var onArea)) return 0f;
        var centre = handle.Transform.LocalPosition;
        var c = new Vector2(centre.X, centre.Y) + handle.Rect.Center;
        return axis == 0 ? onArea.X - c.X : onArea.Y - c.Y;
    }
}
