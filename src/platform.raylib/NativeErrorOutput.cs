using System.Runtime.InteropServices;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// Silences what native libraries print straight to the process's standard error while a call runs.
/// The Linux sound stack prints dozens of lines when there is no sound card, and the game says so
/// itself in one line. Elsewhere the call simply runs.
/// </summary>
internal static partial class NativeErrorOutput
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;
    private const int Create = 0x40;
    private const int Append = 0x400;

    public static void Muted(Action call)
    {
        using (RedirectTo("/dev/null")) call();
    }

    /// <summary>Sends standard error to a file (appending) until the result is disposed.</summary>
    internal static IDisposable RedirectTo(string path)
    {
        if (!OperatingSystem.IsLinux()) return new Restore(-1);
        try
        {
            int saved = Dup(StandardError);
            if (saved < 0) return new Restore(-1);
            int sink = Open(path, WriteOnly | Create | Append, 0x1A4);
            if (sink < 0)
            {
                Close(saved);
                return new Restore(-1);
            }
            Dup2(sink, StandardError);
            Close(sink);
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's calls the output stays as it is.
            return new Restore(-1);
        }
    }

    private sealed class Restore(int saved) : IDisposable
    {
        private int saved = saved;

        public void Dispose()
        {
            if (saved < 0) return;
            Dup2(saved, StandardError);
            Close(saved);
            saved = -1;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);
}
