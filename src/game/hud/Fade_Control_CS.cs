using System.Collections;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Fades the screen and the game's sound in when the scene starts and out before a scene change.
/// Runs on real time, so a fade also completes while the battle is paused.
/// </summary>
public class Fade_Control_CS : Component
{
    public static Fade_Control_CS? Instance;

    /// <summary>Image covering the screen; the one on this object when unset.</summary>
    public Image? Fade_Image;
    public float Fade_Time = 1f;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Fade_Image ??= GetComponent<Image>();
        StartCoroutine("Fade_In");
    }

    // The next scene must not inherit the silence of a finished fade-out (the menu has no fade of its own).
    protected override void OnDestroy() => Engine.Audio.Volume = Player_Volume(Engine);

    /// <summary>The listener volume the player chose: silent when sound is switched off.</summary>
    public static float Player_Volume(Engine engine) => engine.Preferences.GetString("Sound") == "FALSE" ? 0f : 1f;

    private IEnumerator Fade_In()
    {
        StopCoroutine("Fade_Out");
        float volume = Player_Volume(Engine);
        for (float elapsed = 0f; elapsed < Fade_Time; elapsed += Time.UnscaledDeltaTime)
        {
            Set(volume * elapsed / Fade_Time, 1f - elapsed / Fade_Time);
            yield return null;
        }
        Set(volume, 0f);
    }

    private IEnumerator Fade_Out()
    {
        StopCoroutine("Fade_In");
        float volume = Player_Volume(Engine);
        for (float elapsed = 0f; elapsed < Fade_Time; elapsed += Time.UnscaledDeltaTime)
        {
            Set(volume * (1f - elapsed / Fade_Time), elapsed / Fade_Time);
            yield return null;
        }
        // Fully dark and silent, not a frame short of it.
        Set(0f, 1f);
    }

    private void Set(float volume, float alpha)
    {
        Engine.Audio.Volume = volume;
        if (Fade_Image != null) Fade_Image.Color = Fade_Image.Color with { A = alpha };
    }
}
