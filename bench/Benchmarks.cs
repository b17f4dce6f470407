namespace Tankbattle.Bench;

/// <summary>Every benchmark of the game, in the order `tankbattle bench` runs them.</summary>
public static class Benchmarks
{
    public static IReadOnlyList<IBenchmark> All { get; } = new List<IBenchmark>
    {
        new PhysicsStepBenchmark(),
        new TankBenchmark(),
        new SceneStartBenchmark(),
        new MenuStartBenchmark(),
        new LevelLoadBenchmark(),
        new NavigationBenchmark(),
        new TunnelBenchmark(),
        new FiringBattleBenchmark(),
        new AiBattleBenchmark(),
        new CampaignBenchmark(),
    };
}
