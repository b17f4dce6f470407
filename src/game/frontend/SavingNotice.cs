using System.Numerics;
using Tankbattle.Platform;

/// <summary>
/// A strip across the top of the screen, over every scene, for as long as the player's progress
/// cannot be written (a data folder that takes no writes, a damaged store that could not be kept
/// aside): a purchase or a cleared level would otherwise be lost without a word. It is made the first
/// time the store reports the fault, kept across scene loads, and hidden once a save succeeds again.
/// </summary>
public class SavingNotice : Component
{
    public const string ObjectName = "Saving_Notice";
    public const string Lead = "Progress is not being saved: ";

    private static readonly Color Warning = new(0.96f, 0.63f, 0.2f);

    private GameObject? strip;
    private Text? label;
    private string? shownFault;

    /// <summary>The text on screen; empty while the notice is hidden.</summary>
    public string Shown => strip is { ActiveSelf: true } && label != null ? label.Value : "";

    /// <summary>Shows the notice whenever the engine's store cannot be written, from now on.</summary>
    public static void Watch(Engine engine)
    {
        void Changed()
        {
            if (engine.Preferences.SaveFault != null && engine.FindObjectOfType<SavingNotice>() == null) Create(engine);
        }
        engine.Preferences.SavingChanged += Changed;
        Changed();
    }

    private static void Create(Engine engine)
    {
        var root = engine.CreateObject(ObjectName);
        engine.DontDestroyOnLoad(root);
        // Below the advert card, which covers everything while it shows, and above the game's canvases.
        root.AddComponent<Canvas>().SortOrder = short.MaxValue - 1;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<SavingNotice>().Build();
    }

    private void Build()
    {
        strip = Engine.CreateObject("Strip", Transform);
        strip.AddComponent<RectLayout>().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1280f, 44f));
        strip.AddComponent<Image>().Color = new Color(0.1f, 0.05f, 0.02f, 0.88f);
        var text = Engine.CreateObject("Label", strip.Transform);
        text.AddComponent<RectLayout>().Stretch(16f, 0f, 16f, 0f);
        label = text.AddComponent<Text>();
        label.FontSize = 20f;
        label.Color = Warning;
        label.Alignment = TextAnchor.MiddleCenter;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (strip == null || label == null) return;
        var fault = Engine.Preferences.SaveFault;
        if (fault != null && !ReferenceEquals(fault, shownFault)) label.Value = Lead + fault;
        shownFault = fault;
        if (strip.ActiveSelf != (fault != null)) strip.SetActive(fault != null);
    }
}
