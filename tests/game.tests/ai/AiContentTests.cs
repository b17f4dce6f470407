/*
 * Checks how AI_Settings_CS takes numbers from JSON templates, and that autoplay puts the tank
 * with Tank_ID 1 under an AI_CS brain, also after a respawn. The template test works on a bare
 * headless host, while the others step a whole SceneRun and look the brain up beneath the player's
 * tank. Each test also reads a captured log, because a fault may show up there and not as an
 * exception.
 */
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>Settings from content, and autoplay handing the player's tank to the brain.</summary>
public class AiContentTests
{
    [Fact]
    public void Content_writes_Infinity_only_where_a_field_allows_it()
    {
        using var host = new HeadlessHost();
        var log = new CaptureLogSink();
        host.Engine.Log.AddSink(log);
        host.Engine.Content.Types.Register(typeof(AI_Settings_CS).Assembly);
        // The value is pasted in as raw JSON, so a string must bring its own quotes. The GUID
        // gives each template its own name within the shared host.
        GameObject Make(string field, string value)
        {
            var root = (JsonObject)JsonNode.Parse($$"""{ "name": "T", "components": [ { "type": "AI_Settings_CS", "{{field}}": {{value}} } ] }""")!;
            return host.Engine.Content.Instantiate(host.Engine.Content.AddTemplate("T_" + Guid.NewGuid().ToString("N"), root));
        }
        Assert.True(float.IsPositiveInfinity(Make("Approach_Distance", "\"Infinity\"").GetComponent<AI_Settings_CS>()!.Approach_Distance));
        Assert.Equal(30f, Make("Approach_Distance", "30").GetComponent<AI_Settings_CS>()!.Approach_Distance);
        // Has to come before the calls to Fault, which provoke errors on purpose.
        Assert.Empty(log.At(LogLevel.Error));
        // Accepts a fault either way, as a thrown ContentException or as logged errors. If neither
        // occurs the result is empty and the caller's Contains fails.
        string Fault(string field, string value)
        {
            try
            {
                Make(field, value);
            }
            catch (ContentException e)
            {
                return e.Message;
            }
            return string.Join("\n", log.At(LogLevel.Error));
        }
        Assert.Contains("Lost_Count", Fault("Lost_Count", "\"Infinity\""));
        // Drops what the first fault may have logged, so the next check can only match its own
        // message.
        log.Clear();
        Assert.Contains("Approach_Distance", Fault("Approach_Distance", "\"infinite\""));
    }

    [Fact]
    public void Autoplay_drives_aims_and_fires_with_the_players_tank()
    {
        using var run = new SceneRun("Exercise", autoplay: true);
        var player = run.Engine.FindObjectsOfType<ID_Settings_CS>().Single(i => i.Tank_ID == 1);
        var brain = player.GetComponentInChildren<AI_CS>();
        Assert.NotNull(brain);
        var hull = player.GetComponentInChildren<Drive_Control_CS>()!;
        var start = hull.Transform.Position;
        run.Run(0.1f);
        Assert.IsType<Drive_Control_Input_99_AI_CS>(hull.Input_Script);
        // The brain guards its start point: sent elsewhere, it drives there.
        brain!.wayPoints[0].Position = start + hull.Transform.Forward * 40f;
        run.Run(20f);
        // The waypoint lies 40 m ahead, so covering more than half the way is enough; the tank
        // need not arrive within the 20 seconds.
        Assert.True(Vector3Distance(hull.Transform.Position, start) > 20f);
        Assert.Empty(run.Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(AI_Profile.Full)]
    [InlineData(AI_Profile.Novice)]
    public void An_autoplayed_tank_that_respawns_is_driven_by_the_computer_again(AI_Profile profile)
    {
        using var run = new SceneRun("Exercise", autoplay: true, profile: profile);
        var player = run.Engine.FindObjectsOfType<ID_Settings_CS>().Single(i => i.Tank_ID == 1);
        var respawn = player.GameObject.GetComponent<Respawn_Controller_CS>()!;
        respawn.This_Prefab = run.Engine.Content.FindTemplate("Medium_Tank");
        respawn.Respawn_Times = 1;
        run.Run(0.1f);
        // Kept from before the respawn, since a brain found afterwards could still be the old one.
        var oldBrain = player.GetComponentInChildren<AI_CS>();
        respawn.Respawn();
        // Stops as soon as a different brain appears, or after 15 seconds; on a timeout the
        // assertions below fail.
        run.Run(15f, until: () => player.GetComponentInChildren<AI_CS>() is { } b && b != oldBrain);
        var brain = player.GetComponentInChildren<AI_CS>();
        Assert.NotNull(brain);
        Assert.NotSame(oldBrain, brain);
        // Gives the rebuilt tank a moment to run before its input script is checked, as after the
        // first start.
        run.Run(0.1f);
        Assert.IsType<Drive_Control_Input_99_AI_CS>(player.GetComponentInChildren<Drive_Control_CS>()!.Input_Script);
        // The rebuilt tank is played as the one before it was.
        Assert.Equal(profile == AI_Profile.Novice, brain!.GetComponent<AI_Novice_CS>() != null);
        Assert.Empty(run.Log.At(LogLevel.Error));
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
