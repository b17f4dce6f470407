using System.Runtime.InteropServices;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// Asks the X server whether a window with OpenGL can be had before the window library tries: the
/// library crashes instead of failing when it cannot reach the display. The probe's connection is
/// held until the window is open, because an X server that loses its last client resets itself
/// (a fresh virtual screen does) and refuses connections meanwhile, which is exactly when the window
/// library would connect.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private IntPtr display;

    private DisplayProbe(IntPtr display) => this.display = display;

    /// <summary>Why no window can be tried, or null.</summary>
    public string? WhyNot { get; private init; }

    public static DisplayProbe Open()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return new DisplayProbe(IntPtr.Zero);
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return Refused(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "the window needs an X display (DISPLAY is unset; Wayland alone is not enough)");
        }
        IntPtr display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library cannot open a window either.
            return Refused($"the X client library is missing ({e.Message})");
        }
        if (display == IntPtr.Zero) return Refused($"the X display '{x}' cannot be opened");
        var probe = new DisplayProbe(display);
        try
        {
            if (!GlxQueryExtension(display, out _, out _))
            {
                probe.Dispose();
                return Refused($"the X display '{x}' offers no OpenGL (GLX)");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            probe.Dispose();
            return Refused($"the OpenGL library is missing ({e.Message})");
        }
        return probe;
    }

    private static DisplayProbe Refused(string why) => new(IntPtr.Zero) { WhyNot = why };

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
