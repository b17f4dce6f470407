namespace Tankbattle.Platform;

/// <summary>
/// A control the player presses: it tints its target graphic for the normal, hovered, pressed and
/// disabled looks. Not interactable, it keeps catching the pointer but ignores it.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private readonly List<int> inside = new(2);
    private readonly List<int> down = new(2);

    [Designer("The control answers the pointer; it is greyed out when not.")]
    public bool Interactable = true;

    [Designer("The graphic that shows the control's state; the one on its own object when unset.")]
    public Graphic? TargetGraphic;

    [Designer("Tint when nothing points at the control.")]
    public Color NormalColor = Color.White;

    // Tints multiply the graphic's colour and are clamped when drawn, so a hover above 1 lights a dark button up.
    [Designer("Tint while the pointer is over the control.")]
    public Color HighlightedColor = new(1.35f, 1.35f, 1.35f);
    [Designer("Tint while the control is pressed.")]
    public Color PressedColor = new(0.68f, 0.68f, 0.68f);
    [Designer("Tint while the control does not answer the pointer.")]
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Some pointer is over the control.</summary>
    public bool IsHovered => inside.Count > 0;

    /// <summary>Held down by a pointer that is still over it.</summary>
    public bool IsPressed => down.Count > 0 && inside.Count > 0;

    /// <summary>The tint for the current state.</summary>
    public Color StateColor => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    protected internal override void Awake()
    {
        if (TargetGraphic == null) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        inside.Clear();
        down.Clear();
        if (TargetGraphic != null) TargetGraphic.stateTint = Color.White;
    }

    /// <summary>Runs in the layout before the control's children are placed, so it can arrange them.</summary>
    internal virtual void BeforeLayout()
    {
        if (TargetGraphic != null) TargetGraphic.stateTint = StateColor;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (!inside.Contains(eventData.PointerId)) inside.Add(eventData.PointerId);
    }

    public virtual void OnPointerExit(PointerEventData eventData) => inside.Remove(eventData.PointerId);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (Interactable && !down.Contains(eventData.PointerId)) down.Add(eventData.PointerId);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => down.Remove(eventData.PointerId);

    /// <summary>Tells the handlers and the bound calls of a control that its value changed; a failing handler is reported.</summary>
    private protected static void Changed<T>(Component control, T newValue, Action<T>? handlers, List<BoundCall> calls)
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
}
