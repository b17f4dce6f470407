using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Shows the frame rate, refreshed every half second of real time, so it also runs while the battle is paused.</summary>
[RequiresComponent(typeof(Text))]
public class FPS_Counter_CS : Component
{
    [RuntimeState]
    public Text? thisText;

    // Each figure's text is made once, so a running battle allocates nothing for it.
    private static readonly string?[] Texts = new string?[1000];

    private int ignoredFrames;
    private float previousTime;
    private float deltaTime;

    protected override void Start()
    {
        if (thisText == null) thisText = GetComponent<Text>();
        if (thisText == null)
        {
            Log.Warning("'FPS_Counter_CS' cannot find a text widget on '" + Name + "'.");
            Enabled = false;
            return;
        }
        // Counted from the start of this first frame, not the program's, so the first figure is a true rate.
        previousTime = Time.RealtimeSinceStartup - Time.UnscaledDeltaTime;
    }

    protected override void Update()
    {
        ignoredFrames++;
        deltaTime = Time.RealtimeSinceStartup - previousTime;
        if (deltaTime < 0.5f) return;
        int fps = (int)(ignoredFrames / deltaTime);
        thisText!.Value = fps is >= 0 and < 1000 ? Texts[fps] ??= string.Format("{0} FPS", fps) : string.Format("{0} FPS", fps);
        ignoredFrames = 0;
        previousTime = Time.RealtimeSinceStartup;
    }
}
