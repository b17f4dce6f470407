using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>
/// What the simulate report says of the log: a count per level and the last warning and error
/// lines. Nothing is kept of information lines, which may come every frame of a run of hours.
/// </summary>
public sealed class ReportLog : ILogSink
{
    private readonly int[] counts = new int[3];
    private readonly Queue<string> last = new();

    public ReportLog(int keep) => Keep = keep;

    public int Keep { get; }

    /// <summary>The last warning and error lines, oldest first, each with its level.</summary>
    public IEnumerable<string> LastLines => last;

    public int Count(LogLevel level) => counts[(int)level];

    public void Write(LogLevel level, string text)
    {
        counts[(int)level]++;
        if (level == LogLevel.Information) return;
        if (last.Count == Keep) last.Dequeue();
        last.Enqueue($"[{Log.LevelName(level)}] {text}");
    }
}
