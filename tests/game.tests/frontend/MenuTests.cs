/*
 * Calls the menu's operations directly on a MenuRig, then checks the menu's fields, the widgets
 * shown and the preferences as reread from disk. Each test builds its own rig, often with a seed
 * that stands for an earlier game. The store tests share a route: open the store, move the
 * carousel, then call BuyTank or SelectTank for the tank in view. Unless a test passes its own
 * lists, there are three tanks at 0, 1000 and 1800 and six level buttons.
 */
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The main menu's store, progression and buttons, driven through its own operations.</summary>
public class MenuTests
{
    [Fact]
    public void A_first_start_shows_the_starter_no_cash_the_first_level_and_page_one()
    {
        using var rig = new MenuRig();
        var m = rig.Menu;
        Assert.Equal(0, m.TankId);
        Assert.Equal(0, rig.ShownTank);
        Assert.Single(m.Tanks, t => t.ActiveSelf);
        Assert.Equal("0", m.CashAMount!.Value);
        Assert.Equal("Tank 0", m.tankSpec1!.Value);
        Assert.Equal(new[] { true, false, false, false, false, false }, rig.Playable);
        Assert.Equal(new[] { false, true, true, true, true, true }, m.lockbutton.Select(l => l.ActiveSelf).ToArray());
        Assert.True(MenuRig.Visible(m.LEvelPAnels[0]));
        Assert.False(MenuRig.Visible(m.LEvelPAnels[1]));
        Assert.True(MenuRig.Visible(m.bR));
        Assert.False(MenuRig.Visible(m.bl));
        Assert.True(MenuRig.Visible(m.MainPanel));
        Assert.False(MenuRig.Visible(m.StorePanel));
        // The opening Back plays the click once.
        Assert.True(m.GetComponent<AudioSource>()!.IsPlaying);
        // The starter is owned from the start: the store offers to select it, not to buy it.
        m.Store();
        Assert.True(MenuRig.Visible(m.Select));
        Assert.False(MenuRig.Visible(m.Buy));
        Assert.Empty(rig.Host.Warnings);
    }

