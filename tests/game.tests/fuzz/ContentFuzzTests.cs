using Tankbattle.App;
using Tankbattle.Platform;
using Xunit.Abstractions;

namespace Tankbattle.Game.Tests;

/// <summary>
/// A seeded share of the fuzz run: every shipped content file damaged in every way, each copy run
/// through check-content and a one-second simulate as separate processes. The full run of 2000 or
/// more is `tankbattle fuzz` (README).
/// </summary>
public class ContentFuzzTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(MutationKind.Duplicate)]
    [InlineData(MutationKind.NonFinite)]
    [InlineData(MutationKind.Huge)]
    [InlineData(MutationKind.Encoding)]
    [InlineData(MutationKind.SelfInstancing)]
    [InlineData(MutationKind.HugeArray)]
    public void A_mutant_is_the_same_for_the_same_seed_and_differs_from_the_file(MutationKind kind)
    {
        var root = ContentLibrary.FindDefaultRoot();
        foreach (var file in new ContentFuzzer { ContentRoot = root }.Files())
        {
            var original = File.ReadAllBytes(Path.Combine(root, file));
            var (a, what) = new ContentMutator(file, original, 5).Mutate(kind);
            var (b, _) = new ContentMutator(file, original, 5).Mutate(kind);
            Assert.Equal(a, b);
            Assert.False(a.SequenceEqual(original), $"{file}: {kind} changed nothing ({what}).");
        }
    }

    [Fact]
    public void Damaged_content_never_crashes_hangs_or_prints_a_stack_trace_and_what_the_checker_accepts_simulates_cleanly()
    {
        var root = ContentLibrary.FindDefaultRoot();
        var fuzzer = new ContentFuzzer
        {
            ContentRoot = root,
            // Two rounds of every file with every kind of damage.
            Mutants = 2 * new ContentFuzzer { ContentRoot = root }.Files().Count * Enum.GetValues<MutationKind>().Length,
            Seed = 20261224,
            Jobs = Environment.ProcessorCount,
        };
        var results = fuzzer.Run();
        output.WriteLine(FuzzCommand.Summary(results));
        var failures = results.Where(r => r.Outcome is not (MutantOutcome.Rejected or MutantOutcome.Accepted))
            .Select(r => $"#{r.Number} {r.File} {r.Kind} ({r.What}): {r.Outcome}: {r.Detail}").ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Contains(results, r => r.Outcome == MutantOutcome.Accepted);
        Assert.Contains(results, r => r.Outcome == MutantOutcome.Rejected);
    }
}
