using Marrowind.Tarvok;
using Tankbattle.Authoring;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>Benchmark-only: a headless host that knows the game's components and content generators.</summary>
public static class GameHost
{
    /// <summary>
    /// With <paramref name="backToBack"/>, frames are to run one after another as in `simulate`, so the
    /// physics workers spin between steps instead of sleeping.
    /// </summary>
    public static HeadlessHost Create(ulong seed = 1, bool backToBack = false)
    {
        var host = new HeadlessHost(seed: seed);
        host.Engine.Physics.KeepWorkersAwake = backToBack;
        GameContent.Configure(host.Engine.Content);
        return host;
    }
}
