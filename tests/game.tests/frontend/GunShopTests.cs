/*
 * Opens the gun shop scene in a headless engine and calls the shop's public methods where a player
 * would press its buttons. Each test seeds the preferences first, opens the scene, acts, and then
 * checks both the shop's own fields and a second copy of the preferences read back from disk. A
 * gun is known by its index, 0 to 6, which links the list of guns, the prices, the ownership keys
 * such as GunNum2 and the equipped gun stored under Gun. The shared host is created for each test
 * and disposed after it, so stored balances do not carry over within it.
 */
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The shipped gun shop scene, driven through the shop's own operations.</summary>
public class GunShopTests : IDisposable
{
    private readonly FrontendHost front = new();

    private HeadlessHost Host => front.Host;

    public void Dispose() => front.Dispose();

    private Preferences Prefs => front.Prefs;

    /// <summary>
    /// The seed has to run before the scene loads, because the shop takes its balance, ownership
    /// and sound setting from the preferences as it opens.
    /// </summary>
    private GunShop Open(Action<Preferences>? seed = null)
    {
        seed?.Invoke(Prefs);
        return front.Open<GunShop>("GunShop");
    }

    private Preferences Reread() => front.Reread();

    /// <summary>
    /// Gives the index of each gun switched on, so a result with one entry also proves that the
    /// other guns are hidden.
    /// </summary>
    private static int[] Shown(GunShop shop) => Enumerable.Range(0, shop.Guns.Count).Where(i => shop.Guns[i].ActiveSelf).ToArray();

    [Fact]
    public void The_shop_opens_on_gun_four_alone_with_its_texts_and_the_balance()
    {
        var shop = Open(p => p.SetInt("TotalAmount", 250));
        Assert.Empty(Host.Errors);
        Assert.Empty(Host.Warnings);
        Assert.Equal(7, shop.GunsInt);
        Assert.Equal(6, shop.GUNIDP);
        Assert.Equal(new[] { 4 }, Shown(shop));
        Assert.Equal(("Trench shotgun", "30", "300", "250"), (shop.GunName!.Value, shop.GunPower!.Value, shop.PriceText!.Value, shop.TotalAmount!.Value));
        Assert.True(shop.LOCK!.ActiveSelf);
        Assert.False(shop.Select!.ActiveSelf);
        // Gun 0 is equipped while nothing is stored, and it is not the one on show.
        Assert.Equal(0, shop.GunInt);
        Assert.Equal(" ", shop.Equiped!.Value);
        // The workshop of the Hornet rifle built its buttons, shown with the rifle only.
        var workshop = Host.Engine.Find("/Gun_Stand")!.Transform.Find("HRSimple/Workshop_Canvas/Configs")!.GameObject;
        Assert.Equal(new[] { "Assault", "Marksman", "Sniper", "Compact" }, workshop.GetComponentsInChildren<Text>(true).Select(t => t.Value).ToArray());
        Assert.False(workshop.ActiveInHierarchy);
    }

    [Fact]
    public void Ownership_is_read_for_every_gun_the_first_and_last_too()
    {
        var shop = Open(p =>
        {
            p.SetInt("GunNum6", 1);
            p.SetInt("GunNum5", 0);
        });
        // Gun 0 is owned although no key was stored for it, gun 6 because its key holds 1, and gun
        // 5 is not, because a stored 0 counts as not owned.
        Assert.Equal(new[] { true, false, false, false, false, false, true }, shop.isGunUnlock);
        shop.MSrSniper();
        Assert.Equal(new[] { 6 }, Shown(shop));
        Assert.True(shop.Select!.ActiveSelf);
        shop.AWPSniper();
        Assert.True(shop.LOCK!.ActiveSelf);
    }

