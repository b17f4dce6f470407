using System.Diagnostics;

namespace Tankbattle.Platform;

/// <summary>Quit, external links, screen capture and the screen size.</summary>
public sealed class ApplicationServices
{
    private readonly Engine engine;

    internal ApplicationServices(Engine engine) => this.engine = engine;

    /// <summary>Set when the game asked to quit; the loop ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Screen size in pixels; the headless backend reports a virtual 1280×720 screen.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Whether the window fills the screen; the desktop backend follows it, and F11 flips it.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Writes a PNG of the next drawn frame; set by the window backend.</summary>
    public Action<string>? CaptureHandler { get; set; }

    /// <summary>Opens a link in the desktop's browser; set by the desktop backend, absent headless.</summary>
    public Action<Uri>? OpenUrlHandler { get; set; }

    public void Quit()
    {
        QuitRequested = true;
        engine.Log.Information("Quit requested.");
    }

    /// <summary>
    /// Opens an http or https link through the desktop's handler; anything else is refused. False when
    /// the link was refused or there is no opener here, or the desktop's opener could not be started:
    /// that is one warning line, not a crash, and the caller can show the player the link instead.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebLink(url, out var uri))
        {
            engine.Log.Warning($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        if (OpenUrlHandler == null)
        {
            engine.Log.Information($"Open link (no desktop here): {uri.AbsoluteUri}");
            return false;
        }
        try
        {
            OpenUrlHandler(uri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Could not open {uri.AbsoluteUri}: the desktop has no opener for links ({e.Message}).");
            return false;
        }
    }

    /// <summary>Whether a text is an absolute http or https link, the only kind the game opens.</summary>
    public static bool IsWebLink(string url, out Uri uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The standard desktop handler: the platform's opener, started without a shell.</summary>
    public static void OpenWithDesktop(Uri uri)
    {
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("explorer.exe")
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        psi.UseShellExecute = false;
        psi.ArgumentList.Add(uri.AbsoluteUri);
        using var _ = Process.Start(psi);
    }

    public void CaptureScreenshot(string file)
    {
        if (CaptureHandler == null)
        {
            engine.Log.Information($"Screen capture to '{file}' skipped: nothing is drawn headless.");
            return;
        }
        CaptureHandler(file);
    }
}
