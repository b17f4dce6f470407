using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tankbattle.Game.Tests;

/// <summary>
/// The game in a real window, played with the desktop's own mouse and keyboard through xdotool: clicks
/// of 5 ms (shorter than a frame) press a menu button and fire the gun, Escape opens the pause panel,
/// and its Quit, once confirmed, closes the game. Without a display or xdotool the test is skipped
/// with a message, except in CI, where both must be there.
/// </summary>
[Trait(Tier.Key, Tier.Second)]
public class WindowPlayTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    [SkippableFact]
    public void Quick_clicks_open_the_exercise_and_fire_once_and_the_pause_panel_quits_after_asking()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux())
        {
            Assert.False(ci, "CI must run the window tests under a virtual screen, but DISPLAY is unset.");
            Skip("no X display (DISPLAY is unset); run under xvfb-run to include it");
        }
        if (Xdotool("version").Code != 0)
        {
            Assert.False(ci, "CI must have xdotool for the window tests.");
            Skip("xdotool is not installed");
        }

        var dir = Path.Combine(Path.GetTempPath(), "tankbattle-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var report = Path.Combine(dir, "report.json");
        var app = Path.Combine(AppContext.BaseDirectory, "tankbattle.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { app, "--data-dir", dir, "--adverts", "none", "--report", report, "--verbose" }) psi.ArgumentList.Add(a);
        // The console lines (all of them with --verbose) tell the test where the game has got to.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var game = new Process { StartInfo = psi };
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Wait_For_Line(game, lines, "Window: the first frame is on screen.");
            string window = Xdotool("search", "--sync", "--name", "Tank Battle").Output.Trim().Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "no game window was found");
            Thread.Sleep(1000);

            // The menu's Exercise ground button, clicked as a person's quick click.
            Click(window, 218, 414);
            Wait_For_Line(game, lines, "Scene 'Exercise' (13) loaded.");
            Thread.Sleep(5000);
            Click(window, 640, 300);
            Thread.Sleep(2000);

            Xdotool("key", "--window", window, "Escape");
            Thread.Sleep(1000);
            Click(window, 1015, 450);
            Thread.Sleep(1000);
            Click(window, 500, 420);
            if (!game.WaitForExit(Patience)) Assert.Fail("the game did not quit after its quit was confirmed");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        game.WaitForExit();
        string console = string.Join("\n", lines);
        output.WriteLine(console);
        Assert.True(game.ExitCode == 0, $"tankbattle exited with {game.ExitCode}:\n{console}");
        Assert.Contains("GAmeUIScript: quit to the desktop.", console);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("Exercise", json.RootElement.GetProperty("scene").GetString());
        var shots = json.RootElement.GetProperty("events").EnumerateArray()
            .Count(e => e.GetProperty("kind").GetString() == "fired" && e.GetProperty("tank").GetString() == "/Player_Tank");
        Assert.Equal(1, shots);
        Assert.Equal(0, json.RootElement.GetProperty("log").GetProperty("error").GetInt32());
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A press and release 5 ms apart at a point of the window: shorter than any frame the game draws.</summary>
    private static void Click(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(300);
        Xdotool("mousedown", "1");
        Thread.Sleep(5);
        Xdotool("mouseup", "1");
    }

    private static void Wait_For_Line(Process game, IEnumerable<string> lines, string line)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            if (lines.Any(l => l.Contains(line, StringComparison.Ordinal))) return;
            Thread.Sleep(200);
        }
        Assert.Fail($"the game never logged \"{line}\":\n{string.Join("\n", lines)}");
    }

    private static (int Code, string Output) Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, text);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, "");
        }
    }

    private void Skip(string why)
    {
        var text = $"window play test skipped: {why}.";
        output.WriteLine(text);
        throw SkipException.ForSkip(text);
    }
}
