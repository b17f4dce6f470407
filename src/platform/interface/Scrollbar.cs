namespace Tankbattle.Platform;

/// <summary>
/// A value from 0 to 1 shown by a handle that takes up <see cref="Size"/> of the bar. Pressing the
/// handle and dragging moves it with the pointer; pressing beside it brings its centre to the pointer.
/// </summary>
public class Scrollbar : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float value;
    private float size = 0.2f;
    private float grab;

    /// <summary>The handle; its parent is the area it slides in.</summary>
    public RectLayout? HandleRect;

    public SlideDirection Direction = SlideDirection.LeftToRight;

    /// <summary>More than 1: the value snaps to that many evenly spaced steps.</summary>
    public int NumberOfSteps;

    /// <summary>Calls made with the new value whenever it changes.</summary>
    public List<BoundCall> OnValueChanged = new();

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => Snap(value);
        set => Set(value, notify: true);
    }

    /// <summary>The handle's share of the bar, 0 to 1.</summary>
    public float Size
    {
        get => size;
        set => size = float.IsNaN(value) ? size : Maths.Clamp01(value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private float Snap(float v)
    {
        v = Maths.Clamp01(v);
        return NumberOfSteps > 1 ? MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1) : v;
    }

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        if (!awakened)
        {
            value = input;
            return;
        }
        float before = Value;
        value = Snap(input);
        if (notify && value != before) Slider.Changed(this, value, ValueChanged, OnValueChanged);
    }

    internal override void BeforeLayout()
    {
        base.BeforeLayout();
        if (HandleRect == null) return;
        var (axis, reverse) = Slider.Along(Direction);
        float low = Value * (1f - size);
        if (reverse) low = 1f - size - low;
        HandleRect.AnchorMin = Slider.With(HandleRect.AnchorMin, axis, low);
        HandleRect.AnchorMax = Slider.With(HandleRect.AnchorMax, axis, low + size);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!Interactable) return;
        grab = Slider.GrabOffset(HandleRect, Area(), Slider.Along(Direction).Axis, eventData.Position);
        if (grab == 0f) Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Interactable) Follow(eventData.Position);
    }

    private void Follow(System.Numerics.Vector2 screenPoint)
    {
        var area = Area();
        if (area == null || !area.ScreenToLocal(screenPoint, out var p)) return;
        var (axis, reverse) = Slider.Along(Direction);
        var r = area.Rect;
        float length = axis == 0 ? r.Width : r.Height;
        float handle = length * size;
        if (length - handle <= 0f) return;
        float t = ((axis == 0 ? p.X - r.X : p.Y - r.Y) - grab - handle * 0.5f) / (length - handle);
        Value = reverse ? 1f - t : t;
    }

    private RectLayout? Area() => HandleRect?.Transform.Parent?.GameObject.GetComponent<RectLayout>() ?? GetComponent<RectLayout>();
}
