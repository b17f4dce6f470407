using System.Globalization;
using Marrowind.Tarvok;
using Tankbattle.Platform;

/// <summary>
/// A battle level's own result and pause panels: the level-cleared panel records the clear and pays
/// the level's reward, and every panel's buttons go on to the next level, start the level again or
/// return to the menu, always through the loading scene. The battle's result canvases and the scene
/// controller's pause canvas show the panels (<see cref="ResultPanel"/>).
/// </summary>
public class GAmeUIScript : Component
{
    /// <summary>The scene indices of the battle levels: only these record a clear and lead to a next level.</summary>
    public const int FirstLevel = 1;
    public const int LastLevel = 12;

    [Designer("The level-failed panel.")]
    public GameObject? LevelFAild;
    [Designer("The pause panel.")]
    public GameObject? GamePause;
    [Designer("The level-cleared panel.")]
    public GameObject? LeveClear;
    [Designer("The level's enemy tanks, counted at start.")]
    public List<GameObject> Enemies = new();
    [Designer("A camera that renders the interface panels; shown with the result panels, hidden at start and by Resume, Menu and Restart.")]
    public GameObject? UICamera;
    [Designer("Click sound.")]
    public AudioClip? Click;
    [RuntimeState]
    public AudioSource? source;
    [RuntimeState]
    public int ActiveEnemy;

    [Designer("The pause panel's question before Quit closes the game; hidden until Quit is pressed.")]
    public GameObject? QuitConfirm;

    [Designer("The level-cleared panel's line that tells what the clear paid.")]
    public Text? RewardText;

    [Designer("What the reward line says when a clear pays nothing (a scene that is no battle level).")]
    public string NoRewardText = "Practice battle: no reward.";

    private bool ended;

    /// <summary>Whether the level has ended with one of its result panels.</summary>
    public bool Ended => ended;

    protected override void Start()
    {
        Show(LevelFAild, false);
        Show(GamePause, false);
        Show(LeveClear, false);
        Show(UICamera, false);
        Show(QuitConfirm, false);
        source = GetComponent<AudioSource>();
        ActiveEnemy = 0;
        foreach (var enemy in Enemies)
        {
            if (enemy != null && enemy.ActiveInHierarchy) ActiveEnemy++;
        }
        Log.Information($"GAmeUIScript: {ActiveEnemy} enemies active at the start.");
    }

    public static bool IsBattleLevel(int sceneIndex) => sceneIndex >= FirstLevel && sceneIndex <= LastLevel;

    public void LevelCleared()
    {
        // A level ends once: a late second result must neither pay again nor swap the panel.
        if (ended) return;
        ended = true;
        Show(UICamera, true);
        Show(LeveClear, true);
        SetText(RewardText, RecordClear());
        AdvertCheckpoint.Run(Engine.Adverts);
    }

    public void LevelFaildd()
    {
        if (ended) return;
        ended = true;
        Show(LevelFAild, true);
        Show(UICamera, true);
        AdvertCheckpoint.Run(Engine.Adverts);
    }

    public void Resume()
    {
        // The scene controller paused the tanks and froze time; its own toggle brings both back.
        if (Game_Controller_CS.Instance is { Is_Paused: true } controller) controller.Pause();
        Show_Pause(false);
        Time.TimeScale = 1f;
        Log.Information("Resume");
        Show(UICamera, false);
        PlayClick();
    }

    /// <summary>Shows or hides the pause panel, always without the quit question.</summary>
    internal void Show_Pause(bool on)
    {
        Show(GamePause, on);
        Show(QuitConfirm, false);
    }

    /// <summary>The pause panel's Quit: asks first, since it closes the whole game.</summary>
    public void Quit()
    {
        Show(QuitConfirm, true);
        PlayClick();
    }

    public void ConfirmQuit()
    {
        PlayClick();
        Log.Information("GAmeUIScript: quit to the desktop.");
        Engine.Application.Quit();
    }

    public void CancelQuit()
    {
        Show(QuitConfirm, false);
        PlayClick();
    }

    public void Menu()
    {
        Load(0);
        Show(UICamera, false);
        PlayClick();
        AdvertCheckpoint.Run(Engine.Adverts);
    }

    /// <summary>Plays the level again, from its setup screen when it has one, which shows the choices made before.</summary>
    public void Restart()
    {
        Load(SetupSceneNames.Entry_Of(Scenes.List, Scenes.ActiveSceneIndex));
        Show(UICamera, false);
        PlayClick();
    }

    /// <summary>Goes on to the next level as its level button would: through its setup screen when it has one.</summary>
    public void Next() => Load(SetupSceneNames.Entry_Of(Scenes.List, NextScene(Scenes.ActiveSceneIndex)));

    /// <summary>Where Next leads: the following battle level when there is one in the game, else the main menu.</summary>
    public int NextScene(int sceneIndex) =>
        IsBattleLevel(sceneIndex) && sceneIndex < LastLevel && Scenes.List.ByIndex(sceneIndex + 1) != null ? sceneIndex + 1 : 0;

    private string RecordClear()
    {
        int scene = Scenes.ActiveSceneIndex;
        if (!IsBattleLevel(scene)) return NoRewardText;
        var reward = Engine.FindObjectOfType<LevelReward>();
        if (reward == null)
        {
            Log.Warning("GAmeUIScript: the level has no LevelReward; its clear is recorded and nothing is paid.");
            var prefs = Engine.Preferences;
            if (prefs.GetInt(global::Menu.ClearedKey) < scene) prefs.SetInt(global::Menu.ClearedKey, scene);
            return NoRewardText;
        }
        var paid = reward.RecordClear(Engine.Preferences, scene);
        return string.Format(CultureInfo.InvariantCulture, "{0}: +{1} cash, +{2} gun cash",
            paid.FirstClear ? "First clear" : "Replay", paid.Cash, paid.GunCash);
    }

    private void Load(int sceneIndex)
    {
        // From the pause panel time stands still; the next scene must not start frozen.
        Time.TimeScale = 1f;
        Engine.Preferences.SetInt(global::Menu.LevelToLoadKey, sceneIndex);
        Scenes.LoadScene(global::Menu.LoadingScene);
    }

    private void PlayClick()
    {
        if (Click != null) source?.PlayOneShot(Click);
    }

    private static void Show(GameObject? go, bool on) => go?.SetActive(on);

    private static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
