using System.Globalization;
using Tankbattle.Platform;

/// <summary>
/// Collects the touch widgets into the shared values the tank's input components read every frame:
/// the driving stick, and the drag area minus the aiming stick. A missing widget counts 0.
/// </summary>
public class Halvard_UIMobileButtons : Component
{
    private static readonly List<Halvard_UIMobileButtons> Live = new();
    private static Halvard_UIMobileButtons? found;

    public static float JoyH;
    public static float JoyY;
    public static float DragH;
    public static float DragY;

    [Designer("The touch-control settings the buttons follow.")]
    public Halvard_Settings? HalvardSettingsInstance;

    [Designer("Vehicles of the second tank controller; none in this game.")]
    public List<GameObject> tankControllers = new();

    [Designer("The object holding the touch widgets, activated before the first frame.")]
    public GameObject? mobileControllers;

    [Designer("The stick that drives the tank.")]
    public Halvard_UIJoystickController? controllingJoystick;
    [Designer("The stick that aims the gun.")]
    public Halvard_UIJoystickController? aimingJoystick;
    [Designer("The drag area that aims the gun.")]
    public Halvard_UIDragController? aimingDrag;

    // The platform reads no tilt sensor; the device counts as held level.
    private const float DeviceTiltX = 0f;

    private bool logged;
    private (float, float, float, float) lineValues;

    /// <summary>The first collector of the running scene, found on first request.</summary>
    public static Halvard_UIMobileButtons? instance
    {
        get
        {
            if (found == null) found = Live.Find(static c => c.GameObject.ActiveInHierarchy);
            return found;
        }
    }

    private Halvard_Settings Settings => HalvardSettingsInstance = Halvard_Settings.Resolve(HalvardSettingsInstance, Engine);

    protected override void Awake() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);

    // The shared values outlive the scene; once their writer is hidden or unloaded they must not keep
    // driving a tank, here or in the next scene.
    protected override void OnDisable()
    {
        JoyH = JoyY = DragH = DragY = 0f;
    }

    protected override void Start()
    {
        if (mobileControllers != null) mobileControllers.SetActive(true);
    }

    protected override void Update()
    {
        var settings = Settings;
        if (settings.controllerType == Halvard_Settings.ControllerType.Mobile && controllingJoystick != null)
        {
            // With tilt steering the driving stick only drives forward and back.
            controllingJoystick.axesToUse = settings.mobileControllerType == Halvard_Settings.MobileControllerType.Accelerometer
                ? Halvard_UIJoystickController.AxisOption.OnlyVertical
                : Halvard_UIJoystickController.AxisOption.Both;
        }
        JoyY = controllingJoystick != null ? controllingJoystick.verticalInput : 0f;
        JoyH = controllingJoystick != null ? controllingJoystick.horizontal : 0f;
        DragH = (aimingDrag != null ? aimingDrag.horizontal : 0f) - (aimingJoystick != null ? aimingJoystick.horizontal : 0f);
        DragY = (aimingDrag != null ? aimingDrag.verticalInput : 0f) - (aimingJoystick != null ? aimingJoystick.verticalInput : 0f);
        // Written when the values change, not every frame: a line a frame floods the log and rolls the
        // warnings out of it.
        var values = (JoyY, JoyH, DragH, DragY);
        if (logged && values == lineValues) return;
        logged = true;
        lineValues = values;
        Log.Information("Joy y =  " + Text(JoyY) + "---JoyH==    " + Text(JoyH) + "____dragH===   " + Text(DragH) + "---- DragY====  " + Text(DragY));
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The driving stick and the aiming sums (drag area plus aiming stick). With tilt steering the
    /// driving horizontal is the device's sideways tilt times the settings' gyro sensitivity; this
    /// platform has no tilt sensor, so it reads level (0).
    /// </summary>
    public Halvard_MobileValues GetValues()
    {
        var settings = Settings;
        float driveVertical = controllingJoystick != null ? controllingJoystick.verticalInput : 0f;
        float driveHorizontal = settings.mobileControllerType == Halvard_Settings.MobileControllerType.Accelerometer
            ? DeviceTiltX * settings.gyroSensitivity
            : controllingJoystick != null ? controllingJoystick.horizontal : 0f;
        float aimVertical = (aimingDrag != null ? aimingDrag.verticalInput : 0f) + (aimingJoystick != null ? aimingJoystick.verticalInput : 0f);
        float aimHorizontal = (aimingDrag != null ? aimingDrag.horizontal : 0f) + (aimingJoystick != null ? aimingJoystick.horizontal : 0f);
        return new Halvard_MobileValues(driveVertical, driveHorizontal, aimVertical, aimHorizontal);
    }
}
