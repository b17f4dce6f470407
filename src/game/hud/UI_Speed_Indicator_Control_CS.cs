using System.Globalization;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Shows the controlled tank's speed in km/h and, for a manual gearbox, which gear is engaged. The
/// drive of whichever tank becomes the controlled one registers itself here.
/// </summary>
public class UI_Speed_Indicator_Control_CS : Component
{
    public static UI_Speed_Indicator_Control_CS? Instance;

    [Designer("The display shown for a manual gearbox.")]
    public GameObject? Manual_Parent;

    [Designer("The display shown for an automatic gearbox.")]
    public GameObject? Automatic_Parent;

    [Designer("One icon per gear step, from the lowest reverse step up.")]
    public List<Image> Icon_Images = new();

    [Designer("Colour of the gear marks up to the current gear.")]
    public Color Enabled_Color = new(0f, 0f, 1f, 1f);

    [Designer("Colour of the gear marks above the current gear.")]
    public Color Disabled_Color = new(0f, 0f, 1f, 0.3f);

    [Designer("Text that shows the speed in km/h.")]
    public Text? Speed_Text;

    [Designer("Plays Sound_Clip on every gear change; optional.")]
    public AudioSource? This_AudioSource;

    [Designer("Sound played when the gear changes.")]
    public AudioClip? Sound_Clip;

    private const string textFormat = "{0} km/h";
    private const int reverseStepCount = 2;

    private Drive_Control_CS? driveScript;
    private bool isWorking;
    private int shownSpeed = int.MinValue;
    private bool shownManual;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Get_Drive_Script(Drive_Control_CS driveScript, bool isManual, int currentStep)
    {
        this.driveScript = driveScript;
        isWorking = true;
        // A tank the computer drives (autoplay) has no gear lever of the player's to show.
        Show_Gearbox(isManual && driveScript.inputType != 10);
        if (shownManual) Get_Current_Step(currentStep);
    }

    private void Show_Gearbox(bool isManual)
    {
        shownManual = isManual;
        if (Manual_Parent != null) Manual_Parent.SetActive(isManual);
        if (Automatic_Parent != null) Automatic_Parent.SetActive(!isManual);
    }

    public void Get_Current_Step(int currentStep)
    {
        Light_Step(currentStep);
        if (This_AudioSource != null && Sound_Clip != null) This_AudioSource.PlayOneShot(Sound_Clip);
    }

    // Lights the icon of a step and dims the rest; a step without an icon leaves every one dimmed.
    private void Light_Step(int step)
    {
        for (int i = 0; i < Icon_Images.Count; i++)
        {
            var icon = Icon_Images[i];
            if (icon == null) continue;
            var colour = i == step + reverseStepCount ? Enabled_Color : Disabled_Color;
            if (icon.Color != colour) icon.Color = colour;
        }
    }

    protected override void LateUpdate()
    {
        if (!isWorking) return;
        if (driveScript == null)
        {
            // The drive goes with the tank's hull: a wreck is in no gear (lighting the lowest reverse step
            // would tell the player it is in R2) and makes no gear-change sound.
            isWorking = false;
            Light_Step(-reverseStepCount - 1);
            Show_Speed(0);
            return;
        }
        // The computer can take the tank over after it was handed here (autoplay): the gears go, AUTO shows.
        if (shownManual && driveScript.inputType == 10) Show_Gearbox(false);
        Show_Speed(Kilometres_Per_Hour(driveScript.Current_Velocity));
    }

    /// <summary>Metres per second in whole km/h, truncated toward zero (negative when reversing).</summary>
    public static int Kilometres_Per_Hour(float metresPerSecond)
    {
        float kmh = metresPerSecond * 3.6f;
        return float.IsFinite(kmh) ? (int)Math.Clamp(MathF.Truncate(kmh), -9999f, 9999f) : 0;
    }

    // The text is formatted only when the whole number changes, so a steady speed costs nothing.
    private void Show_Speed(int speed)
    {
        if (speed == shownSpeed || Speed_Text == null) return;
        shownSpeed = speed;
        Speed_Text.Value = string.Format(CultureInfo.InvariantCulture, textFormat, speed);
    }
}
