/*
 * Checks the opening battle from three sides: guards hold their fire at an idle player, answer one
 * who fires or comes close, and lose to the novice computer driver. Each test runs the level in
 * its own SceneRun with a fixed seed and judges it mainly by the game journal, where shots and
 * results are recorded. Callbacks given to Run watch the battle as it goes, because moments such
 * as the first guard shot cannot be read from the final state.
 */
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Scenarios;

/// <summary>
/// Level 1 is a first battle: its two guards watch the newcomer but open fire only once the player
/// comes close or fires, and a novice at the controls wins it.
/// </summary>
public class FirstBattleTests
{
    private const string Level = "Outpost_01_Battle";

    /// <summary>
    /// Counts the shots of tanks whose scene path starts with the prefix, so "/Enemy_Light_" covers
    /// the guards together. A record without a tank compares as null and is not counted.
    /// </summary>
    private static int Shots_By(GameJournal journal, string tankPrefix) =>
        Enumerable.Range(0, journal.Count).Count(i => journal[i].Kind == JournalKind.Fired && journal[i].Tank?.Path.StartsWith(tankPrefix, StringComparison.Ordinal) == true);

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void A_player_who_does_nothing_survives_a_minute_and_a_half(ulong seed)
    {
        using var run = new SceneRun(Level, seed);
        var player = run.Engine.Find("/Player_Tank")!;
        var guards = run.Engine.FindObjectsOfType<AI_CS>();
        Assert.Equal(2, guards.Count);
        bool watched = false;
        // The flag is sticky: one moment of detection by a living guard is enough, even if the
        // guard loses the player again.
        run.Run(90f, () => watched |= guards.Any(g => g.IsAlive && g.Detect_Flag));
        // Without this check the test could pass with guards that simply never noticed the player.
        Assert.True(watched, "the guards never saw the player");
        Assert.False(player.CompareTag("Finish"));
        Assert.Equal(0, run.Engine.FindObjectsOfType<Damage_Control_Center_CS>().Count(d => d.GameObject.CompareTag("Finish")));
        // No shot by anyone is allowed, the player's included, since a shot of the player's would
        // draw fire.
        Assert.Equal(0, GameJournal.Of(run.Engine).CountOf(JournalKind.Fired));
        Assert.Empty(run.Log.At(LogLevel.Error));
    }

    public enum Approach
    {
        /// <summary>
        /// The player stays put with an empty script and fires once from the callback at 5 s.
        /// </summary>
        Fires,
        DrivesClose,
    }

    [Theory]
    [InlineData(Approach.Fires)]
    [InlineData(Approach.DrivesClose)]
    public void A_player_who_fires_or_comes_close_is_engaged(Approach approach)
    {
        using var run = new SceneRun(Level, 1);
        var journal = GameJournal.Of(run.Engine);
        var player = run.Engine.Find("/Player_Tank")!;
        var guards = run.Engine.FindObjectsOfType<AI_CS>();
        // After a while in plain view, three taps of the forward key put the keyboard drive in its third gear, toward the outpost.
        var device = new ScriptedInputDevice(InputScript.Parse(approach == Approach.DrivesClose
            ? """[{"t": 12, "down": "W"}, {"t": 12.1, "up": "W"}, {"t": 12.2, "down": "W"}, {"t": 12.3, "up": "W"}, {"t": 12.4, "down": "W"}, {"t": 12.5, "up": "W"}]"""
            : "[]"), run.Engine.Log);
        run.Engine.Input.Device = device;
        // Null means not yet happened; the callback fills each of these values once, at the first
        // occurrence.
        float? nearest = null;
        float? engagedAt = null;
        float? closeAt = null;
        bool fired = false;
        run.Run(60f, () =>
        {
            float now = run.Engine.Time.Time;
            device.Advance(now);
            var body = player.GetComponentInChildren<Drive_Control_CS>()!.Transform.Position;
            // With no guard alive the distance is infinity, because Min throws on an empty
            // sequence; infinity never counts as close.
            float d = guards.Where(g => g.IsAlive).Select(g => System.Numerics.Vector3.Distance(g.Transform.Position, body)).DefaultIfEmpty(float.PositiveInfinity).Min();
            // Closeness is noted before the guards' shots are looked at, so when both fall in the
            // same callback the times are equal and the later comparison still holds.
            if (closeAt == null && d < 60f) closeAt = now;
            if (approach == Approach.Fires && !fired && now >= 5f)
            {
                // The player's first shot, straight ahead at nothing in particular.
                player.GetComponentInChildren<Cannon_Fire_CS>()!.Fire();
                fired = true;
            }
            if (engagedAt == null && Shots_By(journal, "/Enemy_Light_") > 0)
            {
                engagedAt = now;
                nearest = d;
            }
        }, until: () => engagedAt != null);
        Assert.True(engagedAt != null, $"no guard fired; the player came within 60 m at {closeAt?.ToString() ?? "no time"}");
        if (approach == Approach.Fires)
        {
            // Heard at once: the guards are on the player within the time it takes to lay their guns.
            Assert.InRange(engagedAt!.Value, 5f, 12f);
            // Beyond 60 m closeness cannot be the cause, which leaves the player's shot.
            Assert.True(nearest > 60f, $"the player was {nearest:F0} m away");
        }
        else
        {
            Assert.NotNull(closeAt);
            Assert.True(engagedAt >= closeAt, $"a guard fired at {engagedAt:F1} s, before the player came close at {closeAt:F1} s");
            // The player must not have fired, so that coming close is the only provocation.
            Assert.Equal(0, Shots_By(journal, "/Player_Tank"));
        }
        Assert.Empty(run.Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void A_novice_at_the_controls_wins_the_first_battle(ulong seed)
    {
        using var run = new SceneRun(Level, seed, autoplay: true, AI_Profile.Novice);
        var journal = GameJournal.Of(run.Engine);
        // Makes sure the novice driver really sits in the player's tank, so that the win is its
        // own.
        Assert.NotNull(run.Engine.Find("/Player_Tank")!.GetComponentInChildren<AI_Novice_CS>());
        string? result = null;
        run.Run(180f, until: () =>
        {
            // Each call scans the journal from the start and stops at the first named result. If
            // none comes within 180 s, result stays null and the comparison below fails.
            for (int i = 0; i < journal.Count && result == null; i++)
            {
                if (journal[i].Kind == JournalKind.Result) result = journal[i].Other?.Name;
            }
            return result != null;
        });
        Assert.Equal("Victory_Canvas", result);
        Assert.Empty(run.Log.At(LogLevel.Error));
    }
}
