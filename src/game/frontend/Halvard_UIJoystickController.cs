using System.Numerics;
using Tankbattle.Platform;

/// <summary>
/// An on-screen stick; it sits on the knob. Dragging moves the knob up to <see cref="MovementRange"/>
/// screen pixels from its rest position along the used axes and gives values from −1 to 1; releasing
/// puts the knob back and zeroes the used axes, and values left over fall back at the settings' gravity.
/// </summary>
public class Halvard_UIJoystickController : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum AxisOption
    {
        OnlyVertical,
        OnlyHorizontal,
        Both,
    }

    public enum JoystickType
    {
        Controlling,
        Aiming,
    }

    [Designer("The touch-control settings the stick follows.")]
    public Halvard_Settings? HalvardSettingsInstance;

    [Designer("Knob travel in screen pixels.")]
    public int MovementRange = 100;

    [Designer("Which axes the stick reports: both, only horizontal or only vertical.")]
    public AxisOption axesToUse = AxisOption.Both;
    [Designer("Whether the stick drives the tank or aims the gun.")]
    public JoystickType joystickType;
    [RuntimeState]
    public float verticalInput;
    [RuntimeState]
    public float horizontal;
    [RuntimeState]
    public bool pressing;
    private Vector3 m_StartPos;
    private Vector2 startScreen;

    private bool UsesX => axesToUse != AxisOption.OnlyVertical;

    private bool UsesY => axesToUse != AxisOption.OnlyHorizontal;

    protected override void Start() => Rest();

    private void Rest()
    {
        // A knob shown this frame (its group just activated) has not been placed by the layout yet.
        if (GetComponent<RectLayout>() is { OnScreen: false }) Engine.Interface.UpdateLayout();
        m_StartPos = Transform.Position;
        startScreen = new Vector2(Engine.Application.ScreenWidth, Engine.Application.ScreenHeight);
    }

    public void OnPointerDown(PointerEventData eventData) => pressing = true;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        var offset = Vector3.Zero;
        if (UsesX) offset.X = Offset(eventData.Position.X - m_StartPos.X);
        if (UsesY) offset.Y = Offset(eventData.Position.Y - m_StartPos.Y);
        Transform.Position = m_StartPos + offset;
        // Without a range the knob cannot move; its values stay 0 rather than divide by nothing.
        if (MovementRange <= 0) return;
        if (UsesX) horizontal = offset.X / MovementRange;
        if (UsesY) verticalInput = offset.Y / MovementRange;
    }

    private int Offset(float pixels) => Math.Clamp((int)pixels, -Math.Max(0, MovementRange), Math.Max(0, MovementRange));

    public void OnPointerUp(PointerEventData eventData) => Release();

    // A stick hidden while held never gets its pointer-up, and a hidden one does not fall back to 0
    // by itself: hiding lets go and zeroes it.
    protected override void OnDisable()
    {
        if (pressing) Release();
        horizontal = 0f;
        verticalInput = 0f;
    }

    private void Release()
    {
        pressing = false;
        Transform.Position = m_StartPos;
        if (UsesX) horizontal = 0f;
        if (UsesY) verticalInput = 0f;
    }

    protected override void Update()
    {
        var settings = HalvardSettingsInstance = Halvard_Settings.Resolve(HalvardSettingsInstance, Engine);
        if (!pressing)
        {
            // The layout moves a resting knob with its anchors when the screen changes size; follow it.
            if (startScreen.X != Engine.Application.ScreenWidth || startScreen.Y != Engine.Application.ScreenHeight) Rest();
            float fall = settings.UIButtonGravity * Time.DeltaTime;
            verticalInput = Maths.MoveTowards(verticalInput, 0f, fall);
            horizontal = Maths.MoveTowards(horizontal, 0f, fall);
        }
        verticalInput = Math.Clamp(verticalInput, -1f, 1f);
        horizontal = Math.Clamp(horizontal, -1f, 1f);
    }
}
