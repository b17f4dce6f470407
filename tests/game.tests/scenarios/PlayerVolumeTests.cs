using Tankbattle.App;
using Tankbattle.Platform;
using Tankbattle.Testing;

namespace Tankbattle.Game.Tests;

/// <summary>
/// The player's volume, measured from what `simulate --audio` records: every scene is as loud as
/// the setting says, through a screen fade and after coming back from a battle.
/// </summary>
public class PlayerVolumeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "volume-" + Guid.NewGuid().ToString("N"));

    public PlayerVolumeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private sealed record Stretch(string What, double From, double To);

    private sealed record Flow(string Scene, float Seconds, string Script, Stretch[] Stretches);

    private static readonly Dictionary<string, Flow> Flows = new()
    {
        ["menu"] = new("Menu", 10f, "[]", [new("the menu's music, one whole loop", 1, 9)]),
        ["exercise"] = new("Exercise", 4f, "[]", [new("the engine on the exercise ground", 2, 3.9)]),
        // P pauses, and the pause panel's Menu button goes back to the menu through the loading screen.
        ["a battle level and back to the menu"] = new("Outpost_01_Battle", 16f,
            """[{"t": 4.0, "down": "P"}, {"t": 4.05, "up": "P"}, {"t": 4.5, "click": "/Battle_Result/Pause_Canvas/Panel/Menu"}]""",
            [new("the battle after its fade-in", 2.5, 4), new("the menu's music after the battle, one whole loop", 7, 15)]),
        // Start fades the setup screen out; the battle fades in.
        ["the setup screen and its battle"] = new("Crossing_00_Battle_Menu", 10f,
            """[{"t": 3.0, "click": "/Setup_Canvas/Panel/Start"}]""",
            [new("the setup screen's music", 0.5, 2.5), new("the battle after the setup's fade-out and its own fade-in", 6, 9.5)]),
    };

    public static TheoryData<string> FlowNames => new(Flows.Keys);

    /// <summary>The level of each stretch of a flow played with the volume set to a percentage.</summary>
    private double[] Levels(Flow flow, int percent)
    {
        var data = Path.Combine(dir, $"data-{percent}");
        Directory.CreateDirectory(data);
        new Preferences(Path.Combine(data, "preferences.json"), new Log()).SetInt(PlayerSettings.VolumeKey, percent);
        var script = Path.Combine(dir, "script.json");
        File.WriteAllText(script, flow.Script);
        var wav = Path.Combine(dir, $"heard-{percent}.wav");
        var args = new[]
        {
            "simulate", "--scene", flow.Scene, "--seconds", flow.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", script, "--audio", wav, "--data-dir", data, "--adverts", "none", "--report", Path.Combine(dir, "report.json"),
        };
        Assert.Equal(0, SimulateCommand.Run(new CommandLine(args, new HashSet<string> { "verbose" })));
        var (left, right, rate) = SoundMeasure.ReadWave(wav);
        return flow.Stretches.Select(s => Math.Max(SoundMeasure.Rms(SoundMeasure.Between(left, rate, s.From, s.To)),
            SoundMeasure.Rms(SoundMeasure.Between(right, rate, s.From, s.To)))).ToArray();
    }

    [Theory]
    [MemberData(nameof(FlowNames))]
    public void Each_scene_is_as_loud_as_the_volume_says_within_a_decibel(string name)
    {
        var flow = Flows[name];
        var full = Levels(flow, 100);
        var low = Levels(flow, 30);
        var none = Levels(flow, 0);
        double expected = SoundMeasure.Decibels(0.3, 1);
        for (int i = 0; i < flow.Stretches.Length; i++)
        {
            string what = flow.Stretches[i].What;
            Assert.True(full[i] > 0.01, $"{what} is heard at 100 % (level {full[i]:0.0000})");
            Assert.True(none[i] == 0, $"{what} is silent at 0 % (level {none[i]:0.000000})");
            double db = SoundMeasure.Decibels(low[i], full[i]);
            Assert.True(Math.Abs(db - expected) <= 1,
                $"{what} at 30 % is {db:0.0} dB against 100 % (levels {low[i]:0.0000} and {full[i]:0.0000}), not {expected:0.0} dB");
        }
    }
}
