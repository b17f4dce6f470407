/*
 * Checks the fuzzer from its parts up to the whole. ContentMutator is tested alone, for repeatable
 * damage and for damage that really reaches the file; ContentFuzzer.Choose is tested as a plain
 * function from a mutant's number to a file and a kind. Run is then tested twice: on a tiny
 * content folder with limits too tight to keep, and on the shipped content with two rounds of
 * every file and kind. The shipped content is read from the default root, while the tiny folder is
 * built in the temporary directory and deleted afterwards.
 */
using Tankbattle.App;
using Tankbattle.Platform;
using Xunit.Abstractions;

namespace Tankbattle.Game.Tests;

/// <summary>
/// A seeded share of the fuzz run: every shipped content file damaged in every way, each copy run
/// through check-content and a one-second simulate as separate processes. The full run of 2000 or
/// more is `tankbattle fuzz` (README).
/// </summary>
[Trait(Tier.Key, Tier.Second)]
public class ContentFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Two mutators are built from the same file name, bytes and seed, and asked for the same kind.
    /// Equal results mean a mutant can be made again from its seed, including the extra files it
    /// adds.
    /// </summary>
    [Theory]
    [InlineData(MutationKind.Duplicate)]
    [InlineData(MutationKind.NonFinite)]
    [InlineData(MutationKind.Huge)]
    [InlineData(MutationKind.Encoding)]
    [InlineData(MutationKind.SelfInstancing)]
    [InlineData(MutationKind.HugeArray)]
    [InlineData(MutationKind.SelfInstancingMany)]
    [InlineData(MutationKind.SelfInstancingIndirect)]
    [InlineData(MutationKind.Escape)]
    [InlineData(MutationKind.HugeObjectArray)]
    public void A_mutant_is_the_same_for_the_same_seed_and_differs_from_the_file(MutationKind kind)
    {
        var root = ContentLibrary.FindDefaultRoot();
        foreach (var file in new ContentFuzzer { ContentRoot = root }.Files())
        {
            var original = File.ReadAllBytes(Path.Combine(root, file));
            var first = new ContentMutator(file, original, 5);
            var (a, what) = first.Mutate(kind);
            var second = new ContentMutator(file, original, 5);
            var (b, _) = second.Mutate(kind);
            Assert.Equal(a, b);
            // Sorted by name, so the order in which the added files are listed does not matter.
            Assert.Equal(first.AddedFiles.OrderBy(f => f.Key), second.AddedFiles.OrderBy(f => f.Key));
            // Two mutants that changed nothing would also be equal, so the damage itself has to be
            // checked.
            Assert.False(a.SequenceEqual(original), $"{file}: {kind} changed nothing ({what}).");
        }
    }

    /// <summary>
    /// Each kind is tried with seeds 0 to 19 on one template, and its telltale text must turn up in
    /// at least 15 of the mutants. Up to five may lack it without failing the test.
    /// </summary>
    [Theory]
    [InlineData(MutationKind.Escape, "\\u")]
    [InlineData(MutationKind.SelfInstancingIndirect, "Fuzz_Loop_")]
    [InlineData(MutationKind.SelfInstancingMany, "\"Self1\"")]
    public void New_kinds_of_damage_write_what_they_say_into_the_file(MutationKind kind, string written)
    {
        var root = ContentLibrary.FindDefaultRoot();
        var file = "templates/impact_dust.json";
        int seen = 0;
        for (int seed = 0; seed < 20; seed++)
        {
            var mutator = new ContentMutator(file, File.ReadAllBytes(Path.Combine(root, file)), seed);
            var text = System.Text.Encoding.UTF8.GetString(mutator.Mutate(kind).Bytes);
            if (text.Contains(written, StringComparison.Ordinal)) seen++;
            // A loop through other files comes back to this template from the last file added.
            if (kind == MutationKind.SelfInstancingIndirect)
                Assert.Contains(mutator.AddedFiles.Values, f => System.Text.Encoding.UTF8.GetString(f).Contains("\"template\":\"Impact_Dust\"", StringComparison.Ordinal));
        }
        Assert.True(seen >= 15, $"{kind} wrote {written} in {seen} of 20 mutants");
    }

    [Fact]
    public void Kinds_take_turns_and_each_kind_meets_every_file_once_a_round_in_an_order_of_its_own()
    {
        // One round is 79 x 17 = 1343 picks, so the list below holds two rounds, 2686 picks. The
        // numbers are fixed here and do not follow the shipped content.
        const int files = 79, kinds = 17, seed = 3;
        var picks = Enumerable.Range(0, 2 * files * kinds).Select(n => ContentFuzzer.Choose(n, files, kinds, seed)).ToList();
        // However few the mutants, as many as there are kinds have every kind once.
        for (int start = 0; start + kinds <= picks.Count; start += 5)
            Assert.Equal(kinds, picks.Skip(start).Take(kinds).Select(p => p.Kind).Distinct().Count());
        // 1343 different pairs among 1343 picks leaves no room for a repeat or a gap: every file
        // meets every kind exactly once in the round.
        foreach (var round in picks.Chunk(files * kinds)) Assert.Equal(files * kinds, round.Distinct().Count());
        // 500 mutants: each kind on about 29 files, none twice, and together nearly every file.
        var shortRun = picks.Take(500).ToList();
        // A group's size equals its number of different files only if no file comes twice for that
        // kind.
        Assert.All(shortRun.GroupBy(p => p.Kind), g => Assert.Equal(g.Count(), g.Select(p => p.File).Distinct().Count()));
        Assert.True(shortRun.Select(p => p.File).Distinct().Count() >= 75);
        // The file is not the mutant number's, and another seed gives other files.
        Assert.Contains(shortRun.Select((p, n) => (p, n)), x => x.p.File != x.n % files);
        Assert.NotEqual(picks.Take(50), Enumerable.Range(0, 50).Select(n => ContentFuzzer.Choose(n, files, kinds, seed + 1)));
    }

    /// <summary>Limits so tight no run keeps to them: 8 MB, 10 ms of the main thread's work, 1 ms of wall time.</summary>
    [Theory]
    [InlineData(8, 30_000, 600_000, MutantOutcome.TooMuchMemory, "held more than 8 MB and was stopped")]
    [InlineData(500, 10, 600_000, MutantOutcome.Hung, "ran past the time limit (0 s of work)")]
    [InlineData(500, 30_000, 1, MutantOutcome.Hung, "ran past the time limit")]
    public void A_run_past_the_memory_cap_or_the_time_limit_is_stopped_and_reported_not_left_to_run(int megabytes, int workMilliseconds, int wallMilliseconds,
        MutantOutcome outcome, string detail)
    {
        var root = Path.Combine(Path.GetTempPath(), "fuzz-cap-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            // The smallest content that makes a scene, so that a stopped run is down to the limit
            // and not to heavy content.
            File.WriteAllText(Path.Combine(root, "scenes.json"), """{ "scenes": [ { "index": 0, "name": "Main", "file": "scenes/main.json" } ] }""");
            File.WriteAllText(Path.Combine(root, "scenes", "main.json"), """{ "objects": [ { "name": "A", "position": [0, 0, 0] } ] }""");
            // Each row tightens one limit and leaves the other two loose: 8 MB of memory, 10 ms of
            // work or 1 ms of wall time. The factor 1024L makes the product a long, and 8 becomes
            // 8388608 bytes. Both time limits end as Hung, and the work limit is told apart by the
            // "(0 s of work)" in its detail.
            var fuzzer = new ContentFuzzer
            {
                ContentRoot = root,
                Mutants = 1,
                Jobs = 1,
                MemoryCap = megabytes * 1024L * 1024,
                Timeout = TimeSpan.FromMilliseconds(workMilliseconds),
                WallTimeout = TimeSpan.FromMilliseconds(wallMilliseconds),
            };
            var result = Assert.Single(fuzzer.Run());
            Assert.Equal(outcome, result.Outcome);
            Assert.Contains(detail, result.Detail);
            // Holds for the time-limited rows too: the peak is measured on every run, and even a
            // run cut short holds more than the 8 MB cap of the first row.
            Assert.True(result.PeakBytes > 8L * 1024 * 1024);
            Assert.Contains("peak memory of any run: ", FuzzCommand.Summary(new[] { result }));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Damaged_content_never_crashes_hangs_or_prints_a_stack_trace_and_what_the_checker_accepts_simulates_cleanly()
    {
        var root = ContentLibrary.FindDefaultRoot();
        // The number of mutants is worked out from the files and the enum, so a new content file
        // or a new kind of damage lengthens the run and the counts below still hold.
        var fuzzer = new ContentFuzzer
        {
            ContentRoot = root,
            // Two rounds of every file with every kind of damage.
            Mutants = 2 * new ContentFuzzer { ContentRoot = root }.Files().Count * Enum.GetValues<MutationKind>().Length,
            Seed = 20261224,
            Jobs = Environment.ProcessorCount,
        };
        var results = fuzzer.Run();
        // Written before the assertions, so the summary is there when one of them fails.
        output.WriteLine(FuzzCommand.Summary(results));
        // Refusing a mutant and accepting it with a clean simulation are both good ends; any other
        // outcome is a failure. They are gathered first, so one run reports all of them with the
        // number, file and kind needed to find the mutant.
        var failures = results.Where(r => r.Outcome is not (MutantOutcome.Rejected or MutantOutcome.Accepted))
            .Select(r => $"#{r.Number} {r.File} {r.Kind} ({r.What}): {r.Outcome}: {r.Detail}").ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Every kind of damage met every file, twice.
        Assert.All(results.GroupBy(r => (r.File, r.Kind)), g => Assert.Equal(2, g.Count()));
        // The check above sees only pairs that occurred, so a pair that was left out altogether
        // would slip past it. This count catches that.
        Assert.Equal(Enum.GetValues<MutationKind>().Length * fuzzer.Files().Count, results.Select(r => (r.File, r.Kind)).Distinct().Count());
        // Both outcomes must occur, or a checker that refused everything, or accepted everything,
        // could pass.
        Assert.Contains(results, r => r.Outcome == MutantOutcome.Accepted);
        Assert.Contains(results, r => r.Outcome == MutantOutcome.Rejected);
    }
}
