using Tankbattle.Platform;

/// <summary>
/// The touch settings shared by the touch widgets: which controls the player uses and how the
/// on-screen controls respond. A scene carries one; a widget without its own reference takes the
/// scene's on first use, or the defaults below when the scene has none.
/// </summary>
public class Halvard_Settings : Component
{
    public enum ControllerType
    {
        Keyboard,
        Mobile,
        Custom,
    }

    public enum MobileControllerType
    {
        Buttons,
        Accelerometer,
    }

    private static readonly Halvard_Settings Defaults = new();

    [Designer("Which controls are shown: the on-screen mobile widgets or none.")]
    public ControllerType controllerType = ControllerType.Mobile;
    [Designer("Which on-screen layout the touch controls use.")]
    public MobileControllerType mobileControllerType = MobileControllerType.Buttons;

    [Designer("Scales drag movement into drag-area values.")]
    public float UIButtonSensitivity = 1f;

    [Designer("How fast released sticks and drags fall back to 0, per second.")]
    public float UIButtonGravity = 3f;

    [Designer("Scales the device's tilt into steering.")]
    public float gyroSensitivity = 1f;

    /// <summary>A widget's own settings while they exist, else the running scene's, else the defaults.</summary>
    public static Halvard_Settings Resolve(Halvard_Settings? own, Engine engine) =>
        EngineObject.Alive(own) ? own! : engine.FindObjectOfType<Halvard_Settings>() ?? Defaults;
}
