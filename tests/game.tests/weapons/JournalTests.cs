/*
 * Checks the game journal on its own and through the simulate command. The ring tests add records
 * to a journal directly, filling each one through the reference that Add returns, and then read
 * them back by index. The command test runs a scripted shot end to end and reads the JSON report
 * it leaves. The test class makes its own uniquely named temp folder and deletes it on disposal,
 * so script, report and data stay apart from those of other tests.
 */
using System.Numerics;
using System.Text.Json;
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class JournalTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "journal-" + Guid.NewGuid().ToString("N"));

    public JournalTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_full_journal_gives_way_oldest_first_and_keeps_its_size()
    {
        using var host = new HeadlessHost();
        var journal = new GameJournal(host.Engine, capacity: 3);
        for (int i = 0; i < 5; i++)
        {
            // Even turns write Fired and odd ones Hit, while Count carries the turn number, so a
            // record still shows when it was added after its index has shifted. The step after
            // each add moves the clock on, which the Time comparison below needs.
            ref var e = ref journal.Add(i % 2 == 0 ? JournalKind.Fired : JournalKind.Hit);
            e.Count = i;
            host.Step();
        }
        Assert.Equal((3, 5L), (journal.Count, journal.Total));
        Assert.Equal(new[] { 2, 3, 4 }, Enumerable.Range(0, journal.Count).Select(i => journal[i].Count));
        Assert.True(journal[0].Time < journal[2].Time);
        // Turns 0, 2 and 4 were Fired, but turn 0 has been dropped, so the count covers kept
        // records and gives 2, not 3.
        Assert.Equal(2, journal.CountOf(JournalKind.Fired));
        Assert.Throws<ArgumentOutOfRangeException>(() => journal[3].Count);
        // A reader that last saw a Total finds what came since; what the ring dropped is gone.
        Assert.Equal(new[] { 0, 0, 1, 2, 3 }, new long[] { 0, 2, 3, 4, 5 }.Select(journal.IndexOf));
        // With 5 added and 3 kept, index 0 holds record 2, so number 4 maps to 4 - 2 = 2, the
        // newest.
        Assert.Equal(4, journal[journal.IndexOf(4)].Count);
    }

    [Fact]
    public void Writing_records_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var journal = GameJournal.Of(host.Engine);
        var tank = host.Engine.CreateObject("Tank");
        void Write(int n)
        {
            for (int i = 0; i < n; i++)
            {
                ref var e = ref journal.Add(JournalKind.Hit);
                e.Tank = tank;
                e.Amount = i;
                e.Point = new Vector3(i, 0f, 0f);
            }
        }
        // The first pass lets the runtime compile the loop; a record that allocated would cost bytes each.
        Write(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Write(20_000);
        // Even one small object per record would cost hundreds of thousands of bytes over 20,000
        // records, so the 1024 allowed leaves room only for stray one-off allocations.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
    }

    [Fact]
    public void The_simulate_report_lists_the_shots_of_the_range()
    {
        var script = Path.Combine(dir, "fire.json");
        File.WriteAllText(script, """[{"t": 0.5, "down": "Mouse0"}, {"t": 0.7, "up": "Mouse0"}]""");
        var report = Path.Combine(dir, "report.json");
        var cl = new CommandLine(new[] { "simulate", "--scene", "Range", "--seconds", "2", "--input", script, "--report", report, "--data-dir", Path.Combine(dir, "data") },
            new HashSet<string> { "verbose" });
        Assert.Equal(0, SimulateCommand.Run(cl));
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var events = root.GetProperty("events").EnumerateArray().ToList();
        Assert.Equal(events.Count, root.GetProperty("events_total").GetInt32());
        var fired = events.Single(e => e.GetProperty("kind").GetString() == "fired");
        Assert.Equal("/Player_Tank", fired.GetProperty("tank").GetString());
        Assert.Equal(1, fired.GetProperty("tank_id").GetInt32());
        Assert.Equal(0, fired.GetProperty("shell_type").GetInt32());
        Assert.Equal(3, fired.GetProperty("muzzle").GetArrayLength());
        var v = fired.GetProperty("velocity").EnumerateArray().Select(x => x.GetDouble()).ToArray();
        // The muzzle speed is the length of the velocity vector, compared after rounding to a
        // whole number.
        Assert.Equal(700, Math.Sqrt(v.Sum(x => x * x)), 0);
        var landed = events.Single(e => e.GetProperty("kind").GetString() == "impact");
        Assert.Equal(1, landed.GetProperty("shooter_id").GetInt32());
        Assert.Equal("/Ground", landed.GetProperty("struck").GetString());
        Assert.True(landed.GetProperty("t").GetDouble() > fired.GetProperty("t").GetDouble());
    }
}
