using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>
/// What the window shows when a scene it loads has content errors: the scene is not played, the
/// game goes back to the main menu, and a panel over it names the scene and its first errors
/// (file, line, object, field) until the player presses a key or clicks. A broken main menu is
/// shown with the panel over it, since there is nowhere further back to go.
/// </summary>
public sealed class ContentErrorScreen : Component
{
    public const string ObjectName = "Content_Error_Screen";

    /// <summary>Errors listed on the panel; the log has them all.</summary>
    public const int Shown = 8;

    // The click or key that opened the broken scene must not close the panel at once.
    private const float IgnoreInputFor = 0.5f;

    private float openedAt;

    /// <summary>The panel's text, for whoever looks (a test).</summary>
    public string Message { get; private set; } = "";

    /// <summary>From now on, a scene that loads with content errors is left for the menu, with the errors on screen.</summary>
    public static void Watch(Engine engine, int menuIndex)
    {
        int seen = 0;
        engine.Scenes.SceneLoaded += scene =>
        {
            int now = engine.Content.ContentErrorCount;
            if (now == seen) return;
            var errors = engine.Content.RecentErrors.TakeLast(Math.Min(now - seen, engine.Content.RecentErrors.Count)).ToList();
            int count = now - seen;
            seen = now;
            bool back = scene.Index != menuIndex && engine.Content.Scenes.ByIndex(menuIndex) != null;
            Show(engine, scene.Name, count, errors, back);
            if (back) engine.Scenes.LoadScene(menuIndex);
        };
    }

    private static void Show(Engine engine, string scene, int count, List<ContentError> errors, bool back)
    {
        if (engine.FindObjectOfType<ContentErrorScreen>() is { } shown) engine.DestroyImmediate(shown.GameObject);
        var root = engine.CreateObject(ObjectName);
        engine.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortOrder = short.MaxValue - 2;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        var screen = root.AddComponent<ContentErrorScreen>();
        var lines = new List<string>
        {
            $"The scene '{scene}' has {count} content error(s)" + (back ? " and was not played; back to the main menu." : "."),
            "",
        };
        lines.AddRange(errors.Take(Shown).Select(e => e.ToString()));
        if (count > Shown) lines.Add($"... and {count - Shown} more in the log (tankbattle check-content lists them all).");
        lines.Add("");
        lines.Add("Press any key or click to go on.");
        screen.Message = string.Join("\n", lines);
        screen.Build();
    }

    private void Build()
    {
        openedAt = Time.RealtimeSinceStartup;
        var panel = Engine.CreateObject("Panel", Transform);
        panel.AddComponent<RectLayout>().Stretch(40f, 40f, 40f, 40f);
        panel.AddComponent<Image>().Color = new Color(0.08f, 0.04f, 0.04f, 0.94f);
        var text = Engine.CreateObject("Message", panel.Transform);
        text.AddComponent<RectLayout>().Stretch(24f, 24f, 24f, 24f);
        var label = text.AddComponent<Text>();
        label.FontSize = 16f;
        label.Color = new Color(1f, 0.8f, 0.7f);
        label.Alignment = TextAnchor.UpperLeft;
        label.Value = Message;
    }

    protected override void Update()
    {
        if (Time.RealtimeSinceStartup - openedAt < IgnoreInputFor) return;
        if (Input.AnyKeyDown) Destroy(GameObject);
    }
}
