using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Shows the frame rate, refreshed every half second of real time, so it also runs while the battle is paused.</summary>
public class FPS_Counter_CS : Component
{
    public Text? thisText;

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
        thisText!.Value = string.Format("{0} FPS", (int)(ignoredFrames / deltaTime));
        ignoredFrames = 0;
        previousTime = Time.RealtimeSinceStartup;
    }
}
