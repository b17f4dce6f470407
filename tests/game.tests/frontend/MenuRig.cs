/*
 * Builds a working main menu on a headless engine, so tests can call its operations directly and
 * then look at its widgets. The constructor does the work in a fixed order: start the host, let
 * the caller seed the preferences, create the menu and its parts between BeginBuild and EndBuild,
 * then step one frame. Host, Engine, Menu and Prefs stay open to the test, while Reread loads the
 * same preferences file into a second store. Dispose puts static settings back before it closes
 * the host.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>
/// A main menu built in code on a headless engine: tank models with their prices, level buttons bound
/// to chosen scene indices with their lock overlays, the store and settings widgets. The store is
/// seeded before the menu is created, as a player's saved file would be.
/// </summary>
public sealed class MenuRig : IDisposable
{
    /// <summary>
    /// ownershipFlags makes the menu's unlocked list shorter than its tank list: with three prices
    /// and a value of 1, only tank 0 gets a flag. Left null, it gives one flag per price.
    /// </summary>
    public MenuRig(string[]? prices = null, int[]? levelScenes = null, Action<Preferences>? seed = null, string? dataDirectory = null,
        int? ownershipFlags = null)
    {
        Host = new HeadlessHost(dataDirectory: dataDirectory);
        // Prices are text, so a test can hand the menu one that does not parse as a number.
        prices ??= new[] { "0", "1000", "1800" };
        levelScenes ??= new[] { 13, 20, 21, 22, 14, 15 };
        seed?.Invoke(Engine.Preferences);
        Engine.BeginBuild();
        var root = Engine.CreateObject("Menu");
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        Menu = root.AddComponent<Menu>();
        var m = Menu;
        for (int i = 0; i < prices.Length; i++)
        {
            m.Tanks.Add(Engine.CreateObject("Tank_" + i));
            m.TankPrice.Add(prices[i]);
            m.TanksSpecification.Add("Tank " + i);
            m.TankPower.Add("P" + i);
            m.TankSpeed.Add("S" + i);
            m.TankStability.Add("St" + i);
            m.TankDurability.Add("D" + i);
            if (i < (ownershipFlags ?? prices.Length)) m.unlocked.Add(false);
        }
        Engine.CreateObject("Canvas").AddComponent<Canvas>();
        m.MainPanel = Engine.CreateObject("Main_Panel");
        m.StorePanel = Engine.CreateObject("Store_Panel");
        m.LevelPanel = Engine.CreateObject("Level_Panel");
        m.TankInfo = Engine.CreateObject("Tank_Info");
        m.SoundPanel = Engine.CreateObject("Sound_Panel");
        m.LEvelPAnels.Add(Engine.CreateObject("Page_1"));
        m.LEvelPAnels.Add(Engine.CreateObject("Page_2"));
        m.bR = Engine.CreateObject("Right");
        m.bl = Engine.CreateObject("Left");
        m.Buy = Engine.CreateObject("Buy");
        m.Select = Engine.CreateObject("Select");
        m.tankSpec = NewText("Store_Spec");
        m.tankPrice = NewText("Store_Price");
        m.tankPower = NewText("Store_Power");
        m.tankSpeed = NewText("Store_Speed");
        m.tankStability = NewText("Store_Stability");
        m.tankDurability = NewText("Store_Durability");
        m.tankSpec1 = NewText("Main_Spec");
        m.tankPrice1 = NewText("Main_Price");
        m.tankPower1 = NewText("Main_Power");
        m.tankSpeed1 = NewText("Main_Speed");
        m.tankStability1 = NewText("Main_Stability");
        m.tankDurability1 = NewText("Main_Durability");
        m.CashAMount = NewText("Cash");
        m.CashAmountStore = NewText("Store_Cash");
        m.Notification = NewText("Notification");
        m.VolumeSlider = Engine.CreateObject("Volume").AddComponent<Slider>();
        m.audioSource = Engine.CreateObject("Music").AddComponent<AudioSource>();
        m.MusicOn = Engine.CreateObject("Music_On");
        m.MusicOff = Engine.CreateObject("Music_Off");
        m.Click = AudioSynth.Find("click");
        m.url = "https://example.org/tank-battle";
        // Button i passes levelScenes[i] to LoadeLevel, so with the default list the first button
        // leads to scene 13 and the fifth to scene 14. Object names count from 1, the lists from
        // 0.
        for (int i = 0; i < levelScenes.Length; i++)
        {
            var button = Engine.CreateObject("Level_" + (i + 1));
            button.AddComponent<Button>().OnClick.Add(new BoundCall { target = m, method = nameof(global::Menu.LoadeLevel), argument = levelScenes[i] });
            m.LevelButtons.Add(button);
            var lockOverlay = Engine.CreateObject("Lock_" + (i + 1));
            // The child has to be called State, because the tests look the label up under the
            // overlay by that name.
            var state = Engine.CreateObject("State", lockOverlay.Transform).AddComponent<Text>();
            state.Value = "Locked";
            m.lockbutton.Add(lockOverlay);
        }
        Engine.EndBuild();
        // One frame runs before the test gets the rig, so its first assertions see a menu that has
        // already opened.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Menu Menu { get; }

    public Preferences Prefs => Engine.Preferences;

    /// <summary>The store as the next start of the game reads it from disk.</summary>
    public Preferences Reread() => new(Prefs.File, new Log());

    /// <summary>Which level buttons can be pressed, in order.</summary>
    public bool[] Playable => Menu.LevelButtons.Select(b => b.ActiveSelf).ToArray();

    /// <summary>
    /// Gives the first active model, or -1 when none is active. A second active model would not
    /// show here, which is why tests pair it with Assert.Single.
    /// </summary>
    public int ShownTank => Menu.Tanks.FindIndex(t => t.ActiveSelf);

    public static bool Visible(GameObject? go) => go != null && go.ActiveSelf;

    public void Dispose()
    {
        // SoundVolume and Input_Type are static and outlive the rig, so a value left by one test
        // would reach the next menu in the same process.
        Menu.SoundVolume = 1f;
        General_Settings_CS.Input_Type = 4;
        Host.Dispose();
    }

    private Text NewText(string name) => Engine.CreateObject(name).AddComponent<Text>();
}
