namespace Tankbattle.Platform;

/// <summary>
/// Appends to "tankbattle.log" in a folder; when the file passes its size limit it becomes
/// "tankbattle.1.log" (older ones shift up) and a new file starts. A log that cannot be written is
/// given up quietly: the game must not stop for it. An error caused by an exception carries the
/// whole exception with its stack trace. Warnings and errors reach the disk at once;
/// information lines, which may come every frame, at most a second later.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly string folder;
    private readonly long maxBytes;
    private readonly int keep;
    private const long FlushMilliseconds = 1000;
    private StreamWriter? writer;
    private long written;
    private long lastFlush;

    public RollingFileLogSink(string folder, long maxBytes = 1 << 20, int keep = 3)
    {
        this.folder = folder;
        this.maxBytes = maxBytes;
        this.keep = keep;
        try
        {
            Directory.CreateDirectory(folder);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
        }
    }

    public string CurrentPath => Path.Combine(folder, "tankbattle.log");

    public void Write(LogLevel level, string text) => Write(level, text, null);

    /// <summary>The line, then the whole exception (type, message, stack trace, inner exceptions) below it.</summary>
    public void Write(LogLevel level, string text, Exception? exception)
    {
        if (writer == null) return;
        try
        {
            // Written in pieces, so a line logged every frame builds no string.
            Span<char> stamp = stackalloc char[32];
            DateTime.UtcNow.TryFormat(stamp, out int length, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
            writer.Write(stamp[..length]);
            writer.Write(" [");
            writer.Write(Log.LevelName(level));
            writer.Write("] ");
            writer.WriteLine(text);
            written += length + text.Length + 12;
            if (exception != null)
            {
                var detail = exception.ToString();
                writer.WriteLine(detail);
                written += detail.Length + 1;
            }
            long now = Environment.TickCount64;
            if (level != LogLevel.Information || now - lastFlush >= FlushMilliseconds)
            {
                writer.Flush();
                lastFlush = now;
            }
            if (written >= maxBytes) Roll();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            writer = null;
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }

    private void Open()
    {
        var stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.Read);
        written = stream.Length;
        writer = new StreamWriter(stream);
    }

    private void Roll()
    {
        writer?.Dispose();
        for (int i = keep - 1; i >= 1; i--)
        {
            var from = Path.Combine(folder, $"tankbattle.{i}.log");
            var to = Path.Combine(folder, $"tankbattle.{i + 1}.log");
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        File.Move(CurrentPath, Path.Combine(folder, "tankbattle.1.log"), overwrite: true);
        Open();
    }
}
