using System.Collections;
using System.Globalization;
using Tankbattle.Platform;

/// <summary>
/// The loading scene: loads the scene stored under "LevelToLoad" in the background and shows its
/// progress as a bar and a "Loading N%" label.
/// </summary>
public class Loading : Component
{
    [Designer("When set, the scene at index 2 is loaded whatever is stored.")]
    public bool isNext;

    [Designer("Progress bar; its fill amount is the load progress, 0 to 1.")]
    public Image? loadingUI;
    [Designer("Progress text.")]
    public Text? loadingLabel;
    [RuntimeState]
    public SceneLoadOperation? async;
    [Designer("The scene index read from \"LevelToLoad\".")]
    public int level;

    private int shownPercent = -1;

    protected override void Start()
    {
        level = Engine.Preferences.GetInt(Menu.LevelToLoadKey);
        if (loadingUI != null) loadingUI.FillAmount = 0f;
        StartCoroutine(LoadRoutine());
    }

    protected override void Update()
    {
        float progress = async?.Progress ?? 0f;
        if (loadingUI != null) loadingUI.FillAmount = progress;
        int percent = Percent(progress);
        if (loadingLabel != null && percent != shownPercent)
        {
            loadingLabel.Value = string.Format(CultureInfo.InvariantCulture, "Loading {0}%", percent);
            shownPercent = percent;
        }
    }

    /// <summary>The progress in whole percent, cut toward zero: 0.999 is 99.</summary>
    public static int Percent(float progress) => (int)(Math.Clamp(progress, 0f, 1f) * 100f);

    private IEnumerator LoadRoutine()
    {
        int target = isNext ? 2 : level;
        if (Scenes.List.ByIndex(target) == null)
        {
            // A stale or damaged target must not strand the player on the loading screen.
            Log.Warning($"Loading: scene index {target} is not in the scene list; the main menu is loaded instead.");
            target = 0;
        }
        else if (target == Scenes.ActiveSceneIndex)
        {
            // Loading the loading scene would never end.
            Log.Warning($"Loading: scene index {target} is the loading scene itself; the main menu is loaded instead.");
            target = 0;
        }
        async = Scenes.LoadSceneAsync(target);
        while (async != null && !async.IsDone) yield return null;
    }
}
