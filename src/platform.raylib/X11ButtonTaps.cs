using System.Runtime.InteropServices;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// Sees mouse clicks that begin and end between two frames. The drawing library keeps only whether
/// each button is down when it polls, so a click shorter than a frame (a quick tap of the button, a
/// test tool's click) would never reach the game. On X11 a second display connection listens to the
/// pointer's raw button events, which every client may read beside the window's own; a press and
/// release both seen since the last frame, while the library saw the button up, is such a click.
/// Elsewhere (no X display, no input extension) it sees nothing and the game reads held buttons only.
/// </summary>
public sealed unsafe class X11ButtonTaps : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;

    // XEvent is a union of 24 longs; the generic-event cookie and the raw event are read at their offsets.
    private const int XEventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawEventDetail = 56;

    /// <summary>The game's mouse buttons 0..2 as X numbers them: 1 left, 3 right, 2 middle.</summary>
    private static readonly int[] XButtonOf = { 1, 3, 2 };

    private nint display;
    private readonly int opcode;
    private readonly bool[] pending = new bool[3];
    private readonly bool[] clicked = new bool[3];

    private X11ButtonTaps(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A watcher on the X display of the environment, or null where there is none to watch.</summary>
    public static X11ButtonTaps? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint d = XOpenDisplay(0);
            if (d == 0) return null;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || !Select(d))
            {
                XCloseDisplay(d);
                return null;
            }
            return new X11ButtonTaps(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool Select(nint d)
    {
        // Raw events reach every client that asks for them on the root window, whoever grabs the pointer.
        int major = 2, minor = 2;
        if (XIQueryVersion(d, ref major, ref minor) != 0) return false;
        byte* mask = stackalloc byte[4];
        mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var m = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
        if (XISelectEvents(d, XDefaultRootWindow(d), &m, 1) != 0) return false;
        XFlush(d);
        return true;
    }

    /// <summary>
    /// Reads the raw button events that arrived since the last call; afterwards <see cref="Clicked"/>
    /// tells for each of the game's mouse buttons whether a whole click (press, then release) came in.
    /// </summary>
    public void Read()
    {
        Array.Clear(clicked);
        if (display == 0) return;
        byte* e = stackalloc byte[XEventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != opcode) continue;
            int type = *(int*)(e + CookieEvType);
            if (type != XI_RawButtonPress && type != XI_RawButtonRelease) continue;
            if (XGetEventData(display, e) == 0) continue;
            int button = Array.IndexOf(XButtonOf, *(int*)((byte*)*(nint*)(e + CookieData) + RawEventDetail));
            XFreeEventData(display, e);
            if (button < 0) continue;
            if (type == XI_RawButtonPress) pending[button] = true;
            else if (pending[button])
            {
                pending[button] = false;
                clicked[button] = true;
            }
        }
    }

    /// <summary>Whether a whole click of the game's mouse button (0 left, 1 right, 2 middle) came in at the last <see cref="Read"/>.</summary>
    public bool Clicked(int button) => clicked[button];

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* e);
    [DllImport(X11)] private static extern int XGetEventData(nint display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, byte* cookie);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
