using Marrowind.Tarvok;
using System.Globalization;
using Tankbattle.Bench;

namespace Tankbattle.App;

/// <summary>
/// `tankbattle bench [--only NAME] [--seeds N [--autoplay full|novice]] [--levels A-B]`: runs the benchmarks and prints
/// their figures; with --seeds the campaign benchmark also plays its levels that many times, with the full brain or as
/// a novice, and prints the difficulty table.
/// </summary>
public static class BenchCommand
{
    public const string Usage = "tankbattle bench [--only NAME] [--seeds N [--autoplay full|novice]] [--levels A-B]";

    public static int Run(CommandLine cl)
    {
        var only = cl.Text("only");
        int seeds = cl.Integer("seeds", 0, 0, 1000);
        var (first, last) = Levels(cl.Text("levels"));
        var profile = GameBootstrap.AutoplayProfile(cl);
        cl.RejectUnknown();
        if (profile != null && seeds == 0) throw new UsageException("--autoplay chooses who plays the campaign's seeds: give --seeds N too.");
        var list = Benchmarks.All.Where(b => only == null || b.Name.Contains(only, StringComparison.OrdinalIgnoreCase))
            .Select(b => b is CampaignBenchmark ? new CampaignBenchmark(seeds, first, last, profile ?? AI_Profile.Full) : b).ToList();
        if (list.Count == 0)
        {
            Console.Error.WriteLine(only == null ? "There are no benchmarks." : $"No benchmark matches '{only}'.");
            return only == null ? 0 : 2;
        }
        foreach (var b in list)
        {
            Console.WriteLine($"== {b.Name}");
            b.Run(Console.Out);
        }
        return 0;
    }

    /// <summary>A range of battle levels "A-B" or a single level "A"; all of them when not given.</summary>
    private static (int First, int Last) Levels(string? text)
    {
        if (text == null) return (CampaignBenchmark.FirstLevel, CampaignBenchmark.LastLevel);
        var parts = text.Split('-');
        if (parts.Length is 1 or 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first) &&
            int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int last) &&
            first >= CampaignBenchmark.FirstLevel && last <= CampaignBenchmark.LastLevel && first <= last)
        {
            return (first, last);
        }
        throw new UsageException($"--levels must be a level or a range of levels from {CampaignBenchmark.FirstLevel} to {CampaignBenchmark.LastLevel}, such as 8-12, not '{text}'.");
    }
}
