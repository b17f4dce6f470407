using System.Globalization;
using Tankbattle.Platform;

/// <summary>
/// What clearing a battle level pays, as data of the level: cash for the tank store ("CashAm") and for
/// the gun shop ("TotalAmount"), more the first time than on a replay. <see cref="RecordClear"/> is the
/// one rule: it raises "Cleared" and pays in a single write, so a crash never pays twice or loses the mark.
/// </summary>
public class LevelReward : Component
{
    [Designer("Tank-store cash for the first clear of this level.")]
    public int First_Clear_Cash = 500;

    [Designer("Tank-store cash for clearing it again.")]
    public int Replay_Cash = 150;

    [Designer("Gun-shop cash for the first clear.")]
    public int First_Clear_Gun_Cash = 300;

    [Designer("Gun-shop cash for clearing it again.")]
    public int Replay_Gun_Cash = 100;

    /// <summary>The amounts paid for clearing the level at a scene index, given what is stored.</summary>
    public (int Cash, int GunCash, bool FirstClear) RewardFor(Preferences prefs, int sceneIndex)
    {
        // Levels open one after another, so a level at or below the highest cleared one is a replay.
        bool first = sceneIndex > prefs.GetInt(Menu.ClearedKey);
        return first
            ? (Math.Max(0, First_Clear_Cash), Math.Max(0, First_Clear_Gun_Cash), true)
            : (Math.Max(0, Replay_Cash), Math.Max(0, Replay_Gun_Cash), false);
    }

    /// <summary>
    /// Records the clear of the level at a scene index: "Cleared" is raised to it (never lowered) and the
    /// reward is added to both balances, all in one write. Returns what was paid.
    /// </summary>
    public (int Cash, int GunCash, bool FirstClear) RecordClear(Preferences prefs, int sceneIndex)
    {
        var reward = RewardFor(prefs, sceneIndex);
        int cleared = Math.Max(prefs.GetInt(Menu.ClearedKey), sceneIndex);
        prefs.SetInts(
            (Menu.ClearedKey, cleared),
            (Menu.CashKey, Add(prefs.GetInt(Menu.CashKey), reward.Cash)),
            (GunShop.BalanceKey, Add(prefs.GetInt(GunShop.BalanceKey), reward.GunCash)));
        Log.Information(string.Format(CultureInfo.InvariantCulture, "Level {0} cleared{1}: {2} cash, {3} gun cash.",
            sceneIndex, reward.FirstClear ? " for the first time" : "", reward.Cash, reward.GunCash));
        return reward;
    }

    // A balance stops at the largest number the store holds rather than wrapping round to a debt.
    private static int Add(int balance, int amount) => (int)Math.Min(int.MaxValue, Math.Max(0L, balance) + amount);
}
