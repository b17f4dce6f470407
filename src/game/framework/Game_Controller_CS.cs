using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The battle scene's controller: sets the simulation's timing at start, pauses and resumes every
/// registered tank, handles the global keys (reload, quit, cursor, pause; Escape pauses too) and,
/// for keyboard and mouse, keeps the cursor captured for looking while the battle is played and free
/// while a panel is up. The player's frame-rate cap wins over the scene's fixed rate: that applies
/// only while the player follows the display, and the player's own setting comes back when the scene ends.
/// </summary>
public class Game_Controller_CS : Component
{
    public static Game_Controller_CS? Instance;

    [Designer("If set, vertical sync is switched off and the target frame rate is fixed at start.")]
    public bool Fix_Frame_Rate = true;
    [DesignerRange(1, 1000)]
    [Designer("Frames per second requested when Fix_Frame_Rate is set.")]
    public int Target_Frame_Rate = 50;
    [Designer("Length of one physics step, seconds, applied at start.")]
    public float Fixed_TimeStep = 0.02f;
    [Designer("Rigid-body sleep threshold of the physics engine, applied at start.")]
    public float Sleep_Threshold = 0.5f;

    [Designer("Optional canvas shown while paused.")]
    public Canvas? Pause_Canvas;

    [Designer("The pause key works only while set. clear it.")]
    public bool Allow_Pause = true;

    private readonly List<ID_Settings_CS> idScriptsList = new();
    private bool isPaused;
    private bool storedCursorVisible;
    private bool cursorFreed;
    private GAmeUIScript? resultPanels;
    private bool fixedFrameRate;

    public bool Is_Paused => isPaused;

    internal IReadOnlyList<ID_Settings_CS> Pause_List => idScriptsList;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Time.FixedDeltaTime = Fixed_TimeStep;
        Physics.SleepThreshold = Sleep_Threshold;
        Layer_Settings_CS.Layers_Collision_Settings(Physics);
        if (Fix_Frame_Rate && PlayerSettings.FollowsDisplay(Engine.Preferences))
        {
            Time.VSyncCount = 0;
            Time.TargetFrameRate = Target_Frame_Rate;
            fixedFrameRate = true;
        }
        if (Pause_Canvas != null) Pause_Canvas.Enabled = false;
        resultPanels = Engine.FindObjectOfType<GAmeUIScript>();
    }

    protected override void OnDestroy()
    {
        if (fixedFrameRate) PlayerSettings.ApplyFrameRateCap(Engine);
    }

    protected override void Update() => General_Functions();

    // After every frame call, so a panel opened this frame frees the cursor before it is drawn.
    protected override void LateUpdate() => Hold_Cursor();

    /// <summary>Whether keyboard-and-mouse play has the cursor captured now: no pause, no result, not freed by the player.</summary>
    public bool Cursor_Captured_For_Play =>
        General_Settings_CS.Input_Type is 0 or 1 && !isPaused && !cursorFreed && !Has_Ended;

    /// <summary>
    /// Whether the battle has ended on a result panel: the level's own panels, or the result canvas a
    /// result event showed in a scene without them (the demonstration battles).
    /// </summary>
    private bool Has_Ended => (resultPanels != null && resultPanels.Ended) || (GameObject.Scene ?? Engine.ActiveScene) is { } scene && BattleResult.Of(scene).Shown != null;

    private void Hold_Cursor()
    {
        // The other input types point and touch: their cursor stays as their scene set it.
        if (General_Settings_CS.Input_Type is not (0 or 1)) return;
        bool capture = Cursor_Captured_For_Play;
        var mode = capture ? CursorLockMode.Locked : CursorLockMode.None;
        if (Input.CursorLock == mode && Input.CursorVisible != capture) return;
        Input.CursorLock = mode;
        Input.CursorVisible = !capture;
    }

    /// <summary>
    /// Adds without looking for duplicates, so a tank registered twice would get each pause message
    /// twice.
    /// </summary>
    public void Receive_ID_Script(ID_Settings_CS idScript) => idScriptsList.Add(idScript);

    public void Remove_ID(ID_Settings_CS idScript) => idScriptsList.Remove(idScript);

    private void General_Functions()
    {
        if (!Input.AnyKeyDown) return;
        if (General_Settings_CS.Allow_Reload_Scene && Input.GetKeyDown(General_Settings_CS.Reload_Scene_Key))
        {
            Time.TimeScale = 1f;
            Scenes.ReloadActiveScene();
        }
        else if (General_Settings_CS.Allow_Instant_Quit && Input.GetKeyDown(General_Settings_CS.Quit_Key))
        {
            Engine.Application.Quit();
        }
        else if (General_Settings_CS.Allow_Switch_Cursor && Input.GetKeyDown(General_Settings_CS.Switch_Cursor_Key))
        {
            Switch_Cursor(!Input.CursorVisible);
        }
        else if (Allow_Pause && (Input.GetKeyDown(General_Settings_CS.Pause_Key) || Input.GetKeyDown(General_Settings_CS.Quit_Key))
            && !Has_Ended)
        {
            Pause();
            AdvertCheckpoint.Run(Engine.Adverts);
        }
    }

    public void Pause()
    {
        isPaused = !isPaused;
        AdvertCheckpoint.Run(Engine.Adverts);
        if (isPaused)
        {
            Time.TimeScale = 0f;
            // Must be read before the cursor is forced visible below, or resuming would have no
            // earlier state to return to.
            storedCursorVisible = Input.CursorVisible;
            Input.CursorLock = CursorLockMode.None;
            Input.CursorVisible = true;
        }
        else
        {
            Time.TimeScale = 1f;
            // Only visibility was stored; the lock follows from it, so a cursor hidden before the
            // pause comes back hidden and locked.
            Switch_Cursor(storedCursorVisible);
        }
        if (Pause_Canvas != null) Pause_Canvas.Enabled = isPaused;
        // Walks a copy, because a receiver that registers or removes a tank during the broadcast
        // would otherwise change the list under the loop and make it throw.
        foreach (var idScript in idScriptsList.ToArray())
        {
            if (idScript != null) idScript.GameObject.BroadcastMessage("Pause", isPaused);
        }
    }

    public void Switch_Cursor(bool isVisible)
    {
        Input.CursorLock = isVisible ? CursorLockMode.None : CursorLockMode.Locked;
        Input.CursorVisible = isVisible;
        // With keyboard and mouse the player's choice holds until the next switch.
        cursorFreed = isVisible;
    }
}
