/*
 * Each test runs six lanes at once, and a lane has a data folder of its own under a fresh
 * temporary root. RunAndKill starts this test assembly as a child process on that folder, waits
 * for its "ready" line and kills it a few milliseconds later. Check then opens the store left on
 * disk and compares the cash plus the prices of the owned tanks with the starting cash. The first
 * test lets one store live through a lane's whole series of kills, while the second puts a damaged
 * store back before every run. Lanes share the set of owned-tank strings, and in the first test a
 * counter, under a lock.
 */
using System.Diagnostics;
using System.Globalization;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>
/// A purchase is one durable change: a menu process buying tanks is killed at random moments, 300
/// times, and after every kill the saved cash and the saved tanks still add up to the starting cash.
/// </summary>
[Trait(Tier.Key, Tier.Second)]
public class PurchaseCrashTests
{
    /// <summary>
    /// Must divide evenly by AtOnce: 300 / 6 gives 50 kills a lane, and a remainder would be
    /// dropped by the integer division and fail the count at the end.
    /// </summary>
    private const int Kills = 300;
    private const int AtOnce = 6;

    [Fact]
    public void Killing_the_buyer_at_any_moment_never_leaves_cash_taken_without_the_tank_or_the_tank_without_the_cash()
    {
        var root = Path.Combine(Path.GetTempPath(), "purchase-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            int seen = 0;
            var mixes = new HashSet<string>();
            Parallel.For(0, AtOnce, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, lane =>
            {
                var dir = Path.Combine(root, lane.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(dir);
                // The cash is saved before the first child starts, because Check measures against
                // it. It is written once per lane, so later children carry on from whatever the
                // last kill left.
                var seed = new Preferences(Path.Combine(dir, "preferences.json"), new Log());
                seed.SetInt(Menu.CashKey, PurchaseCrashChild.StartingCash);
                // A fixed seed per lane repeats the same delays on every run, though where in the
                // child's work a kill lands still depends on the machine.
                var random = new Random(lane + 1);
                for (int k = 0; k < Kills / AtOnce; k++)
                {
                    // The upper bound is exclusive, so the delay is 0 to 24 milliseconds after
                    // "ready".
                    RunAndKill(dir, random.Next(0, 25));
                    var (owned, error) = Check(dir);
                    Assert.True(error == null, $"after kill {k} of lane {lane}: {error}");
                    // Neither HashSet nor the increment is thread-safe, and six lanes reach this
                    // point at once.
                    lock (mixes)
                    {
                        mixes.Add(owned);
                        seen++;
                    }
                }
            });
            Assert.Equal(Kills, seen);
            // The kills landed at different points of the buying, not always in the same place.
            Assert.True(mixes.Count >= 3, "owned sets seen: " + string.Join(" ", mixes));
        }
        finally
        {
            // An exception thrown from a finally block would replace the assertion that failed the
            // test, so a folder that cannot be deleted is left behind.
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void A_purchase_after_a_damaged_store_was_mended_is_still_one_durable_write()
    {
        // One bad value beside the player's progress: the buyer mends the store as it starts, then buys.
        const string damaged = """{"ints": {"CashAm": 10000, "Cleared": 3, "Volume": "loud"}, "strings": {"Sound": "FALSE"}}""";
        // Ten kills a lane, each on a newly damaged store.
        const int mendedKills = 60;
        var root = Path.Combine(Path.GetTempPath(), "purchase-mended-" + Guid.NewGuid().ToString("N"));
        try
        {
            var mixes = new HashSet<string>();
            Parallel.For(0, AtOnce, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, lane =>
            {
                var dir = Path.Combine(root, lane.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(dir);
                var file = Path.Combine(dir, "preferences.json");
                var random = new Random(lane + 101);
                for (int k = 0; k < mendedKills / AtOnce; k++)
                {
                    // This also clears the damaged copy kept from the previous round, so that
                    // Assert.Single below counts this round's copy alone.
                    foreach (var old in Directory.GetFiles(dir)) File.Delete(old);
                    File.WriteAllText(file, damaged);
                    RunAndKill(dir, random.Next(0, 25));
                    var (owned, error) = Check(dir);
                    Assert.True(error == null, $"after kill {k} of lane {lane}: {error}");
                    // A delay of 0 is possible, so the mending has to be on disk by the time the
                    // child says "ready". The sound values survive it, the unreadable Volume is
                    // gone, and the damaged text is kept unchanged in one file beside the store.
                    var stored = new Preferences(file, new Log());
                    Assert.Equal((3, "FALSE", false), (stored.GetInt(Menu.ClearedKey), stored.GetString("Sound"), stored.HasKey("Volume")));
                    Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "preferences.json.damaged-*"))));
                    lock (mixes) mixes.Add(owned);
                }
            });
            Assert.True(mixes.Count >= 3, "owned sets seen: " + string.Join(" ", mixes));
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void RunAndKill(string dir, int afterMilliseconds)
    {
        var self = typeof(PurchaseCrashChild).Assembly.Location;
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on; without it,
        // "dotnet" is looked up on the path.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { self, PurchaseCrashChild.Command, dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained from the start, since a child that fills an unread pipe would
        // block before it could say "ready".
        var errors = p.StandardError.ReadToEndAsync();
        var ready = p.StandardOutput.ReadLineAsync();
        // A guard against a child that never starts, not a measure of speed.
        if (!ready.Wait(TimeSpan.FromMinutes(1)) || ready.Result != "ready")
        {
            // The kill comes before errors.Result is read: that task ends when the stream closes,
            // which a living child would hold open.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the buying process did not start: {errors.Result}");
        }
        Thread.Sleep(afterMilliseconds);
        p.Kill(entireProcessTree: true);
        // Kill returns before the process is gone, so this wait keeps Check from opening the store
        // while the child may still be writing.
        p.WaitForExit();
    }

    /// <summary>The owned tanks as stored, and what is wrong with the store, if anything.</summary>
    private static (string Owned, string? Error) Check(string dir)
    {
        // The sink is attached before the store is opened, so complaints logged while reading it
        // are captured and count as damage below.
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var prefs = new Preferences(Path.Combine(dir, "preferences.json"), log);
        int spent = 0;
        var owned = "";
        for (int t = 1; t < PurchaseCrashChild.Prices.Length; t++)
        {
            if (prefs.GetInt(Menu.TankUnlockedKey + t.ToString(CultureInfo.InvariantCulture)) != 1) continue;
            spent += int.Parse(PurchaseCrashChild.Prices[t], CultureInfo.InvariantCulture);
            owned += t.ToString(CultureInfo.InvariantCulture);
        }
        int cash = prefs.GetInt(Menu.CashKey);
        if (capture.Lines.Count > 0) return (owned, "the store was damaged: " + string.Join(" ", capture.Lines));
        // With tanks 1 and 2 owned, spent is 700 + 1800 = 2500 and the cash must be 7500. Cash
        // taken without the tank gives a sum below 10000, a tank without the payment a sum above
        // it.
        if (cash + spent != PurchaseCrashChild.StartingCash) return (owned, $"cash {cash} with tanks '{owned}' (worth {spent}) does not add up to {PurchaseCrashChild.StartingCash}");
        // A store with no tanks gets a readable name, and counts as one of the different mixes the
        // tests ask for.
        return (owned == "" ? "none" : owned, null);
    }
}
