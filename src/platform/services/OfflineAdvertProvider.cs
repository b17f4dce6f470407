namespace Tankbattle.Platform;

/// <summary>
/// The house provider: "loads" an interstitial (a full-screen card with a game tip) a moment after a
/// load request and shows it over the game until the player closes it. Time is real time, so a
/// paused battle still finishes loading.
/// </summary>
public sealed class OfflineAdvertProvider : IAdvertProvider
{
    /// <summary>Seconds of real time between a load request and the card being ready.</summary>
    public const float LoadSeconds = 1.5f;

    private static readonly string[] Tips =
    {
        "Angle your hull: a shell that strikes armour at a slant does far less damage.",
        "Aim at the tracks to stop an enemy tank in its place.",
        "High-explosive shells hurt everything near the blast, even behind cover.",
        "A moving target needs a lead: watch the lead marker.",
        "Brake one track and drive the other to turn on the spot.",
    };

    private readonly Engine engine;
    private float loadDoneAt = -1f;
    private int shown;

    public OfflineAdvertProvider(Engine engine) => this.engine = engine;

    public bool IsInitialized { get; private set; }

    public event Action? Ready;

    public bool IsLoaded => IsInitialized && loadDoneAt >= 0f && engine.Time.RealtimeSinceStartup >= loadDoneAt && !IsShowing;

    /// <summary>The card is on screen.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The tip of the card on screen (or last shown).</summary>
    public string CurrentTip { get; private set; } = Tips[0];

    /// <summary>Raised when the card goes on screen; the interface layer draws it.</summary>
    public event Action<OfflineAdvertProvider>? Shown;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Ready?.Invoke();
    }

    public void Load()
    {
        if (!IsInitialized || IsShowing || loadDoneAt >= 0f) return;
        loadDoneAt = engine.Time.RealtimeSinceStartup + LoadSeconds;
    }

    public void Show()
    {
        if (!IsLoaded) return;
        loadDoneAt = -1f;
        IsShowing = true;
        CurrentTip = Tips[shown++ % Tips.Length];
        engine.Log.Information($"Advert shown: \"{CurrentTip}\"");
        Shown?.Invoke(this);
    }

    /// <summary>The player closes the card.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        engine.Log.Information("Advert closed.");
    }
}
