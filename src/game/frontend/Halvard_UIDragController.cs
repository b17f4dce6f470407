using Tankbattle.Platform;

/// <summary>
/// A drag area: each drag movement sets values proportional to the movement (dragging right or up
/// gives negative values); once the drag ends they fall back to 0 at the settings' gravity.
/// </summary>
public class Halvard_UIDragController : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    [Designer("The touch-control settings the drag area follows.")]
    public Halvard_Settings? HalvardSettingsInstance;
    [RuntimeState]
    public float verticalInput;
    [RuntimeState]
    public float horizontal;
    [RuntimeState]
    public bool pressing;

    private Halvard_Settings Settings => HalvardSettingsInstance = Halvard_Settings.Resolve(HalvardSettingsInstance, Engine);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData) => pressing = true;

    public void OnDrag(PointerEventData eventData)
    {
        verticalInput = eventData.Delta.Y * Settings.UIButtonSensitivity * -0.02f;
        horizontal = eventData.Delta.X * Settings.UIButtonSensitivity * -0.02f;
    }

    public void OnEndDrag(PointerEventData eventData) => pressing = false;

    // A drag area hidden during a drag never gets its end-drag, and a hidden one does not fall back to
    // 0 by itself: hiding ends the drag and zeroes it.
    protected override void OnDisable()
    {
        pressing = false;
        verticalInput = 0f;
        horizontal = 0f;
    }

    protected override void Update()
    {
        if (!pressing)
        {
            float fall = Settings.UIButtonGravity * Time.DeltaTime;
            verticalInput = Maths.MoveTowards(verticalInput, 0f, fall);
            horizontal = Maths.MoveTowards(horizontal, 0f, fall);
        }
        verticalInput = Math.Clamp(verticalInput, -1f, 1f);
        horizontal = Math.Clamp(horizontal, -1f, 1f);
    }
}
