/*
 * Checks how a command line becomes an AI_Profile through GameBootstrap.AutoplayProfile, with null
 * when autoplay is not asked for. Valid lines must also leave the scene option intact, wherever
 * autoplay stands, and bad ones must raise a UsageException whose message tells the user what is
 * wrong.
 */
using Marrowind.Tarvok;
using Tankbattle.App;

namespace Tankbattle.Game.Tests;

/// <summary>--autoplay on the command line: alone it is the full brain, with a name it is that profile.</summary>
public class AutoplayOptionTests
{
    [Theory]
    [InlineData("simulate --scene Range", null, "Range")]
    [InlineData("simulate --scene Range --autoplay", AI_Profile.Full, "Range")]
    [InlineData("simulate --autoplay --scene Range", AI_Profile.Full, "Range")]
    [InlineData("simulate --autoplay novice --scene Range", AI_Profile.Novice, "Range")]
    [InlineData("simulate --scene Range --autoplay full", AI_Profile.Full, "Range")]
    [InlineData("--autoplay novice", AI_Profile.Novice, null)]
    public void The_profile_follows_autoplay_when_it_is_no_option(string line, AI_Profile? profile, string? scene)
    {
        // Splitting at single spaces cannot express an empty argument, which is why the fault
        // cases below pass arrays.
        var cl = CommandLine.ForGame(line.Split(' '));
        Assert.Equal(profile, GameBootstrap.AutoplayProfile(cl));
        Assert.Equal(scene, cl.Text("scene"));
        // Passes by not throwing: neither option may count as unknown.
        cl.RejectUnknown();
    }

    [Theory]
    [InlineData(new[] { "simulate", "--scene", "Range", "--autoplay", "expert" }, "'expert'")]
    [InlineData(new[] { "simulate", "--scene", "Range", "--autoplay", "Novice" }, "'Novice'")]
    [InlineData(new[] { "simulate", "--scene", "Range", "--autoplay", "" }, "''")]
    [InlineData(new[] { "simulate", "--autoplay", "novice", "--autoplay", "--scene", "Range" }, "given twice")]
    public void An_unknown_profile_is_a_usage_fault_that_names_it(string[] args, string named)
    {
        // Parsing sits inside the lambda too, so the fault may come from either step. Names are
        // case-sensitive: 'Novice' is refused although novice is valid.
        var e = Assert.Throws<UsageException>(() => GameBootstrap.AutoplayProfile(CommandLine.ForGame(args)));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void The_campaign_benchmark_takes_a_profile_only_with_seeds_to_play()
    {
        var e = Assert.Throws<UsageException>(() => BenchCommand.Run(CommandLine.ForGame(["bench", "--only", "campaign", "--autoplay", "novice"])));
        Assert.Contains("--seeds", e.Message);
    }
}
