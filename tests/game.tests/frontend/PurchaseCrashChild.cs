using System.Globalization;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>
/// The program the purchase crash test kills: a menu that buys its tanks one after another through
/// BuyTank and, when all are owned, gives them back for the starting cash in one write, for ever.
/// </summary>
public static class PurchaseCrashChild
{
    public const string Command = "purchase-crash-child";
    public const int StartingCash = 10_000;
    public static readonly string[] Prices = { "0", "700", "1800", "3100" };

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Command)
        {
            Console.Error.WriteLine($"usage: Tankbattle.Game.Tests {Command} DATA_DIR");
            return 2;
        }
        var rig = new MenuRig(prices: Prices, dataDirectory: args[1]);
        var menu = rig.Menu;
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            for (int t = 1; t < Prices.Length; t++)
            {
                menu.TankId = t;
                menu.BuyTank();
            }
            var giveBack = new List<(string, int)> { (global::Menu.CashKey, StartingCash) };
            for (int t = 1; t < Prices.Length; t++)
            {
                giveBack.Add((global::Menu.TankUnlockedKey + t.ToString(CultureInfo.InvariantCulture), 0));
                menu.unlocked[t] = false;
            }
            rig.Prefs.SetInts(giveBack.ToArray());
        }
    }
}
