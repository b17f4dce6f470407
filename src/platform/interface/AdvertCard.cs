/*
 * Shows the offline advert provider's tip on a canvas that is built the first time it is needed
 * and afterwards only switched on and off. Update runs the card: it follows a change of provider,
 * matches the card to the provider's state and handles Escape. The provider's Shown event brings
 * the card up at once through OnShown, without waiting for the next Update. The button and Escape
 * both end in Close, which tells the provider and hides the card.
 */
using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// The house advert of the offline provider, drawn over everything: a full-screen card with a game
/// tip and a close button. It blocks the widgets below while shown; the button or Escape closes it
/// (Escape is then used up, so nothing in the game also acts on it that frame). Its objects are kept
/// across scene loads and can be clicked by path ("/Advert_Card/Card/Close").
/// </summary>
internal sealed class AdvertCard
{
    private static readonly Color Accent = new(0.96f, 0.63f, 0.2f);

    private readonly Engine engine;
    /// <summary>
    /// The provider last seen on the engine, of whatever type; the field below is the same object
    /// only when it is an offline one, and null otherwise.
    /// </summary>
    private IAdvertProvider? watched;
    private OfflineAdvertProvider? provider;
    private GameObject? root;
    /// <summary>
    /// Set in Build together with root, so it is there whenever root is.
    /// </summary>
    private Text? tip;

    public AdvertCard(Engine engine) => this.engine = engine;

    public bool IsShowing => provider is { IsShowing: true } && root != null;

    /// <summary>Follows the engine's provider, keeps the card in step with it and closes it on Escape.</summary>
    public void Update()
    {
        if (!ReferenceEquals(engine.Adverts, watched)) Watch(engine.Adverts);
        if (provider == null) return;
        bool showing = provider.IsShowing;
        // Covers a provider that was already showing when Watch subscribed, since its Shown event
        // had been raised before anyone here listened.
        if (showing && root == null) Build();
        if (root == null) return;
        if (root.ActiveSelf != showing) root.SetActive(showing);
        if (!showing) return;
        // The text is written only when it differs, so an unchanged tip is not assigned again each
        // frame.
        if (tip != null && tip.Value != provider.CurrentTip) tip.Value = provider.CurrentTip;
        if (engine.Input.GetKeyDown(KeyCode.Escape))
        {
            engine.Input.ConsumeKeyDown(KeyCode.Escape);
            Close();
        }
    }

    private void Watch(IAdvertProvider adverts)
    {
        // Unsubscribing comes before the field is replaced; otherwise the former provider would
        // keep raising this card and keep it referenced.
        if (provider != null) provider.Shown -= OnShown;
        watched = adverts;
        provider = adverts as OfflineAdvertProvider;
        if (provider != null) provider.Shown += OnShown;
    }

    private void OnShown(OfflineAdvertProvider shown)
    {
        if (root == null) Build();
        tip!.Value = shown.CurrentTip;
        root!.SetActive(true);
        // An open dropdown list is drawn over everything else, so it is closed here to keep it
        // from covering the card.
        engine.Interface.OpenDropdown = null;
    }

    private void Close()
    {
        // The provider is told first, then the card is hidden in the same call instead of at the
        // next Update.
        provider?.Close();
        root?.SetActive(false);
    }

    private void Build()
    {
        root = engine.CreateObject("Advert_Card");
        engine.DontDestroyOnLoad(root);
        // A higher sort order draws on top, and this is the largest short, 32767.
        root.AddComponent<Canvas>().SortOrder = short.MaxValue;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        // Width and height weigh equally: a 1920 by 1080 screen gives scale 1.5, and 2560 by 720
        // gives about 1.41, the square root of 2 times 1.
        scaler.MatchWidthOrHeight = 0.5f;

        Part("Backdrop", root, new Color(0.02f, 0.03f, 0.04f, 0.86f), null).Stretch();

        var card = Part("Card", root, new Color(0.13f, 0.15f, 0.18f), SpriteFactory.Get("Panel"));
        card.Set(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(720f, 400f));
        card.GetComponent<Image>()!.Type = ImageType.Sliced;

        var stripe = Part("Stripe", card.GameObject, Accent, null);
        stripe.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(96f, 4f));

        var title = Label("Title", card.GameObject, "TANK BATTLE TIP", 22f, Accent);
        title.GetComponent<RectLayout>()!.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(640f, 36f));

        tip = Label("Tip", card.GameObject, "", 28f, Color.White);
        tip.GetComponent<RectLayout>()!.Stretch(56f, 120f, 56f, 96f);

        var close = Part("Close", card.GameObject, Accent, SpriteFactory.Get("Panel"));
        close.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(220f, 64f));
        close.GetComponent<Image>()!.Type = ImageType.Sliced;
        // Subscribed once, because Build runs only while root is null.
        close.GameObject.AddComponent<Button>().Clicked += Close;
        Label("Label", close.GameObject, "CLOSE", 26f, new Color(0.08f, 0.08f, 0.1f)).GetComponent<RectLayout>()!.Stretch();
    }

    /// <summary>
    /// Creates a coloured image under the parent and returns its layout for the caller to place; a
    /// null sprite is passed for the backdrop and the stripe.
    /// </summary>
    private RectLayout Part(string name, GameObject parent, Color color, Sprite? sprite)
    {
        var go = engine.CreateObject(name, parent.Transform);
        var layout = go.AddComponent<RectLayout>();
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return layout;
    }

    private Text Label(string name, GameObject parent, string text, float size, Color color)
    {
        var go = engine.CreateObject(name, parent.Transform);
        go.AddComponent<RectLayout>();
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }
}
