using Marrowind.Tarvok;
using Tankbattle.Bench;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>A running battle allocates nothing per frame: tanks on the generated ground, among its rocks, walls and floor.</summary>
public class BattleAllocationTests
{
    /// <summary>
    /// Standing tanks settle and then cost nothing. Driving ones roll onto ever new triangles and
    /// rocks; what is left then is the physics engine's own pools of contacts reaching a new peak now
    /// and then, a few hundred bytes to a kilobyte or so in all, where a cost per frame or per new pair
    /// would show as tens of kilobytes over these thousand frames.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2048)]
    public void Tanks_on_the_generated_terrain_allocate_nothing_once_warmed_up(bool driving, int allowedBytes)
    {
        int storedInputType = General_Settings_CS.Input_Type;
        General_Settings_CS.Input_Type = 99;
        try
        {
            using var host = BattleWorld.Create(5, (main, _) => { if (driving) main.AddComponent<CircleDriver>(); });
            // One thread, so every byte the step allocates shows on this one.
            host.Engine.Physics.MultiThreaded = false;
            host.Step(2000);
            Assert.Empty(host.Errors);
            Assert.DoesNotContain(host.Capture.Lines, l => l.Text.Contains("fell below the world"));
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1000);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.InRange(allocated, 0, allowedBytes);
        }
        finally
        {
            General_Settings_CS.Input_Type = storedInputType;
        }
    }
}
