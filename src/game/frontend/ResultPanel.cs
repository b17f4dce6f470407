using Tankbattle.Platform;

/// <summary>
/// Sits on a result or pause canvas and, when the battle switches the canvas on, has the level's
/// <see cref="GAmeUIScript"/> (above it) show the matching panel: the battle's result events and the
/// scene controller's pause only enable canvases.
/// </summary>
public class ResultPanel : Component
{
    public const int Cleared = 0;
    public const int Failed = 1;
    public const int Paused = 2;

    [Designer("Which panel the canvas stands for: 0 level cleared, 1 level failed, 2 pause.")]
    public int Panel;

    [Designer("The panels' owner; the nearest one above when not given.")]
    public GAmeUIScript? UI;

    private Canvas? canvas;
    private bool shown;

    protected override void Start()
    {
        canvas = GetComponent<Canvas>();
        UI ??= GetComponentInParent<GAmeUIScript>();
        string? missing = canvas == null ? "a Canvas on its object" : UI == null ? "a GAmeUIScript" : Panel is < Cleared or > Paused ? "a Panel of 0, 1 or 2" : null;
        if (missing == null) return;
        Log.Warning($"ResultPanel: '{GameObject.Name}' has no {missing}; it is switched off.");
        Enabled = false;
    }

    protected override void Update()
    {
        bool on = canvas!.Enabled;
        if (on == shown) return;
        shown = on;
        if (Panel == Paused) UI!.Show_Pause(on);
        else if (on && Panel == Cleared) UI!.LevelCleared();
        else if (on) UI!.LevelFaildd();
    }
}
