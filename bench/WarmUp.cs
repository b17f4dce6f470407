namespace Tankbattle.Bench;

/// <summary>
/// A throwaway battle, run once per process before the first timed battle: the runtime first runs
/// new code unoptimised and recompiles what is hot a few seconds later, and a benchmark's clock
/// should see the game as it runs once that has happened, not the process's first seconds.
/// </summary>
public static class WarmUp
{
    private const int Frames = 1000;
    private static bool done;

    public static void Once()
    {
        if (done) return;
        done = true;
        using var host = AiBattleBenchmark.Battle(seed: 2, extra: 0);
        host.Step(Frames, 0.02f);
    }
}