    [Fact]
    public void Buying_two_guns_from_a_hundred_at_thirty_and_fifty_leaves_twenty_each_in_one_write()
    {
        var shop = Open(p => p.SetInt("TotalAmount", 100));
        // The test sets its own prices after opening, so the sums do not hang on the shipped ones:
        // 100 - 30 leaves 70, 70 - 50 leaves 20, and the rifle at 70 is then out of reach.
        shop.Price = new List<int> { 0, 30, 50, 70, 300, 1600, 3200 };
        shop.SG2();
        shop.buy();
        Assert.Equal((70, "70"), (shop.TotalIncome, shop.TotalAmount!.Value));
        shop.M4();
        shop.buy();
        // Reading a fresh copy from disk shows that buying saved the balance together with both
        // ownership keys, and did not merely change them in memory.
        var disk = Reread();
        Assert.Equal((20, 1, 1), (disk.GetInt("TotalAmount"), disk.GetInt("GunNum1"), disk.GetInt("GunNum2")));
        // Twenty is not enough for the next: the shop shows its top-up panel instead.
        shop.HRSimple();
        shop.buy();
        Assert.Equal((false, true), (shop.MainPanel!.ActiveSelf, shop.IappPanel!.ActiveSelf));
        Assert.Equal(20, Reread().GetInt("TotalAmount"));
        shop.BackIapPanel();
        Assert.Equal((true, false), (shop.MainPanel.ActiveSelf, shop.IappPanel.ActiveSelf));
        // The first purchase shown again offers to equip it.
        shop.SG2();
        Assert.Equal((true, false), (shop.Select!.ActiveSelf, shop.LOCK!.ActiveSelf));
    }

