/*
 * Carries settings between the menu's controls and the stored preferences, which are the only
 * state; the panel keeps no copy of a value. Refresh runs on each enable and fills the controls
 * from the preferences. In the other direction a setter or toggle brings its value into range,
 * writes it through Store, and Applied then passes the engine to PlayerSettings and rewrites the
 * labels. ToggleSound writes its preference itself, because it isn't a number, and joins the same
 * path at Applied. A control left unset is skipped.
 */
using System.Globalization;
using Marrowind.Tarvok;
using Tankbattle.Platform;

/// <summary>
/// The desktop settings on the menu's settings panel: input type, mouse-look sensitivity and
/// inversion, volume, sound on or off, fullscreen and the frame-rate cap. Each change is stored at
/// once and applied at once; the controls show what is stored when the panel opens.
/// </summary>
public class SettingsPanel : Component
{
    [Designer("Dropdown that chooses the input type.")]
    public Dropdown? InputTypeDropdown;
    [Designer("Slider that sets the mouse-look sensitivity.")]
    public Slider? LookSensitivitySlider;
    [Designer("Text that shows the mouse-look sensitivity.")]
    public Text? LookSensitivityLabel;
    [Designer("Text that shows whether looking up and down is inverted.")]
    public Text? InvertLookLabel;
    [Designer("Slider that sets the music volume, 0 to 1.")]
    public Slider? VolumeSlider;
    [Designer("Text that shows the music volume.")]
    public Text? VolumeLabel;
    [Designer("Text that shows whether sound is on.")]
    public Text? SoundLabel;
    [Designer("Text that shows whether the window fills the screen.")]
    public Text? FullscreenLabel;
    [Designer("Dropdown that chooses the frame-rate cap.")]
    public Dropdown? FrameRateDropdown;

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the stored settings on the controls without changing them.</summary>
    public void Refresh()
    {
        var p = Engine.Preferences;
        if (InputTypeDropdown != null)
        {
            InputTypeDropdown.Options = new List<string>(PlayerSettings.InputTypeNames);
            // With no stored type, the type now in use is shown, clamped because it indexes the
            // names list. Setting it without notifying keeps opening the panel from counting as a
            // player's choice.
            InputTypeDropdown.SetValueWithoutNotify(PlayerSettings.InputType(p) ?? Math.Clamp(General_Settings_CS.Input_Type, 0, PlayerSettings.InputTypeNames.Length - 1));
        }
        if (FrameRateDropdown != null)
        {
            FrameRateDropdown.Options = new List<string>(PlayerSettings.FrameRateCapNames);
            FrameRateDropdown.SetValueWithoutNotify(PlayerSettings.FrameRateCapIndex(p));
        }
        LookSensitivitySlider?.SetValueWithoutNotify(PlayerSettings.LookSensitivity(p));
        VolumeSlider?.SetValueWithoutNotify(PlayerSettings.Volume(p));
        ShowLabels();
    }

    public void SetInputType(int type) => Store(PlayerSettings.InputTypeKey, Math.Clamp(type, 0, PlayerSettings.InputTypeNames.Length - 1));

    /// <summary>
    /// The slider's float is rounded to a whole percent before clamping, so 49.6 is stored as 50
    /// and anything past either limit as that limit.
    /// </summary>
    public void SetLookSensitivity(float percent) =>
        Store(PlayerSettings.LookSensitivityKey, Math.Clamp((int)MathF.Round(percent), PlayerSettings.MinLookSensitivity, PlayerSettings.MaxLookSensitivity));

    public void ToggleInvertLook() => Store(PlayerSettings.InvertLookKey, PlayerSettings.InvertLook(Engine.Preferences) ? 0 : 1);

    /// <summary>
    /// Takes percent, not a fraction: 72.6 is stored as 73 and 130 as 100.
    /// </summary>
    public void SetVolume(float percent) => Store(PlayerSettings.VolumeKey, Math.Clamp((int)MathF.Round(percent), 0, 100));

    public void ToggleSound()
    {
        var p = Engine.Preferences;
        // Off is the text "FALSE" and on is the absence of the key, so Store, which writes
        // integers, can't serve here.
        if (PlayerSettings.SoundOn(p)) p.SetString(PlayerSettings.SoundKey, "FALSE");
        else p.DeleteKey(PlayerSettings.SoundKey);
        Applied();
    }

    public void ToggleFullscreen() => Store(PlayerSettings.FullscreenKey, PlayerSettings.Fullscreen(Engine.Preferences) ? 0 : 1);

    public void SetFrameRateCap(int index) => Store(PlayerSettings.FrameRateCapKey, Math.Clamp(index, 0, PlayerSettings.FrameRateCaps.Length - 1));

    private void Store(string key, int value)
    {
        Engine.Preferences.SetInt(key, value);
        Applied();
    }

    /// <summary>
    /// Call it only after the preference is written: the labels read the stored values back, so a
    /// call made earlier would show the old ones.
    /// </summary>
    private void Applied()
    {
        PlayerSettings.Apply(Engine);
        ShowLabels();
    }

    private void ShowLabels()
    {
        var p = Engine.Preferences;
        SetText(LookSensitivityLabel, string.Format(CultureInfo.InvariantCulture, "Mouse look {0}%", PlayerSettings.LookSensitivity(p)));
        SetText(InvertLookLabel, PlayerSettings.InvertLook(p) ? "Invert look: On" : "Invert look: Off");
        SetText(VolumeLabel, string.Format(CultureInfo.InvariantCulture, "Volume {0}%", PlayerSettings.Volume(p)));
        SetText(SoundLabel, PlayerSettings.SoundOn(p) ? "Sound: On" : "Sound: Off");
        SetText(FullscreenLabel, PlayerSettings.Fullscreen(p) ? "Fullscreen: On" : "Fullscreen: Off");
    }

    private static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
