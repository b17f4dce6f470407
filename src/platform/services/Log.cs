namespace Tankbattle.Platform;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string text);

    /// <summary>A line about an exception; a sink with room for it writes the whole exception too.</summary>
    void Write(LogLevel level, string text, Exception exception) => Write(level, text);
}

/// <summary>The platform's log: three levels, written to every attached sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Information(string text) => Write(LogLevel.Information, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An error caused by an exception: one line everywhere, and the exception with its stack trace where a sink keeps it.</summary>
    public void Error(string text, Exception exception)
    {
        foreach (var s in sinks) s.Write(LogLevel.Error, text, exception);
    }

    public void Write(LogLevel level, string text)
    {
        foreach (var s in sinks) s.Write(level, text);
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Information => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}

/// <summary>Writes lines at or above a level to standard error, so reports on standard output stay clean.</summary>
public sealed class ConsoleLogSink(LogLevel minimum) : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        if (level < minimum) return;
        Console.Error.WriteLine($"[{Log.LevelName(level)}] {text}");
    }
}

/// <summary>Keeps every line in memory, for tests and for the simulate report.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public void Write(LogLevel level, string text) => Lines.Add((level, text));

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public void Clear() => Lines.Clear();
}
