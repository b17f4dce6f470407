/*
 * Calls RecordClear on a reward component and compares the returned amounts with the progress and
 * the two balances read back from disk. Cash pays for tanks in the menu and gun cash for guns in
 * the shop, and they are stored under separate keys. The last test carries the rewards through
 * both shipped scenes, so a change to a price or a reward can break it.
 */
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>What clearing a level pays, and that the prices make the second tank two levels away.</summary>
public class LevelRewardTests : IDisposable
{
    private readonly FrontendHost front = new();
    private readonly LevelReward reward;

    public LevelRewardTests() => reward = front.Engine.CreateObject("Level").AddComponent<LevelReward>();

    public void Dispose() => front.Dispose();

    private Preferences Prefs => front.Prefs;

    private Preferences Reread() => front.Reread();

    [Fact]
    public void A_first_clear_pays_more_than_a_replay_and_raises_cleared_in_the_same_write()
    {
        // The result holds the cash, the gun cash and whether this was a first clear.
        Assert.Equal((500, 300, true), reward.RecordClear(Prefs, 1));
        var disk = Reread();
        Assert.Equal((1, 500, 300), (disk.GetInt("Cleared"), disk.GetInt("CashAm"), disk.GetInt("TotalAmount")));
        Assert.Equal((150, 100, false), reward.RecordClear(Prefs, 1));
        Assert.Equal((500, 300, true), reward.RecordClear(Prefs, 2));
        disk = Reread();
        // The three clears add up to 500 + 150 + 500 = 1150 cash and 300 + 100 + 300 = 700 gun
        // cash.
        Assert.Equal((2, 1150, 700), (disk.GetInt("Cleared"), disk.GetInt("CashAm"), disk.GetInt("TotalAmount")));
    }

    /// <summary>
    /// The stored number becomes the larger of itself and the level: 7 with level 4 stays 7, and 3
    /// with level 4 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(7, 4, 7, false)]
    [InlineData(3, 4, 4, true)]
    [InlineData(0, 1, 1, true)]
    public void Cleared_is_never_lowered_and_an_earlier_level_is_a_replay(int stored, int level, int after, bool first)
    {
        Prefs.SetInt("Cleared", stored);
        Assert.Equal(first, reward.RecordClear(Prefs, level).FirstClear);
        Assert.Equal(after, Reread().GetInt("Cleared"));
    }

    [Fact]
    public void Level_data_sets_the_amounts_negative_amounts_pay_nothing_and_balances_do_not_wrap()
    {
        reward.First_Clear_Cash = 2000;
        reward.First_Clear_Gun_Cash = -40;
        // Adding 2000 to a balance 100 below the integer limit would overflow, so it stops at the
        // limit. The stored -7 plus a payment of 0 ends at 0, not at -7.
        Prefs.SetInts(("CashAm", int.MaxValue - 100), ("TotalAmount", -7));
        Assert.Equal((2000, 0, true), reward.RecordClear(Prefs, 3));
        Assert.Equal((int.MaxValue, 0), (Reread().GetInt("CashAm"), Reread().GetInt("TotalAmount")));
    }

    [Fact]
    public void Two_first_clears_buy_the_second_tank_in_the_menu_and_a_gun_in_the_shop()
    {
        reward.RecordClear(Prefs, 1);
        var afterOne = Prefs.GetInt("CashAm");
        reward.RecordClear(Prefs, 2);
        var menu = front.Open<Menu>("Menu");
        Assert.True(menu.TryPrice(1, out int second));
        // One clear leaves 500 cash and two leave 1000, so the second tank must cost from 501 to
        // 1000.
        Assert.InRange(second, afterOne + 1, Prefs.GetInt("CashAm"));
        menu.Store();
        // The store opens on the first tank, so one step forward selects tank 1 before buying.
        menu.forward();
        menu.BuyTank();
        Assert.True(menu.unlocked[1]);
        var shop = front.Open<GunShop>("GunShop");
        shop.buy();
        Assert.True(shop.Owned(GunShop.FirstShownGun));
    }
}
