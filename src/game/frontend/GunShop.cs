using System.Globalization;
using Tankbattle.Platform;

/// <summary>
/// The gun shop: one of the gun models at a time with its name, power, specification and price, paid
/// from the shop's own balance ("TotalAmount"), bought guns kept under "GunNum" + index and the
/// equipped one under "Gun". A purchase takes the price and records the gun in one write.
/// </summary>
public class GunShop : Component
{
    public const string GunKey = "Gun";
    public const string GunOwnedKey = "GunNum";
    public const string BalanceKey = "TotalAmount";
    // The game's own words are spelt right, the marker's too.
    public const string Equipped = "EQUIPPED";
    public const int FirstShownGun = 4;

    /// <summary>The power of each gun, which the battle turns into the player's attack multiplier.</summary>
    public static readonly string[] StandardGunPower = { "20", "100", "25", "50", "30", "45", "100" };

    [Designer("The shop panel and the panel shown instead when the balance is too low.")]
    public GameObject? MainPanel;
    [Designer("The shop panel and the panel shown instead when the balance is too low.")]
    public GameObject? IappPanel;
    [Designer("The gun models, one per gun (seven).")]
    public List<GameObject> Guns = new();
    [RuntimeState]
    public int GunsInt;
    [RuntimeState]
    public int GUNIDP;
    [Designer("Controls re-shown by Reactive (entries 0 and 1).")]
    public List<GameObject> Buttons = new();
    [Designer("The gun on show, 0 to 6.")]
    public int GunID;
    [Designer("The shown texts and the balance.")]
    public Text? GunName, GunPower, Specification, PriceText, TotalAmount;
    [RuntimeState]
    public int TotalIncome;
    [Designer("Lock overlay and equip button; one of them is visible.")]
    public GameObject? LOCK;
    [Designer("Lock overlay and equip button; one of them is visible.")]
    public GameObject? Select;
    [Designer("Owned guns, initial values from the scene.")]
    public List<bool> isGunUnlock = new();
    [Designer("Price per gun.")]
    public List<int> Price = new();
    [Designer("The equipped gun.")]
    public int GunInt;
    [Designer("Equipped marker.")]
    public Text? Equiped;
    [Designer("Texts per gun; GunPowerInt defaults to \"20\", \"100\", \"25\", \"50\", \"30\", \"45\", \"100\".")]
    public List<string> GunName1 = new();
    [Designer("Texts per gun; GunPowerInt defaults to \"20\", \"100\", \"25\", \"50\", \"30\", \"45\", \"100\".")]
    public List<string> GunPowerInt = new(StandardGunPower);
    [Designer("Texts per gun; GunPowerInt defaults to \"20\", \"100\", \"25\", \"50\", \"30\", \"45\", \"100\".")]
    public List<string> GunSpecification = new();
    [Designer("Sounds.")]
    public AudioClip? ClickFx, FireFx, IappFx, ReloadFx;
    [Designer("Plays the sounds.")]
    public AudioSource? Source;

    [Designer("The scene back returns to: the main menu.")]
    public int BackScene;

    /// <summary>
    /// How much the equipped gun strengthens the player's shells: 1 plus a two-hundredth of its power,
    /// so the weakest gun (power 20) gives 1.1 and the strongest (100) 1.5. Unknown guns give 1.
    /// </summary>
    public static float AttackMultiplier(int gun)
    {
        if (gun < 0 || gun >= StandardGunPower.Length) return 1f;
        return 1f + int.Parse(StandardGunPower[gun], CultureInfo.InvariantCulture) / 200f;
    }

    /// <summary>The attack multiplier of the gun the player has equipped.</summary>
    public static float EquippedAttackMultiplier(Preferences prefs) => AttackMultiplier(prefs.GetInt(GunKey));

    protected override void Start()
    {
        var prefs = Engine.Preferences;
        // The settings' volume holds unless the sound is switched off.
        Engine.Audio.Volume = PlayerSettings.ListenerVolume(prefs);
        GunInt = prefs.GetInt(GunKey);
        TotalIncome = prefs.GetInt(BalanceKey);
        SetText(TotalAmount, TotalIncome.ToString(CultureInfo.InvariantCulture));
        GunsInt = Guns.Count;
        GUNIDP = GunsInt - 1;
        // Every gun's ownership is read, the first and the last too.
        for (int i = 0; i < GunsInt; i++)
        {
            if (prefs.GetInt(GunOwnedKey + i.ToString(CultureInfo.InvariantCulture)) == 1) SetOwned(i);
        }
        ShowGun(Math.Min(FirstShownGun, GUNIDP));
    }

