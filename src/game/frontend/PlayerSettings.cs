using Marrowind.Tarvok;
using Tankbattle.Platform;

/// <summary>
/// The desktop settings the player keeps in the preferences: input type, mouse-look sensitivity and
/// inversion, volume and the sound switch, fullscreen and the frame-rate cap. <see cref="Apply"/>
/// hands them to the engine and to the battle's shared settings, where the camera rig reads them.
/// </summary>
public static class PlayerSettings
{
    public const string InputTypeKey = "InputType";

    /// <summary>Mouse-look sensitivity in percent of the battle's standard turn speed.</summary>
    public const string LookSensitivityKey = "LookSensitivity";

    public const string InvertLookKey = "InvertLook";

    /// <summary>Master volume in percent.</summary>
    public const string VolumeKey = "Volume";

    /// <summary>The string "FALSE" mutes every sound (the gun shop reads it too).</summary>
    public const string SoundKey = "Sound";

    public const string FullscreenKey = "Fullscreen";

    /// <summary>The chosen entry of <see cref="FrameRateCaps"/>.</summary>
    public const string FrameRateCapKey = "FrameRateCap";

    public const int MinLookSensitivity = 25;
    public const int MaxLookSensitivity = 300;

    /// <summary>The caps offered: 0 follows the display (vertical sync), -1 runs unlimited.</summary>
    public static readonly int[] FrameRateCaps = { 0, 30, 60, 120, 144, -1 };

    public static readonly string[] FrameRateCapNames = { "Display (vsync)", "30", "60", "120", "144", "Unlimited" };

    /// <summary>The input types offered, by their number.</summary>
    public static readonly string[] InputTypeNames =
        { "Keyboard, gears", "Keyboard, held", "Gamepad stick", "Touch sticks", "Gamepad triggers" };

    // The battle's standard camera turn speeds, which the sensitivity scales.
    private const float StandardHorizontalSpeed = 2.0f;
    private const float StandardVerticalSpeed = 1.0f;

    /// <summary>Degrees per pixel of mouse motion at 100 %: a sweep of 1200 pixels turns the view half round.</summary>
    public const float StandardMouseLookSpeed = 0.15f;

    /// <summary>The stored input type, or null when none is stored or it is not one of the offered ones.</summary>
    public static int? InputType(Preferences p)
    {
        if (!p.HasKey(InputTypeKey)) return null;
        int t = p.GetInt(InputTypeKey);
        return t >= 0 && t < InputTypeNames.Length ? t : null;
    }

    public static int LookSensitivity(Preferences p) =>
        Math.Clamp(p.GetInt(LookSensitivityKey, 100), MinLookSensitivity, MaxLookSensitivity);

    public static bool InvertLook(Preferences p) => p.GetInt(InvertLookKey) == 1;

    public static int Volume(Preferences p) => Math.Clamp(p.GetInt(VolumeKey, 100), 0, 100);

    public static bool SoundOn(Preferences p) => p.GetString(SoundKey) != "FALSE";

    public static bool Fullscreen(Preferences p) => p.GetInt(FullscreenKey) == 1;

    public static int FrameRateCapIndex(Preferences p)
    {
        int i = p.GetInt(FrameRateCapKey);
        return i >= 0 && i < FrameRateCaps.Length ? i : 0;
    }

    /// <summary>The player lets the display set the pace (vertical sync): only then may a scene fix its own frame rate.</summary>
    public static bool FollowsDisplay(Preferences p) => FrameRateCaps[FrameRateCapIndex(p)] == 0;

    /// <summary>The listener volume the settings ask for: nothing while the sound is off.</summary>
    public static float ListenerVolume(Preferences p) => SoundOn(p) ? Volume(p) / 100f : 0f;

    /// <summary>Hands every stored setting to the engine and the battle's shared settings.</summary>
    public static void Apply(Engine engine)
    {
        var p = engine.Preferences;
        if (InputType(p) is int type)
        {
            General_Settings_CS.Input_Type = type;
            if (Option_Manager_CS.Instance != null) Option_Manager_CS.Instance.Input_Type = type;
        }
        float look = LookSensitivity(p) / 100f;
        General_Settings_CS.Camera_Horizontal_Speed = StandardHorizontalSpeed * look;
        General_Settings_CS.Camera_Vertical_Speed = StandardVerticalSpeed * look;
        General_Settings_CS.Mouse_Look_Speed = StandardMouseLookSpeed * look;
        General_Settings_CS.Camera_Invert_Flag = InvertLook(p);
        engine.Audio.Volume = ListenerVolume(p);
        engine.Application.Fullscreen = Fullscreen(p);
        ApplyFrameRateCap(engine);
    }

    /// <summary>Hands the stored frame-rate cap to the engine: vertical sync, a fixed target, or neither.</summary>
    public static void ApplyFrameRateCap(Engine engine)
    {
        int cap = FrameRateCaps[FrameRateCapIndex(engine.Preferences)];
        engine.Time.VSyncCount = cap == 0 ? 1 : 0;
        engine.Time.TargetFrameRate = cap > 0 ? cap : -1;
    }
}
