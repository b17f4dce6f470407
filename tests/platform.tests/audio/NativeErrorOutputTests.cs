/*
 * Sends standard error to a temporary file and checks that text native code writes inside
 * NativeErrorOutput.Muted is lost, while text before and after it arrives.
 */
using System.Runtime.InteropServices;
using Tankbattle.Platform.Raylib;

namespace Tankbattle.Platform.Tests;

public class NativeErrorOutputTests
{
    /// <summary>
    /// Calling libc writes straight to the descriptor, as a native library would, without passing
    /// through Console.Error.
    /// </summary>
    [DllImport("libc.so.6", EntryPoint = "write")]
    private static extern nint Write(int fd, byte[] text, nint count);

    private static void Native(string text)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(text);
        Write(2, bytes, bytes.Length);
    }

    [Fact]
    public void What_native_code_prints_while_muted_is_dropped_and_the_output_comes_back_after()
    {
        // On other systems the test passes without checking anything, since libc.so.6 belongs to
        // Linux.
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(Path.GetTempPath(), "stderr-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            using (NativeErrorOutput.RedirectTo(file))
            {
                Native("before;");
                NativeErrorOutput.Muted(() => Native("ALSA lib pcm.c: Unknown PCM default;"));
                Native("after;");
            }
            Assert.Equal("before;after;", File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
