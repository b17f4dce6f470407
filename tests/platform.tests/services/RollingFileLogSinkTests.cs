/*
 * Checks when log lines reach the disk, how a full log file rolls over, and how an exception in a
 * component is logged. Each test writes to its own temp folder, deleted afterwards. Thrower fails
 * in its update, so one step of a headless engine sends the same error to a file sink and a
 * console sink.
 */
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class Thrower : Component
{
    /// <summary>
    /// Throwing from a second method puts two frames in the trace, and the last test looks for
    /// both.
    /// </summary>
    protected internal override void Update() => Fail();

    private static void Fail() => throw new InvalidOperationException("the turret is gone");
}

public class RollingFileLogSinkTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "logs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private static string Read(string path)
    {
        // The sink may still hold the file open for writing, so the reader has to share write
        // access or the open can fail.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void A_warning_is_on_disk_at_once_and_information_by_the_time_the_sink_closes()
    {
        var sink = new RollingFileLogSink(dir);
        sink.Write(LogLevel.Information, "first");
        sink.Write(LogLevel.Warning, "careful");
        // The sink is still open here, so the text shows what was written out without a close.
        var text = Read(sink.CurrentPath);
        Assert.Contains("[info] first", text);
        Assert.Contains("[warning] careful", text);
        sink.Write(LogLevel.Information, "last");
        sink.Dispose();
        Assert.EndsWith("[info] last" + Environment.NewLine, Read(Path.Combine(dir, "tankbattle.log")));
    }

    [Fact]
    public void The_log_rolls_over_at_its_size_and_keeps_the_newest_files()
    {
        using (var sink = new RollingFileLogSink(dir, maxBytes: 2000, keep: 3))
        {
            // The messages alone come to over 9600 bytes, more than four files of 2200 can hold,
            // so the oldest lines have to be dropped.
            for (int i = 0; i < 200; i++) sink.Write(LogLevel.Information, $"line {i} " + new string('x', 40));
        }
        var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        // The limit of 3 counts the numbered files; the current one comes on top.
        Assert.Equal(new[] { "tankbattle.1.log", "tankbattle.2.log", "tankbattle.3.log", "tankbattle.log" }, files);
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(dir, f!)).Length < 2200));
        Assert.Contains("line 199 ", File.ReadAllText(Path.Combine(dir, "tankbattle.log")));
    }

    [Fact]
    public void A_component_exception_is_one_line_on_the_console_and_the_whole_trace_in_the_file()
    {
        var file = new RollingFileLogSink(dir);
        var console = new StringWriter();
        var before = Console.Error;
        // Console.Error is shared by the whole process, so the finally block puts the old writer
        // back.
        Console.SetError(console);
        try
        {
            using var host = new HeadlessHost();
            host.Engine.Log.AddSink(file);
            host.Engine.Log.AddSink(new ConsoleLogSink(LogLevel.Warning));
            host.Engine.CreateObject("Gun").AddComponent<Thrower>();
            // The exception must not escape the step; it should only show up in the log.
            host.Step();
        }
        finally
        {
            Console.SetError(before);
            file.Dispose();
        }
        var line = "InvalidOperationException in Thrower.Update (Thrower on /Gun): the turret is gone";
        // The whole console text is compared, so a trace or a second line there would fail the
        // test.
        Assert.Equal($"[error] {line}{Environment.NewLine}", console.ToString());
        var text = Read(Path.Combine(dir, "tankbattle.log"));
        Assert.Contains($"[error] {line}", text);
        Assert.Contains("at Tankbattle.Platform.Tests.Thrower.Fail()", text);
        Assert.Contains("at Tankbattle.Platform.Tests.Thrower.Update()", text);
    }
}
