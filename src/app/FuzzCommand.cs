/*
 * Runs the content fuzzer over the default content folder and turns its results into a printed
 * summary and an exit code. Run builds the fuzzer from the options, prints each unwanted outcome
 * as the fuzzer reports it, then prints what Summary makes of the whole result list. The exit code
 * is 0 when every mutant was Rejected or Accepted, and 1 otherwise.
 */
using System.Globalization;
using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>`tankbattle fuzz`: damages the shipped content files and checks that the game holds on every copy.</summary>
public static class FuzzCommand
{
    public const string Usage = "tankbattle fuzz [--mutants N] [--seed N] [--jobs N] [--keep DIR]";

    public static int Run(CommandLine cl)
    {
        var fuzzer = new ContentFuzzer
        {
            ContentRoot = ContentLibrary.FindDefaultRoot(),
            Mutants = cl.Integer("mutants", 2000, 1, 1_000_000),
            Seed = cl.Integer("seed", 1, 0, int.MaxValue),
            Jobs = cl.Integer("jobs", Environment.ProcessorCount, 1, 256),
            KeepFailures = cl.PathText("keep") is { } keep ? UsableFolder(keep) : null,
        };
        cl.RejectUnknown();
        var results = fuzzer.Run(r =>
        {
            // Rejected and Accepted are the two good outcomes, so they print nothing here and
            // appear only as counts in the summary. The exit code below uses the same pair, so
            // change both together.
            if (r.Outcome is not (MutantOutcome.Rejected or MutantOutcome.Accepted))
                Console.WriteLine($"#{r.Number} {r.File} {r.Kind} ({r.What}): {r.Outcome}: {r.Detail}");
        });
        Console.WriteLine(Summary(results));
        return results.All(r => r.Outcome is MutantOutcome.Rejected or MutantOutcome.Accepted) ? 0 : 1;
    }

    /// <summary>The folder failing copies are kept in, made now: one that cannot be made is a bad argument, not a crash at the first failure.</summary>
    private static string UsableFolder(string path)
    {
        try
        {
            // Resolved to a full path first, so the fuzzer's folder does not depend on the current
            // directory later.
            var full = Path.GetFullPath(path);
            if (File.Exists(full)) throw new UsageException($"--keep '{path}' is a file, not a folder.");
            Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--keep '{path}' cannot be made: {e.Message}");
        }
    }

    /// <summary>Counts per outcome, then per kind of damage.</summary>
    public static string Summary(IReadOnlyList<MutantResult> results)
    {
        string Count(IEnumerable<MutantResult> rs, MutantOutcome o) => rs.Count(r => r.Outcome == o).ToString(CultureInfo.InvariantCulture);
        var outcomes = Enum.GetValues<MutantOutcome>();
        // Null when the list is empty, which the second line shows as "no run". The division below
        // is on whole numbers, so a peak of 1,572,864 bytes prints as 1 MB.
        var top = results.MaxBy(r => r.PeakBytes);
        var lines = new List<string>
        {
            $"{results.Count} mutants: " + string.Join(", ", outcomes.Select(o => $"{Count(results, o)} {o}")),
            top == null ? "no run" : $"peak memory of any run: {top.PeakBytes / (1024 * 1024)} MB (#{top.Number} {top.File} {top.Kind})",
            $"{"kind",-24}" + string.Concat(outcomes.Select(o => $"{o,18}")),
        };
        // The column widths (24, then 18 per outcome) must match the header line above, or the
        // table no longer lines up.
        foreach (var g in results.GroupBy(r => r.Kind).OrderBy(g => g.Key))
            lines.Add($"{g.Key,-24}" + string.Concat(outcomes.Select(o => $"{Count(g, o),18}")));
        return string.Join("\n", lines);
    }
}
