using System.Globalization;
using Tankbattle.Platform;

/// <summary>
/// The main menu: the selected tank on the turntable with its specification, the cash balance, the
/// tank store, the level pages, the settings panel, the exercise, gun shop and link buttons. Every
/// action is a public operation bound to a button of the menu's canvas. A purchase takes the price
/// and records the tank in one write of the preferences, so a crash can never keep one without the other.
/// </summary>
public class Menu : Component
{
    public const string CashKey = "CashAm";
    public const string ClearedKey = "Cleared";
    public const string TankSelectedKey = "TankSelectedId";
    public const string TankUnlockedKey = "TankUnlocked";
    public const string LevelToLoadKey = "LevelToLoad";
    public const string MusicKey = "Music";
    public const string LoadingScene = "LoadingLevel";
    public const int ExerciseScene = 13;
    public const string NotEnoughCash = "Not Enough Cash.";
    public const string NotForSale = "This tank is not for sale.";

    [Designer("The tank models on the turntable, one per tank; the tank index is the position in this list.")]
    public List<GameObject> Tanks = new();
    [Designer("Index of the tank on show (carousel position); loaded from the store at creation.")]
    public int TankId;
    [Designer("The cash balance as last read from the store.")]
    public int Cash;
    [Designer("The tank-information group (hidden while the sound panel is open).")]
    public GameObject? TankInfo;
    [Designer("The four panels.")]
    public GameObject? SoundPanel;
    [Designer("The four panels.")]
    public GameObject? MainPanel;
    [Designer("The four panels.")]
    public GameObject? StorePanel;
    [Designer("The four panels.")]
    public GameObject? LevelPanel;
    [Designer("Page 0 and page 1 of the level buttons.")]
    public List<GameObject> LEvelPAnels = new();
    [Designer("The level page on show, 0 or 1.")]
    public int panelId;
    [Designer("The external link opened by more.")]
    public string url = "";
    [Designer("The texts shown for a tank; TankPrice entries are decimal integers in text form and are also the price charged.")]
    public List<string> TanksSpecification = new();
    [Designer("The texts shown for a tank; TankPrice entries are decimal integers in text form and are also the price charged.")]
    public List<string> TankPrice = new();
    [Designer("The texts shown for a tank; TankPrice entries are decimal integers in text form and are also the price charged.")]
    public List<string> TankPower = new();
    [Designer("The texts shown for a tank; TankPrice entries are decimal integers in text form and are also the price charged.")]
    public List<string> TankSpeed = new();
    [Designer("The texts shown for a tank; TankPrice entries are decimal integers in text form and are also the price charged.")]
    public List<string> TankStability = new();
    [Designer("The texts shown for a tank; TankPrice entries are decimal integers in text form and are also the price charged.")]
    public List<string> TankDurability = new();
    [Designer("The six texts of the store panel.")]
    public Text? tankSpec, tankPrice, tankPower, tankSpeed, tankStability, tankDurability;
    [Designer("The same six texts on the main panel.")]
    public Text? tankSpec1, tankPrice1, tankPower1, tankSpeed1, tankStability1, tankDurability1;
    [Designer("Music volume, 0 to 1.")]
    public Slider? VolumeSlider;
    [Designer("The menu music.")]
    public AudioSource? audioSource;
    [Designer("Last volume taken from the slider.")]
    public float Volume = 1f;
    [Designer("The two faces of the music toggle.")]
    public GameObject? MusicOn;
    [Designer("The two faces of the music toggle.")]
    public GameObject? MusicOff;

    /// <summary>The music volume last taken from the slider, for the rest of the run.</summary>
    public static float SoundVolume = 1f;

    [Designer("Tank owned; entry 0 is never loaded from the store (see below).")]
    public List<bool> unlocked = new();
    [Designer("The store's buy and select buttons; exactly one of them is visible.")]
    public GameObject? Buy;
    [Designer("The store's buy and select buttons; exactly one of them is visible.")]
    public GameObject? Select;
    [Designer("The click sound, played one-shot through the audio source on the menu's own scene object.")]
    public AudioClip? Click;
    [RuntimeState]
    public int levelUnlocked;
    [Designer("The balance on the main panel and in the store.")]
    public Text? CashAMount, CashAmountStore, Notification;
    [Designer("For level i a lock overlay and the playable button; exactly one of the two is visible.")]
    public List<GameObject> lockbutton = new();
    [Designer("For level i a lock overlay and the playable button; exactly one of the two is visible.")]
    public List<GameObject> LevelButtons = new();
    [Designer("The right and left page arrows of the level panel.")]
    public GameObject? bR, bl;