    /// <summary>
    /// A stored value of 3 opens four buttons, index 0 to 3. 50 stops at the sixth button, and -4
    /// still leaves the first one open.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(5, 6)]
    [InlineData(50, 6)]
    [InlineData(-4, 1)]
    public void Cleared_levels_open_the_buttons_up_to_and_including_it_and_values_beyond_the_buttons_are_clamped(int cleared, int playable)
    {
        // All six buttons lead to scene 13, which the list has, so no button stays shut for want
        // of a scene and Cleared alone decides.
        using var rig = new MenuRig(levelScenes: Enumerable.Repeat(13, 6).ToArray(), seed: p => p.SetInt("Cleared", cleared));
        Assert.Equal(playable, rig.Playable.Count(x => x));
        // The count above would accept gaps; this demands that the open buttons are the first
        // ones.
        Assert.All(rig.Playable.Take(playable), Assert.True);
        for (int i = 0; i < 6; i++) Assert.NotEqual(rig.Playable[i], rig.Menu.lockbutton[i].ActiveSelf);
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void A_level_whose_battle_scene_is_not_in_the_game_stays_locked_and_says_it_is_coming()
    {
        // Buttons 5 and 6 lead to scene indices 14 and 15, which the scene list does not have.
        using var rig = new MenuRig(seed: p => p.SetInt("Cleared", 5));
        // Cleared at 5 would open all six buttons by number alone, so the last two show that a
        // missing scene outranks progress.
        Assert.Equal(new[] { true, true, true, true, false, false }, rig.Playable);
        var labels = rig.Menu.lockbutton.Select(l => l.Transform.Find("State")!.GameObject.GetComponent<Text>()!.Value).ToArray();
        // The first four labels still read "Locked" although their levels are open: opening a
        // level hides the overlay and leaves its text as it was.
        Assert.Equal(new[] { "Locked", "Locked", "Locked", "Locked", "Coming soon", "Coming soon" }, labels);
    }

    [Fact]
    public void A_menu_without_level_buttons_or_with_a_short_ownership_list_still_opens_and_sells()
    {
        // Cleared is 3 with no buttons to open, and unlocked holds a flag for tank 0 only. The
        // menu must cope with both an empty list and an index past the end of a short one.
        using var rig = new MenuRig(levelScenes: Array.Empty<int>(), seed: p => p.SetInts(("CashAm", 5000), ("Cleared", 3)), ownershipFlags: 1);
        rig.Menu.TankId = 2;
        rig.Menu.BuyTank();
        // Owned is asked instead of unlocked[2], since that list started with a single entry.
        Assert.True(rig.Menu.Owned(2));
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void The_carousel_wraps_both_ways_and_shows_one_tank_with_its_texts()
    {
        using var rig = new MenuRig();
        var m = rig.Menu;
        m.Store();
        // Going back from tank 0 lands on tank 2, the last of three; forward then returns to 0.
        m.Backward();
        Assert.Equal(2, m.TankId);
        Assert.Equal(2, rig.ShownTank);
        Assert.Single(m.Tanks, t => t.ActiveSelf);
        Assert.Equal(("Tank 2", "1800", "D2"), (m.tankSpec!.Value, m.tankPrice!.Value, m.tankDurability!.Value));
        Assert.True(MenuRig.Visible(m.Buy));
        m.forward();
        Assert.Equal(0, m.TankId);
        Assert.Equal(0, rig.ShownTank);
        Assert.True(MenuRig.Visible(m.Select));
        m.forward();
        Assert.Equal(1, rig.ShownTank);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_owns_the_tank_in_one_save_and_keeps_select_shown()
    {
        // The balance equals the price of tank 1, the edge where a strict comparison would refuse
        // the sale.
        using var rig = new MenuRig(seed: p => p.SetInt("CashAm", 1000));
        var m = rig.Menu;
        m.Store();
        m.forward();
        m.BuyTank();
        Assert.Equal(0, m.Cash);
        Assert.Equal("0", m.CashAmountStore!.Value);
        Assert.True(m.unlocked[1]);
        Assert.True(MenuRig.Visible(m.Select));
        Assert.False(MenuRig.Visible(m.Buy));
        var disk = rig.Reread();
        // A fresh store reads the file, so both values prove that BuyTank itself saved them
        // without waiting for the menu to close.
        Assert.Equal((0, 1), (disk.GetInt("CashAm"), disk.GetInt("TankUnlocked1")));
        // Buying does not select; the carousel coming round again still offers select.
        Assert.False(disk.HasKey("TankSelectedId"));
        // Three steps through three tanks go 1, 2, 0 and back to 1.
        m.forward();
        m.forward();
        m.forward();
        Assert.Equal(1, m.TankId);
        Assert.True(MenuRig.Visible(m.Select));
        m.SelectTank();
        Assert.Equal(1, rig.Reread().GetInt("TankSelectedId"));
        Assert.Equal("Tank 1 selected.", m.Notification!.Value);
    }

    [Fact]
    public void An_owned_tank_is_not_bought_twice_and_an_unowned_one_cannot_be_selected()
    {
        using var rig = new MenuRig(seed: p => p.SetInt("CashAm", 5000));
        var m = rig.Menu;
        m.Store();
        m.BuyTank();
        Assert.Equal(5000, rig.Reread().GetInt("CashAm"));
        m.forward();
        m.BuyTank();
        m.BuyTank();
        // Two calls take one price: 5000 - 1000 = 4000. A balance of 3000 would mean the second
        // call paid again.
        Assert.Equal(4000, rig.Reread().GetInt("CashAm"));
        m.forward();
        // The carousel is now on tank 2, which was not bought, so the selection key must not
        // appear on disk.
        m.SelectTank();
        Assert.False(rig.Reread().HasKey("TankSelectedId"));
    }

    [Fact]
    public void Too_little_cash_says_so_for_two_seconds_and_changes_nothing()
    {
        // One short of the price of tank 1.
        using var rig = new MenuRig(seed: p => p.SetInt("CashAm", 999));
        var m = rig.Menu;
        m.Store();
        m.forward();
        m.BuyTank();
        Assert.Equal("Not Enough Cash.", m.Notification!.Value);
        // 1.9 s and then 2.1 s in total lie on either side of the two second limit, with a tenth
        // of a second to spare for frame steps.
        rig.Host.Run(1.9f);
        Assert.Equal("Not Enough Cash.", m.Notification.Value);
        rig.Host.Run(0.2f);
        Assert.Equal("", m.Notification.Value);
        Assert.False(m.unlocked[1]);
        Assert.True(MenuRig.Visible(m.Buy));
        var disk = rig.Reread();
        // The ownership key must be absent, not merely 0, as a refused purchase writes nothing.
        Assert.Equal((999, false), (disk.GetInt("CashAm"), disk.HasKey("TankUnlocked1")));
    }

    /// <summary>
    /// The cases fail in different ways: a negative number, a fraction, a word, and a number beyond
    /// the int limit of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData("-5")]
    [InlineData("1.5")]
    [InlineData("lots")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void A_price_that_is_not_a_whole_number_of_0_or_more_is_not_for_sale(string price)
    {
        // With 100 in hand, a price of -5 taken literally would raise the balance to 105, so the
        // cash check below also catches a negative price.
        using var rig = new MenuRig(prices: new[] { "0", price }, seed: p => p.SetInt("CashAm", 100));
        var m = rig.Menu;
        m.Store();
        m.forward();
        m.BuyTank();
        Assert.Equal("This tank is not for sale.", m.Notification!.Value);
        Assert.False(m.unlocked[1]);
        Assert.Equal((100, false), (rig.Reread().GetInt("CashAm"), rig.Reread().HasKey("TankUnlocked1")));
        Assert.Contains(rig.Host.Warnings, w => w.Contains("tank 1", StringComparison.Ordinal));
    }

    /// <summary>
    /// With three tanks, index 2 is the last valid one and 3 the first beyond the list.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(40, 0)]
    [InlineData(-1, 0)]
    public void A_stored_tank_beyond_the_list_falls_back_to_the_starter(int stored, int shown)
    {
        using var rig = new MenuRig(seed: p => p.SetInt("TankSelectedId", stored));
        Assert.Equal(shown, rig.Menu.TankId);
        Assert.Equal(shown, rig.ShownTank);
    }

    [Fact]
    public void A_negative_balance_is_repaired_and_bought_tanks_are_read_back()
    {
        using var rig = new MenuRig(seed: p =>
        {
            p.SetInt("CashAm", -300);
            p.SetInt("TankUnlocked2", 1);
            p.SetInt("TankUnlocked1", 0);
        });
        // Read from disk, so the repair has to be saved and not just shown.
        Assert.Equal(0, rig.Reread().GetInt("CashAm"));
        Assert.Equal("0", rig.Menu.CashAMount!.Value);
        // Tank 0 is owned without any key, tank 1 has a stored 0 and tank 2 a stored 1.
        Assert.Equal(new[] { true, false, true }, rig.Menu.unlocked);
    }

    [Fact]
    public void The_level_pages_and_the_play_and_back_buttons_switch_panels()
    {
        using var rig = new MenuRig();
        var m = rig.Menu;
        m.Journey();
        Assert.Equal((false, true), (m.MainPanel!.ActiveSelf, m.LevelPanel!.ActiveSelf));
        m.LevelNext();
        // In order: page number, page one, page two, right arrow, left arrow. With two pages, each
        // arrow hides where there is no further page its way.
        Assert.Equal((1, false, true, false, true), (m.panelId, m.LEvelPAnels[0].ActiveSelf, m.LEvelPAnels[1].ActiveSelf, m.bR!.ActiveSelf, m.bl!.ActiveSelf));
        m.Levelback();
        Assert.Equal((0, true, false, true, false), (m.panelId, m.LEvelPAnels[0].ActiveSelf, m.LEvelPAnels[1].ActiveSelf, m.bR.ActiveSelf, m.bl.ActiveSelf));
        m.Back();
        Assert.Equal((true, false, false), (m.MainPanel.ActiveSelf, m.LevelPanel.ActiveSelf, m.StorePanel!.ActiveSelf));
    }

    [Fact]
    public void The_sound_panel_sets_the_music_volume_and_the_toggle_writes_or_removes_the_music_key()
    {
        using var rig = new MenuRig();
        var m = rig.Menu;
        m.SoundSettingBtn();
        Assert.Equal((false, true), (m.TankInfo!.ActiveSelf, m.SoundPanel!.ActiveSelf));
        m.VolumeSlider!.Value = 0.25f;
        m.SoundSettingBack();
        // The slider's value has to arrive in the playing source, the menu's own field and the
        // static SoundVolume. 0.25 is exact in binary, so plain equality works.
        Assert.Equal((0.25f, 0.25f, 0.25f), (m.audioSource!.Volume, m.Volume, Menu.SoundVolume));
        Assert.Equal((true, false), (m.TankInfo.ActiveSelf, m.SoundPanel.ActiveSelf));
        m.MusicOnftn();
        Assert.Equal(1, rig.Reread().GetInt("Music"));
        Assert.Equal((false, true, false), (m.MusicOn!.ActiveSelf, m.MusicOff!.ActiveSelf, m.audioSource.Mute));
        m.MusicOfftn();
        // Music off is stored as a missing key, not as 0.
        Assert.False(rig.Reread().HasKey("Music"));
        Assert.Equal((true, false, true), (m.MusicOn.ActiveSelf, m.MusicOff.ActiveSelf, m.audioSource.Mute));
    }

    [Theory]
    [InlineData("Exercise", 13)]
    [InlineData("Level", 20)]
    [InlineData("GunShop", 31)]
    public void Leaving_the_menu_stores_the_target_and_opens_the_loading_scene(string button, int target)
    {
        using var rig = new MenuRig();
        var m = rig.Menu;
        // Exercise and GunShop bring their own scene index, while LoadeLevel takes the one it is
        // given.
        if (button == "Exercise") m.Exercise();
        else if (button == "Level") m.LoadeLevel(20);
        else m.GunShop();
        // The target is checked before the next frame runs, so it must already be saved when the
        // loading scene becomes active.
        Assert.Equal(target, rig.Reread().GetInt("LevelToLoad"));
        rig.Host.Step();
        Assert.Equal("LoadingLevel", rig.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("https://example.org/tank-battle", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a link", false)]
    public void The_link_button_opens_only_web_links(string url, bool opened)
    {
        using var rig = new MenuRig();
        var seen = new List<Uri>();
        // The handler collects each link passed to it, so an accepted link shows as a count of one
        // and a refused one as zero.
        rig.Engine.Application.OpenUrlHandler = seen.Add;
        rig.Menu.url = url;
        rig.Menu.more();
        Assert.Equal(opened, seen.Count == 1);
        // A refused link must leave a warning and an accepted one must not.
        Assert.Equal(!opened, rig.Host.Warnings.Any(w => w.Contains("Refused", StringComparison.Ordinal)));
        Assert.False(rig.Engine.Application.QuitRequested);
        rig.Menu.Quit();
        Assert.True(rig.Engine.Application.QuitRequested);
    }
}