    protected override void Update()
    {
        bool equipped = GunInt == GunID;
        // The equip button rests on the gun already equipped, so it offers nothing it cannot do.
        if (Select?.GetComponent<Button>() is { } button) button.Interactable = !equipped;
        if (Equiped == null) return;
        string want = equipped ? Equipped : " ";
        if (!ReferenceEquals(Equiped.Value, want)) Equiped.Value = want;
    }

    public void SG1() => ShowGun(0);

    public void SG2() => ShowGun(1);

    public void M4() => ShowGun(2);

    public void HRSimple() => ShowGun(3);

    public void SGSimple() => ShowGun(4);

    public void AWPSniper() => ShowGun(5);

    public void MSrSniper() => ShowGun(6);

    public bool Owned(int gun) =>
        (gun >= 0 && gun < isGunUnlock.Count && isGunUnlock[gun]) ||
        Engine.Preferences.GetInt(GunOwnedKey + gun.ToString(CultureInfo.InvariantCulture)) == 1;

    public void buy()
    {
        if (GunID < 0 || GunID >= GunsInt || Owned(GunID)) return;
        int price = GunID < Price.Count ? Price[GunID] : -1;
        if (price < 0)
        {
            Log.Warning(GunID < Price.Count
                ? $"GunShop: gun {GunID} has the price {price}, which is below 0; it cannot be bought."
                : $"GunShop: gun {GunID} has no price; it cannot be bought.");
            return;
        }
        if (TotalIncome < price)
        {
            Show(MainPanel, false);
            Show(IappPanel, true);
            return;
        }
        int balance = TotalIncome - price;
        Engine.Preferences.SetInts((GunOwnedKey + GunID.ToString(CultureInfo.InvariantCulture), 1), (BalanceKey, balance));
        SetOwned(GunID);
        TotalIncome = balance;
        SetText(TotalAmount, balance.ToString(CultureInfo.InvariantCulture));
        Show(Select, true);
        Show(LOCK, false);
    }

    public void SelectGun()
    {
        if (!Owned(GunID)) return;
        Engine.Preferences.SetInt(GunKey, GunID);
        GunInt = GunID;
    }

    public void back()
    {
        Engine.Preferences.SetInt(Menu.LevelToLoadKey, BackScene);
        Scenes.LoadScene(Menu.LoadingScene);
    }

    public void GOO() => Scenes.LoadScene(Menu.LoadingScene);

    public void BackIapPanel()
    {
        Show(MainPanel, true);
        Show(IappPanel, false);
    }

    public void Reactive()
    {
        for (int i = 0; i < 2 && i < Buttons.Count; i++) Show(Buttons[i], true);
    }

    public void ClickSound() => Play(ClickFx);

    public void ShootSound() => Play(FireFx);

    public void IappSound() => Play(IappFx);

    public void ReloadSound() => Play(ReloadFx);

    private void ShowGun(int k)
    {
        if (k < 0 || k >= Guns.Count) return;
        GunID = k;
        for (int i = 0; i < Guns.Count; i++) Show(Guns[i], i == k);
        SetText(GunName, At(GunName1, k));
        SetText(GunPower, At(GunPowerInt, k));
        SetText(Specification, At(GunSpecification, k));
        SetText(PriceText, k < Price.Count ? Price[k].ToString(CultureInfo.InvariantCulture) : null);
        bool owned = Owned(k);
        Show(Select, owned);
        Show(LOCK, !owned);
    }

    private void SetOwned(int gun)
    {
        while (isGunUnlock.Count <= gun) isGunUnlock.Add(false);
        isGunUnlock[gun] = true;
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null) Source?.PlayOneShot(clip);
    }

    private static string? At(List<string> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    private static void Show(GameObject? go, bool on) => go?.SetActive(on);

    private static void SetText(Text? t, string? value)
    {
        if (t != null && value != null) t.Value = value;
    }
}