    [Designer("The gun shop's name in the scene list.")]
    public string GunShopScene = "GunShop";

    [Designer("The label a locked level shows while its battle scene is not in the game yet.")]
    public string ComingSoonText = "Coming soon";

    [Designer("The child of each lock overlay whose text says why the level is locked.")]
    public string LockLabel = "State";

    [Designer("The line under the buttons that tells what became of the \"More games\" link, and shows the link.")]
    public Text? LinkNotice;

    [Designer("The select button's label for an owned tank that is not yours in battle.")]
    public string SelectText = "SELECT";

    [Designer("The select button's label for the tank that is already yours in battle (the button then rests).")]
    public string SelectedText = "SELECTED";

    [Designer("Colour of a store message that reports something done; a refusal keeps the line's own colour.")]
    public Color DoneColor = new(0.55f, 0.85f, 0.45f);

    private AudioSource? clickSource;
    private Color refusalColor;

    protected override void Awake()
    {
        var prefs = Engine.Preferences;
        if (prefs.GetInt(CashKey) < 0) prefs.SetInt(CashKey, 0);
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            Show(LevelButtons[i], false);
            Show(At(lockbutton, i), true);
        }
        levelUnlocked = prefs.GetInt(ClearedKey);
        Cash = prefs.GetInt(CashKey);
        SetText(CashAMount, Cash.ToString(CultureInfo.InvariantCulture));
        refusalColor = Notification?.Color ?? DoneColor;
        TankId = prefs.HasKey(TankSelectedKey) ? prefs.GetInt(TankSelectedKey) : 0;
        // A stored tank beyond the list (after the list shrank) shows the starter instead.
        if (TankId < 0 || TankId >= Tanks.Count) TankId = 0;
        // One ownership flag per tank, whatever length the scene gave the list.
        while (unlocked.Count < Tanks.Count) unlocked.Add(false);
        panelId = 0;
        Show(At(LEvelPAnels, 0), true);
        Show(At(LEvelPAnels, 1), false);
        TakeFigures();
    }

    // A generated tank on the stand tells its own figures; the scene's texts stand only for a model that is no tank.
    private void TakeFigures()
    {
        for (int i = 0; i < Tanks.Count; i++)
        {
            if (Tanks[i] == null || TankFigures.Of(Tanks[i]) is not { } figures) continue;
            Put(TankPower, i, figures.Power);
            Put(TankSpeed, i, figures.Speed);
            Put(TankStability, i, figures.Weight);
            Put(TankDurability, i, figures.Durability);
        }
    }

    private static void Put(List<string> list, int i, string value)
    {
        while (list.Count <= i) list.Add("");
        list[i] = value;
    }

    protected override void Start()
    {
        clickSource = GetComponent<AudioSource>();
        // "Cleared" beyond the buttons (or damaged below 0) unlocks what there is, and the first level always.
        int last = Math.Min(Math.Max(levelUnlocked, 0), LevelButtons.Count - 1);
        for (int i = 0; i <= last; i++)
        {
            bool exists = Scenes.List.ByIndex(LevelSceneIndex(i)) != null;
            Show(LevelButtons[i], exists);
            Show(At(lockbutton, i), !exists);
        }
        for (int i = 0; i < lockbutton.Count; i++)
        {
            if (Scenes.List.ByIndex(LevelSceneIndex(i)) == null) SetText(lockbutton[i].Transform.Find(LockLabel)?.GameObject.GetComponent<Text>(), ComingSoonText);
        }
        Show(bl, false);
        Show(bR, true);
        Show(TankInfo, true);
        Show(SoundPanel, false);
        Back();
        foreach (var t in Tanks) Show(t, false);
        var prefs = Engine.Preferences;
        for (int n = 1; n < Tanks.Count; n++)
        {
            if (prefs.GetInt(TankUnlockedKey + n.ToString(CultureInfo.InvariantCulture)) == 1) unlocked[n] = true;
        }
        // The starter tank is free and always owned.
        if (unlocked.Count > 0) unlocked[0] = true;
        Show(At(Tanks, TankId), true);
        TankProperties1(TankId);
    }

    public void Journey()
    {
        Show(MainPanel, false);
        Show(LevelPanel, true);
        PlayClick();
    }

    public void Store()
    {
        Show(MainPanel, false);
        Show(StorePanel, true);
        TankProperties(TankId);
        SetText(CashAmountStore, Engine.Preferences.GetInt(CashKey).ToString(CultureInfo.InvariantCulture));
        ShowBuyOrSelect();
        PlayClick();
        AdvertCheckpoint.Run(Engine.Adverts);
    }

    public void Back()
    {
        Show(MainPanel, true);
        Show(StorePanel, false);
        Show(LevelPanel, false);
        TankProperties1(TankId);
        SetText(CashAMount, Engine.Preferences.GetInt(CashKey).ToString(CultureInfo.InvariantCulture));
        PlayClick();
    }

    public void forward()
    {
        PlayClick();
        if (Tanks.Count == 0) return;
        TankId = TankId + 1 >= Tanks.Count ? 0 : TankId + 1;
        ShowTank();
    }

    public void Backward()
    {
        if (Tanks.Count > 0)
        {
            TankId = TankId - 1 < 0 ? Tanks.Count - 1 : TankId - 1;
            ShowTank();
        }
        PlayClick();
    }

    public void BuyTank()
    {
        PlayClick();
        if (Owned(TankId)) return;
        if (!TryPrice(TankId, out int price))
        {
            Notify(NotForSale, refusalColor);
            Log.Warning($"Menu: tank {TankId} has the price '{At(TankPrice, TankId)}', which is not a whole number of 0 or more; it cannot be bought.");
            ScheduleReset();
            return;
        }
        // The stored balance is what is spent, so the check reads it too.
        var prefs = Engine.Preferences;
        int balance = prefs.GetInt(CashKey);
        if (balance < price)
        {
            Notify(NotEnoughCash, refusalColor);
            ScheduleReset();
            return;
        }
        prefs.SetInts((CashKey, balance - price), (TankUnlockedKey + TankId.ToString(CultureInfo.InvariantCulture), 1));
        unlocked[TankId] = true;
        ShowBuyOrSelect();
        Cash = prefs.GetInt(CashKey);
        SetText(CashAmountStore, Cash.ToString(CultureInfo.InvariantCulture));
    }

    public void SelectTank()
    {
        if (Owned(TankId))
        {
            Engine.Preferences.SetInt(TankSelectedKey, TankId);
            // The press is answered on the button and the message line, so the player knows it took.
            ShowBuyOrSelect();
            Notify(At(TanksSpecification, TankId) + " selected.", DoneColor);
            ScheduleReset();
        }
        PlayClick();
    }

    /// <summary>Opens a scene through the loading scene; a battle level that has a setup scene opens that first.</summary>
    public void LoadeLevel(int i)
    {
        Engine.Preferences.SetInt(LevelToLoadKey, SetupSceneNames.Entry_Of(Scenes.List, i));
        Scenes.LoadScene(LoadingScene);
    }

    public void Exercise() => LoadeLevel(ExerciseScene);

    /// <summary>Opens the gun shop through the loading scene.</summary>
    public void GunShop()
    {
        PlayClick();
        var entry = Scenes.List.ByName(GunShopScene);
        if (entry == null)
        {
            Log.Warning($"Menu: the gun shop scene '{GunShopScene}' is not in the scene list.");
            return;
        }
        LoadeLevel(entry.Index);
    }

    public void LevelNext()
    {
        Show(At(LEvelPAnels, panelId), false);
        panelId = 1;
        Show(At(LEvelPAnels, 1), true);
        Show(bR, false);
        Show(bl, true);
    }

    public void Levelback()
    {
        Show(At(LEvelPAnels, panelId), false);
        // One ownership flag per tank, whatever length the scene gave the list.
        while (unlocked.Count < Tanks.Count) unlocked.Add(false);
        panelId = 0;
        Show(At(LEvelPAnels, 0), true);
        Show(bR, true);
        Show(bl, false);
    }

    public void SoundSettingBtn()
    {
        if (unlocked.Count > 0) unlocked[0] = true;
        Show(TankInfo, false);
        Show(SoundPanel, true);
    }

    public void SoundSettingBack()
    {
        if (VolumeSlider != null)
        {
            if (audioSource != null) audioSource.Volume = VolumeSlider.Value;
            Volume = VolumeSlider.Value;
            SoundVolume = VolumeSlider.Value;
        }
        Show(TankInfo, true);
        Show(SoundPanel, false);
        PlayClick();
    }

    public void MusicOnftn()
    {
        Engine.Preferences.SetInt(MusicKey, 1);
        if (audioSource != null) audioSource.Mute = false;
        Show(MusicOn, false);
        Show(MusicOff, true);
    }

    public void MusicOfftn()
    {
        Engine.Preferences.DeleteKey(MusicKey);
        // The toggle is heard as well as seen for the rest of the menu's life.
        if (audioSource != null) audioSource.Mute = true;
        Show(MusicOn, true);
        Show(MusicOff, false);
    }

    /// <summary>
    /// Opens the link in the browser and says so; where no browser can be opened (or the link is no
    /// web page) the player is told, and a web link is shown to be typed in by hand.
    /// </summary>
    public void more()
    {
        bool opened = Engine.Application.OpenUrl(url);
        string text = opened ? $"Opening {url} in your browser."
            : ApplicationServices.IsWebLink(url, out var link) ? $"No browser could be opened here. The page is:\n{link.AbsoluteUri}"
            : "This link is not a web page, so it is not opened.";
        SetText(LinkNotice, text);
    }

    /// <summary>Closes the game: a desktop menu needs a way out.</summary>
    public void Quit() => Engine.Application.Quit();

    public void reset() => SetText(Notification, "");

    public void TankProperties(int id) =>
        Fill(id, tankSpec, tankPrice, tankPower, tankSpeed, tankStability, tankDurability);

    public void TankProperties1(int id) =>
        Fill(id, tankSpec1, tankPrice1, tankPower1, tankSpeed1, tankStability1, tankDurability1);

    public bool Owned(int id) => id >= 0 && id < unlocked.Count && unlocked[id];

    /// <summary>The price of a tank: its text, a whole number of 0 or more; anything else is not for sale.</summary>
    public bool TryPrice(int id, out int price) =>
        int.TryParse(At(TankPrice, id), NumberStyles.None, CultureInfo.InvariantCulture, out price);

    /// <summary>The battle scene a level button opens: the argument bound to its LoadeLevel call, else the scene after the menu's own.</summary>
    public int LevelSceneIndex(int button)
    {
        var b = At(LevelButtons, button)?.GetComponent<Button>();
        if (b != null)
        {
            foreach (var call in b.OnClick)
            {
                if (call.method == nameof(LoadeLevel) && call.argument is int scene) return scene;
            }
        }
        return button + 1;
    }

    private void ShowTank()
    {
        foreach (var t in Tanks) Show(t, false);
        Show(At(Tanks, TankId), true);
        TankProperties(TankId);
        ShowBuyOrSelect();
    }

    private void ShowBuyOrSelect()
    {
        bool owned = Owned(TankId);
        Show(Select, owned);
        Show(Buy, !owned);
        bool selected = owned && TankId == SelectedTank();
        if (Select?.GetComponent<Button>() is { } button) button.Interactable = !selected;
        SetText(Select?.GetComponentInChildren<Text>(includeInactive: true), selected ? SelectedText : SelectText);
    }

    /// <summary>The tank the battles give the player: the stored one, or the starter when none (or one off the list) is stored.</summary>
    private int SelectedTank()
    {
        var prefs = Engine.Preferences;
        int id = prefs.HasKey(TankSelectedKey) ? prefs.GetInt(TankSelectedKey) : 0;
        return id >= 0 && id < Tanks.Count ? id : 0;
    }

    private void Notify(string message, Color color)
    {
        if (Notification == null) return;
        Notification.Color = color;
        Notification.Value = message;
    }

    private void ScheduleReset()
    {
        // A second refusal keeps its message the full two seconds.
        CancelInvoke(nameof(reset));
        Invoke(nameof(reset), 2f);
    }

    private void Fill(int id, Text? spec, Text? price, Text? power, Text? speed, Text? stability, Text? durability)
    {
        SetText(spec, At(TanksSpecification, id));
        SetText(price, At(TankPrice, id));
        SetText(power, At(TankPower, id));
        SetText(speed, At(TankSpeed, id));
        SetText(stability, At(TankStability, id));
        SetText(durability, At(TankDurability, id));
    }

    private void PlayClick()
    {
        if (Click != null) clickSource?.PlayOneShot(Click);
    }

    private static T? At<T>(List<T> list, int i) where T : class => i >= 0 && i < list.Count ? list[i] : null;

    private static void Show(GameObject? go, bool on) => go?.SetActive(on);

    private static void SetText(Text? t, string? value)
    {
        if (t != null && value != null) t.Value = value;
    }
}
