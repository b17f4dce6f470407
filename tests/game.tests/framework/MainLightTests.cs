/*
 * Checks which light the main light control uses and that the latest control becomes the shared
 * instance. A light assigned during the build is kept; without one, the control takes the light on
 * its own object.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class MainLightTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_main_light_is_the_one_given_or_else_the_one_on_its_object()
    {
        var sun = host.Engine.CreateObject("Sun");
        var own = sun.AddComponent<Light>();
        var control = sun.AddComponent<Main_Light_Control_CS>();
        // No frame has run: outside a build block the control finds its light during AddComponent.
        Assert.Same(own, control.Main_Light);
        Assert.Same(control, Main_Light_Control_CS.Instance);

        var other = host.Engine.CreateObject("Other").AddComponent<Light>();
        host.Engine.BeginBuild();
        var given = host.Engine.CreateObject("Control").AddComponent<Main_Light_Control_CS>();
        given.Main_Light = other;
        host.Engine.EndBuild();
        Assert.Same(other, given.Main_Light);
        Assert.Same(given, Main_Light_Control_CS.Instance);
    }
}
