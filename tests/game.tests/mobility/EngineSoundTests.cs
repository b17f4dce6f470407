/*
 * Checks how the engine sound turns wheel speed into a rate, pitch and volume, and when it starts,
 * stops or removes itself. Each test builds a SoundRig, rolls its reference wheels at a chosen
 * speed, runs frames and reads the audio source and Current_Rate. Pause and destruction arrive as
 * broadcast messages, so the level of the tank they are sent from decides which sounds they reach.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class EngineSoundTests
{
    /// <summary>
    /// Pitch is 1 + share and volume 0.5 + 0.5 × share, with share held at 1 for both. A share of
    /// 0.5 gives 1.5 and 0.75; 1.6 means 16 m/s against a top speed of 10, yet is heard as 2 and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.0f, 0.5f)]
    [InlineData(0.5f, 1.5f, 0.75f)]
    [InlineData(1f, 2.0f, 1.0f)]
    [InlineData(1.6f, 2.0f, 1.0f)]
    public void Pitch_and_volume_follow_the_wheels_speed_against_top_speed_and_stop_at_top_speed(float share, float pitch, float volume)
    {
        using var rig = new SoundRig();
        rig.Roll(share * SoundRig.Max_Speed);
        // One second outlasts the rise: at 8 per second even a rate of 1.6 is reached after 0.2 s.
        rig.Host.Run(1f);
        Assert.True(rig.Engine_Source.IsPlaying);
        Assert.True(rig.Engine_Source.Loop);
        Assert.Equal(pitch, rig.Engine_Source.Pitch, 3);
        Assert.Equal(volume, rig.Engine_Source.Volume, 3);
        Assert.Equal(share * SoundRig.Max_Speed, rig.Engine.Left_Velocity, 2);
        // Above top speed the rate itself is not clamped; only what is heard is.
        Assert.Equal(share, rig.Engine.Current_Rate, 2);
    }

    [Fact]
    public void The_rate_rises_at_8_per_second_and_falls_at_4()
    {
        using var rig = new SoundRig();
        rig.Roll(SoundRig.Max_Speed);
        var rising = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            rig.Host.Step();
            rising.Add(rig.Engine.Current_Rate);
        }
        // 0.16 per 0.02 s frame: 1 is reached in the seventh frame (0.125 s) and held.
        Assert.Equal(new[] { 0.16f, 0.32f, 0.48f, 0.64f, 0.8f, 0.96f, 1f, 1f }, rising.Select(r => MathF.Round(r, 3)));
        rig.Roll(0f);
        // Five frames at 4 per second take 0.4 off the rate: 1 becomes 0.6, and the pitch 1.6.
        rig.Host.Run(0.1f);
        Assert.Equal(0.6f, rig.Engine.Current_Rate, 3);
        Assert.Equal(1.6f, rig.Engine_Source.Pitch, 3);
        // The remaining 0.6 falls by 0.08 a frame, so the eighth frame would overshoot; the exact
        // 0 shows that the fall stops there.
        rig.Host.Run(0.16f);
        Assert.Equal(0f, rig.Engine.Current_Rate);
        Assert.Equal(0.5f, rig.Engine_Source.Volume, 3);

        // A top speed set to 0 while running leaves the loop as it was instead of an infinite rate.
        rig.Engine.GetComponentInParent<Drive_Control_CS>()!.Max_Speed = 0f;
        // The wheels roll again, but with no top speed to divide by, the rate stays 0 and the
        // pitch stays at its idle value of 1.
        rig.Roll(SoundRig.Max_Speed);
        rig.Host.Run(0.1f);
        Assert.Equal(1f, rig.Engine_Source.Pitch);
        Assert.Equal(0f, rig.Engine.Current_Rate);
    }

    [Fact]
    public void A_pause_silences_the_engine_but_not_the_motors_and_the_engine_starts_its_loop_again_after()
    {
        using var rig = new SoundRig();
        rig.Roll(SoundRig.Max_Speed);
        rig.Host.Run(0.5f);
        // The message goes to the whole tank, motors included; only the engine sound is expected
        // to switch itself off.
        rig.Weapons.Top.BroadcastMessage("Pause", true);
        Assert.False(rig.Engine.Enabled);
        Assert.False(rig.Engine_Source.IsPlaying);
        rig.Host.Run(0.5f);
        Assert.True(rig.Turret_Source.IsPlaying);
        Assert.True(rig.Gun_Source.IsPlaying);
        Assert.True(rig.Turret_Motor.Enabled);
        rig.Weapons.Top.BroadcastMessage("Pause", false);
        Assert.True(rig.Engine.Enabled);
        Assert.True(rig.Engine_Source.IsPlaying);
        // Position 0 means the loop starts from its beginning and does not resume where it was cut
        // off.
        Assert.Equal(0f, rig.Engine_Source.PlaybackPosition);
        rig.Host.Step();
        // Full pitch after a single frame shows that the rate survived the pause; rising from 0 it
        // would be only 0.16, a pitch of 1.16.
        Assert.Equal(2f, rig.Engine_Source.Pitch, 3);
    }

    [Fact]
    public void Destruction_of_the_hull_stops_and_removes_every_running_sound_and_a_turret_loss_only_its_motors()
    {
        using var rig = new SoundRig();
        rig.Host.Step();
        // Sent from the turret, this reaches the turret and the gun below it but not the engine
        // sound, which hangs on the hull.
        rig.Weapons.Turret.GameObject.BroadcastMessage("Turret_Destroyed_Linkage");
        rig.Host.Step();
        Assert.Null(rig.Weapons.Turret.GameObject.GetComponent<Sound_Control_Motor_CS>());
        Assert.Null(rig.Weapons.Cannon.GameObject.GetComponent<Sound_Control_Motor_CS>());
        Assert.False(rig.Turret_Source.IsPlaying);
        Assert.False(rig.Gun_Source.IsPlaying);
        Assert.True(rig.Engine_Source.IsPlaying);
        rig.Weapons.Top.BroadcastMessage("MainBody_Destroyed_Linkage");
        rig.Host.Step();
        Assert.Null(rig.Engine.GameObject.GetComponent<Sound_Control_Engine_CS>());
        Assert.False(rig.Engine_Source.IsPlaying);
        // Only the sound control is removed; the audio source stays on the node, stopped.
        Assert.NotNull(rig.Engine.GameObject.GetComponent<AudioSource>());
        Assert.Empty(rig.Host.Errors);
    }

    /// <summary>
    /// Each row holds the setup, the end of the expected log line, and whether it is logged as an
    /// error (true) or a warning (false).
    /// </summary>
    public static TheoryData<string, string, bool> Broken_Setups => new()
    {
        { "no wheels", "'Reference Rigidbody' for the engine sound cannot be found.", false },
        { "no drive", "finds no 'Drive_Control_CS' on its object or above; it is removed.", true },
        { "top speed 0", "needs a 'Max_Speed' above 0 in its drive, not 0; it is removed.", true },
    };

    [Theory]
    [MemberData(nameof(Broken_Setups))]
    public void An_engine_sound_that_cannot_measure_the_speed_is_reported_and_removed_and_the_tank_runs_silent(string setup, string words, bool error)
    {
        using var rig = new SoundRig(r =>
        {
            // Renaming one wheel is enough, as the sound needs both references. This runs after
            // the rig has filled in the valid names.
            if (setup == "no wheels") r.Engine.Reference_Name_R = "Wheel_X";
        }, maxSpeed: setup == "top speed 0" ? 0f : SoundRig.Max_Speed, withDrive: setup != "no drive");
        rig.Roll(5f);
        rig.Host.Run(0.2f);
        var lines = error ? rig.Host.Errors : rig.Host.Warnings;
        // Exactly one line may match, so a report repeated in each of the ten frames would fail
        // here.
        Assert.Single(lines, l => l.EndsWith(words, StringComparison.Ordinal));
        Assert.Null(rig.Engine_Source.GameObject.GetComponent<Sound_Control_Engine_CS>());
        Assert.False(rig.Engine_Source.IsPlaying);
    }
}
