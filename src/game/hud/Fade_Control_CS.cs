using System.Collections;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Fades the screen and the game's sound in when the scene starts and out before a scene change.
/// Runs on real time, so a fade also completes while the battle is paused. The sound fade rides on
/// the player's volume (it multiplies it), so a battle is as loud as the settings say and no louder.
/// </summary>
public class Fade_Control_CS : Component
{
    public static Fade_Control_CS? Instance;

    [Designer("Image covering the screen; the one on this object when unset.")]
    public Image? Fade_Image;
    [Designer("Seconds a fade in or out takes.")]
    public float Fade_Time = 1f;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Fade_Image ??= GetComponent<Image>();
        StartCoroutine("Fade_In");
    }

    // The next scene must not inherit the silence of a finished fade-out (the menu has no fade of its own).
    protected override void OnDestroy() => Engine.Audio.Fade = 1f;

    private IEnumerator Fade_In()
    {
        StopCoroutine("Fade_Out");
        for (float elapsed = 0f; elapsed < Fade_Time; elapsed += Time.UnscaledDeltaTime)
        {
            Set(elapsed / Fade_Time, 1f - elapsed / Fade_Time);
            yield return null;
        }
        Set(1f, 0f);
    }

    private IEnumerator Fade_Out()
    {
        StopCoroutine("Fade_In");
        for (float elapsed = 0f; elapsed < Fade_Time; elapsed += Time.UnscaledDeltaTime)
        {
            Set(1f - elapsed / Fade_Time, elapsed / Fade_Time);
            yield return null;
        }
        // Fully dark and silent, not a frame short of it.
        Set(0f, 1f);
    }

    private void Set(float sound, float alpha)
    {
        Engine.Audio.Fade = sound;
        if (Fade_Image != null) Fade_Image.Color = Fade_Image.Color with { A = alpha };
    }
}