    [Fact]
    public void An_exact_price_leaves_nothing_an_owned_gun_is_not_sold_again_and_a_negative_price_is_refused()
    {
        // The shop opens on gun 4, whose shipped price is 300, so the first purchase spends the
        // balance to exactly 0.
        var shop = Open(p => p.SetInt("TotalAmount", 300));
        shop.buy();
        Assert.Equal(0, Reread().GetInt("TotalAmount"));
        // The shop keeps a running balance in TotalIncome beside the stored one, so both are
        // refilled. With 300 at hand again, only ownership can explain why the second purchase
        // takes nothing.
        Prefs.SetInt("TotalAmount", 300);
        shop.TotalIncome = 300;
        shop.buy();
        Assert.Equal(300, Reread().GetInt("TotalAmount"));
        // Subtracting a price of -500 would raise the balance from 300 to 800, so the purchase
        // must leave the balance and the ownership key alone and log a warning that names the gun.
        shop.Price[2] = -500;
        shop.M4();
        shop.buy();
        Assert.Equal((300, false), (Reread().GetInt("TotalAmount"), Reread().HasKey("GunNum2")));
        Assert.Contains(Host.Warnings, w => w.Contains("gun 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Equipping_stores_the_gun_marks_it_and_only_an_owned_gun_can_be_equipped()
    {
        var shop = Open(p => p.SetInt("TotalAmount", 300));
        // Gun 4 is on show but not yet bought, so selecting it must not write the Gun key at all.
        shop.SelectGun();
        Assert.False(Reread().HasKey("Gun"));
        shop.buy();
        shop.SelectGun();
        Host.Step();
        Assert.Equal((4, 4), (shop.GunInt, Reread().GetInt("Gun")));
        var equip = shop.Select!.GetComponent<Button>()!;
        Assert.Equal(("EQUIPPED", false), (shop.Equiped!.Value, equip.Interactable));
        shop.SG1();
        Host.Step();
        Assert.Equal((" ", true), (shop.Equiped.Value, equip.Interactable));
        // Gun 0 is on show here but gun 4 is still the one equipped: the result is gun 4's 1.15,
        // not gun 0's 1.1.
        Assert.Equal(1.15f, GunShop.EquippedAttackMultiplier(Reread()), 0.0001f);
    }

    /// <summary>
    /// The null case stores no setting at all. The comparison is case-sensitive, so "false" and
    /// "False" leave the volume at 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData("FALSE", 0f)]
    [InlineData("false", 1f)]
    [InlineData("False", 1f)]
    [InlineData("TRUE", 1f)]
    public void Only_exactly_FALSE_mutes_the_shop(string? sound, float volume)
    {
        Open(p =>
        {
            if (sound != null) p.SetString("Sound", sound);
        });
        Assert.Equal(volume, Host.Engine.Audio.Volume);
    }

    [Fact]
    public void The_sounds_play_through_the_shops_source_and_back_returns_to_the_menu_through_the_loading_scene()
    {
        var shop = Open();
        shop.ShootSound();
        Assert.True(shop.Source!.IsPlaying);
        shop.back();
        // Going back stores the index of the scene to load, 0 being the menu, and the loading
        // scene is active once a frame has run.
        Assert.Equal(0, Reread().GetInt("LevelToLoad"));
        Host.Step();
        Assert.Equal("LoadingLevel", Host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_workshop_buttons_switch_the_rifles_parts_and_finish_and_ignore_what_is_not_there()
    {
        var shop = Open();
        shop.HRSimple();
        Host.Step();
        var rifle = Host.Engine.FindObjectOfType<HornetRifleController>()!;
        var configs = Host.Engine.Find("/Gun_Stand/HRSimple/Workshop_Canvas/Configs")!.GetComponentsInChildren<Button>();
        var finishes = Host.Engine.Find("/Gun_Stand/HRSimple/Workshop_Canvas/Finishes")!.GetComponentsInChildren<Button>();
        Assert.Equal(4, configs.Count);
        Assert.Equal(new[] { "Black", "Desert", "Forest", "Arctic" }, finishes.Select(b => b.GetComponentInChildren<Text>()!.Value).ToArray());
        // Index 2 is the Sniper button: it switches on the sight, the bipod part and the long
        // barrel, and leaves the laser off.
        configs[2].OnPointerClick(new PointerEventData());
        var parts = rifle.m_parts;
        Assert.Equal((true, true, false, true), (parts.optical!.ActiveSelf, parts.pod!.ActiveSelf, parts.laser!.ActiveSelf, parts.sniper_barrel!.ActiveSelf));
        Assert.Equal(0.72f, parts.sniper_barrel.Transform.LocalPosition.Z, 0.0001f);
        finishes[1].OnPointerClick(new PointerEventData());
        Assert.Equal(1, rifle.m_colorID);
        Assert.All(rifle.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Same(rifle.m_materials[1].material, r.Material));
        // A configuration applied again keeps the chosen finish; ids beyond the lists change nothing.
        configs[3].OnPointerClick(new PointerEventData());
        Assert.All(rifle.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Same(rifle.m_materials[1].material, r.Material));
        // The four finishes have indices 0 to 3, so 4 is one past the end and -1 one before the
        // start; setting 9 is likewise beyond the four configurations. The parts checked last are
        // still those of Compact, applied just before.
        rifle.SetMaterial(4);
        rifle.SetMaterial(-1);
        rifle.ApplySetting(9);
        Assert.Equal(1, rifle.m_colorID);
        Assert.Equal((false, false), (parts.optical.ActiveSelf, parts.butt_stock!.ActiveSelf));
    }

    /// <summary>
    /// Guns 0 to 6 have a multiplier of their own; 7 and -1 lie just outside that range and give 1,
    /// which leaves the attack unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1.1f)]
    [InlineData(1, 1.5f)]
    [InlineData(4, 1.15f)]
    [InlineData(6, 1.5f)]
    [InlineData(7, 1f)]
    [InlineData(-1, 1f)]
    public void The_equipped_gun_scales_the_attack_by_its_power(int gun, float multiplier) =>
        Assert.Equal(multiplier, GunShop.AttackMultiplier(gun), 0.0001f);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void No_gun_on_the_turning_stand_leaves_the_screen_or_passes_behind_the_shops_panels(int width, int height)
    {
        // The screen size is set before the scene opens, so the shop is laid out for it from its
        // first frame.
        Host.Engine.Application.ScreenWidth = width;
        Host.Engine.Application.ScreenHeight = height;
        var shop = Open();
        var e = Host.Engine;
        var camera = e.Rendering.MainCamera!;
        var stand = e.Find("/Gun_Stand")!.Transform;
        var failures = new List<string>();
        for (int i = 0; i < shop.Guns.Count; i++)
        {
            // The names stand in the order of the shop's gun list, so position i must show gun i.
            // They are looked up by reflection: after a rename the lookup gives null and the test
            // throws here.
            typeof(GunShop).GetMethod(new[] { "SG1", "SG2", "M4", "HRSimple", "SGSimple", "AWPSniper", "MSrSniper" }[i])!.Invoke(shop, null);
            Host.Step();
            e.Interface.UpdateLayout();
            var keep = new[] { "Card", "Balance", "Guns" }
                .Select(n => (n, e.Find("/Shop_Canvas/Main_Panel/" + n)!.GetComponent<RectLayout>()!.ScreenRect))
                .Concat(shop.Guns[i].GetComponentsInChildren<RectLayout>().Where(r => r.Name is "Configs" or "Finishes").Select(r => (r.Name, r.ScreenRect)))
                .ToArray();
            // Failures gather over all the guns and are judged once at the end, so one bad gun
            // does not hide the others; the message gives the total and the first six.
            TurntableSweep.Check(camera, stand, shop.Guns[i], keep, width, height, failures);
        }
        Assert.True(failures.Count == 0, failures.Count + ": " + string.Join("; ", failures.Take(6)));
    }
}
