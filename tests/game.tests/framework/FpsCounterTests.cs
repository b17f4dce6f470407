/*
 * Measures the frame-rate text over simulated frames of a chosen length. Counter puts the text and
 * the counter on one object, and Run steps the host and collects each write with its time, so that
 * the tests can judge value, number and spacing. The last test leaves the text out and expects a
 * single warning and a disabled counter.
 */
using System.Text.RegularExpressions;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class FpsCounterTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private Text Counter()
    {
        var go = host.Engine.CreateObject("FPS");
        var text = go.AddComponent<Text>();
        go.AddComponent<FPS_Counter_CS>();
        return text;
    }

    /// <summary>Every write of the text, with its time: the text is blanked after each one so the next shows too.</summary>
    private List<(float At, string Value)> Run(float seconds, float frameTime, Text text)
    {
        var writes = new List<(float, string)>();
        // Rounding keeps a quotient just under a whole number from losing a frame in the cast.
        for (int i = 0; i < (int)MathF.Round(seconds / frameTime); i++)
        {
            host.Step(1, frameTime);
            if (text.Value.Length == 0) continue;
            // Real time is used because scaled time stands still in the row with time scale 0.
            writes.Add((host.Engine.Time.RealtimeSinceStartup, text.Value));
            text.Value = "";
        }
        return writes;
    }

    [Theory]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0f, 0.02f, 50)]
    [InlineData(1f, 0.1f, 10)]
    public void The_rate_is_shown_as_a_whole_number_at_most_twice_a_second_even_while_paused(float timeScale, float frameTime, int rate)
    {
        host.Engine.Time.TimeScale = timeScale;
        var shown = Run(3f, frameTime, Counter());
        Assert.InRange(shown.Count, 5, 6);
        Assert.All(shown, c => Assert.Matches(new Regex("^[0-9]+ FPS$"), c.Value));
        // One below the nominal rate is accepted, so 59 or 60 for frames of 1/60 second.
        Assert.All(shown, c => Assert.InRange(int.Parse(c.Value.Split(' ')[0]), rate - 1, rate));
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.True(p.Second.At - p.First.At >= 0.5f - 1e-4f));
    }

    [Fact]
    public void A_counter_in_a_later_scene_counts_from_its_own_start()
    {
        // The clock reads 20 seconds before the counter exists, so counting from zero would spoil
        // its first value. The 0.6 seconds that follow leave room for one write, which Single
        // demands.
        host.Run(20f);
        Assert.Equal("50 FPS", Run(0.6f, 0.02f, Counter()).Single().Value);
    }

    [Fact]
    public void Without_a_text_the_counter_warns_once_and_stops()
    {
        var counter = host.Engine.CreateObject("Bare").AddComponent<FPS_Counter_CS>();
        host.Run(2f);
        Assert.Single(host.Warnings, w => w.Contains("'FPS_Counter_CS'") && w.Contains("'Bare'"));
        Assert.False(counter.Enabled);
        Assert.Empty(host.Errors);
    }
}
