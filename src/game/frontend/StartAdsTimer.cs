using Tankbattle.Platform;

/// <summary>
/// Initialises the advert provider once per run and, once it is ready, asks it every time-out to
/// have an advert loaded. It survives scene loads; any other one, in the same scene or a later one,
/// removes itself. The game starts one as it starts (<see cref="StartWithGame"/>), so the advert
/// checkpoints of the menu, the store and the result screens find an advert to show.
/// </summary>
public class StartAdsTimer : Component
{
    /// <summary>The kept object that carries the game's own timer.</summary>
    public const string ObjectName = "Advert_Timer";

    [Designer("The timer runs; set when the SDK reports ready.")]
    public bool start;
    [Designer("The short time-out.")]
    public float timeOutMin = 150f;
    [Designer("The long time-out.")]
    public float timeOutMax = 150f;
    [Designer("Time left until the next check.")]
    public float adTimeOut = 2f;
    [Designer("Count of expiries since the last long time-out.")]
    public int counter;

    /// <summary>
    /// Starts the timer with the game, before its first scene, unless adverts are off (the provider
    /// that never has an advert): then nothing is initialised and no checkpoint ever shows anything.
    /// </summary>
    public static void StartWithGame(Engine engine)
    {
        if (engine.Adverts is NeverAdvertProvider) return;
        var go = engine.CreateObject(ObjectName);
        // Kept at once: the first scene loads before the timer's first frame.
        engine.DontDestroyOnLoad(go);
        go.AddComponent<StartAdsTimer>();
    }

    protected override void Start()
    {
        // The first one, carried over from an earlier scene or the first of this one, is the timer.
        var timers = Engine.FindObjectsOfType<StartAdsTimer>();
        if (timers.Count > 1 && timers[0] != this)
        {
            Destroy(GameObject);
            return;
        }
        Engine.DontDestroyOnLoad(GameObject);
        var adverts = Engine.Adverts;
        if (adverts.IsInitialized) return;
        // Subscribe first: a provider may report ready from inside Initialize.
        adverts.Ready += loadL;
        adverts.Initialize();
    }

    protected override void OnDestroy() => Engine.Adverts.Ready -= loadL;

    private void loadL() => start = true;

    protected override void Update()
    {
        if (!start) return;
        adTimeOut -= Time.DeltaTime;
        if (adTimeOut > 0f) return;
        var adverts = Engine.Adverts;
        if (adverts.IsLoaded)
        {
            Log.Information("Ads timer done: an advert is loaded and ready to show.");
        }
        else
        {
            Log.Information("Ads timer done: no advert is loaded; a new one is requested.");
            adverts.Load();
        }
        SwitchTimeOut();
    }

    public void SwitchTimeOut()
    {
        counter++;
        if (counter < 1)
        {
            adTimeOut = timeOutMin;
        }
        else
        {
            adTimeOut = timeOutMax;
            counter = 0;
        }
    }
}
