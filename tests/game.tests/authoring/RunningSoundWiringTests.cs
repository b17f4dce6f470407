/*
 * Generates each tank from its recipe, lets it fall for a moment and checks that the engine and
 * motor sounds are attached, loop and play. The generators must be registered before the template
 * is added, and the run must come before the checks, since playback and the wheel speeds exist
 * only once frames have passed.
 */
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Authoring;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class RunningSoundWiringTests
{
    [Theory]
    [InlineData("light")]
    [InlineData("medium")]
    [InlineData("heavy")]
    [InlineData("scout")]
    public void Every_generated_tank_runs_its_engine_loop_on_its_road_wheels_and_a_motor_loop_on_turret_and_gun(string recipe)
    {
        using var host = new HeadlessHost();
        host.Engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        AuthoringContent.Register(host.Engine.Content);
        var template = host.Engine.Content.AddTemplate("T", (JsonObject)JsonNode.Parse($$"""{ "generator": "tank", "recipe": "recipes/{{recipe}}.json" }""")!);
        var body = host.Engine.Content.Instantiate(template).Transform.Find("MainBody")!;
        // There is no ground here, so the tank reaches nearly 3 m/s in this time, well above the
        // 0.5 asked of the wheels below.
        host.Run(0.3f);

        var engine = body.Find("Engine_Sound")!.GameObject.GetComponent<Sound_Control_Engine_CS>()!;
        Assert.NotNull(engine);
        var engineSource = engine.GetComponent<AudioSource>()!;
        Assert.Equal("engine", engineSource.Clip!.Name);
        Assert.True(engineSource.IsPlaying && engineSource.Loop);
        // Falling freely, both reference wheels are measured.
        Assert.True(engine.Left_Velocity > 0.5f && engine.Right_Velocity > 0.5f);

        var motors = new[] { body.Find("Turret_Base")!, body.Find("Turret_Base/Cannon_Base")! }.Select(n => n.GameObject.GetComponent<Sound_Control_Motor_CS>()!).ToArray();
        // The order follows the array above: the turret's motor is type 0 and the gun's is type 1.
        Assert.Equal(new[] { 0, 1 }, motors.Select(m => m.Type));
        Assert.All(motors, m => Assert.True(m.GetComponent<AudioSource>() is { IsPlaying: true, Loop: true, Clip.Name: "motor" }));
        // A tank outside a battle scene has no HUD canvas for its widgets; nothing else may warn.
        Assert.DoesNotContain(host.Warnings, w => !w.Contains("found in the scene", StringComparison.Ordinal));
        Assert.Empty(host.Errors);
    }
}
