/*
 * Runs the built game as a child process and judges the screenshot it leaves behind. The test
 * works out from the environment whether a window can open, has RunGame start the app with a
 * temporary folder as data directory and home of the picture, decodes that picture with the nested
 * Png record, then measures its colours. Skip ends the test by throwing, so nothing after a call
 * to it runs. An assertion on the CI flag stands before both calls, which turns a skip into a
 * failure there.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tankbattle.Game.Tests;

/// <summary>
/// Starts the real game in a window on the showroom scene, captures frame 60 and checks that the
/// picture shows a drawn 3D scene. Without a display the test is skipped with a message, except in
/// CI, where a window must open.
/// </summary>
[Trait(Tier.Key, Tier.Second)]
public class WindowSmokeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Searched for in the game's stderr with an ordinal match. If the game words its message
    /// differently, a missing window is reported as a failed run instead of a skip.
    /// </summary>
    private const string NoWindow = "could not open a window";

    [SkippableFact]
    public void The_game_opens_a_window_and_draws_the_showroom()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                       !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // Windows and macOS open windows without these two variables, so their absence proves
        // nothing there; on those systems only the game's own error output can lead to a skip.
        if (!display && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            Assert.False(ci, "CI must run the window smoke test under a virtual screen, but neither DISPLAY nor WAYLAND_DISPLAY is set.");
            Skip("no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run to include it");
        }

        // The GUID keeps runs at the same time apart and guarantees that a screenshot found later
        // comes from this run.
        var dir = Path.Combine(Path.GetTempPath(), "tankbattle-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "showroom.png");
            var (code, stdout, stderr) = RunGame(dir, png);
            // Both conditions are needed: a failure with any other message must fall through to
            // the exit code assertion and fail the test.
            if (code != 0 && stderr.Contains(NoWindow, StringComparison.Ordinal))
            {
                Assert.False(ci, $"CI could not open a window: {stderr}");
                Skip($"the game could not open a window here: {stderr.Trim().TrimEnd('.')}");
            }
            Assert.True(code == 0, $"tankbattle exited with {code}.\nstdout:\n{stdout}\nstderr:\n{stderr}");
            Assert.True(File.Exists(png), $"no screenshot was written.\nstderr:\n{stderr}");

            var image = Png.Decode(File.ReadAllBytes(png));
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var counts = new Dictionary<int, int>();
            for (int i = 0; i < image.Width * image.Height; i++)
            {
                // Packs the three bytes into one dictionary key, so (1, 2, 3) becomes 0x010203.
                // The shifts bind tighter than the ors, and different colours never share a key.
                int rgb = image.Pixels[3 * i] << 16 | image.Pixels[3 * i + 1] << 8 | image.Pixels[3 * i + 2];
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
            }
            int commonest = counts.Values.Max();
            output.WriteLine($"{counts.Count} distinct colours; the commonest covers {100.0 * commonest / (image.Width * image.Height):0.0}% of the picture.");
            Assert.True(counts.Count >= 2000, $"only {counts.Count} distinct colours: that is no lit 3D scene");
            // At 1280 x 720 there are 921600 pixels, so the commonest colour must cover fewer than
            // 230400 of them.
            Assert.True(commonest < image.Width * image.Height / 4, "one colour covers a quarter of the picture: the scene was not drawn");
            // A sky above and ground below: the top and bottom bands differ clearly.
            Assert.True(BandDifference(image, 0, 60, image.Height - 60, image.Height) > 40, "the top and bottom of the picture look alike");
        }
        finally
        {
            try
            {
                // Runs after failures and skips too. An IOException here is swallowed so that a
                // leftover folder does not replace the test's real result.
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Skip(string why)
    {
        var text = $"window smoke test skipped: {why}.";
        output.WriteLine(text);
        throw SkipException.ForSkip(text);
    }

    private static (int Code, string Stdout, string Stderr) RunGame(string dataDir, string png)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "tankbattle.dll");
        Assert.True(File.Exists(app), $"{app} is missing: the tests are built without the app next to them");
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on; using it starts
        // the game on the same one. Otherwise dotnet is looked up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { app, "--scene", "Exercise", "--frames", "60", "--screenshot", png, "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs. Waiting first could deadlock: a child that
        // fills a pipe blocks on its write and never exits.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A guard against a hung window, not a measure of speed.
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish 60 frames within three minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Averages each channel over two bands of rows and adds up the three absolute differences,
    /// giving 0 to 765. Means of (100, 150, 200) and (90, 120, 190) give 10 + 30 + 10 = 50. The end
    /// rows are exclusive, and a band must hold at least one row, or the mean is NaN.
    /// </summary>
    private static double BandDifference(Png image, int top0, int top1, int bottom0, int bottom1)
    {
        double[] Mean(int y0, int y1)
        {
            var m = new double[3];
            for (int y = y0; y < y1; y++)
                for (int x = 0; x < image.Width; x++)
                    for (int c = 0; c < 3; c++) m[c] += image.Pixels[3 * (y * image.Width + x) + c];
            for (int c = 0; c < 3; c++) m[c] /= (y1 - y0) * image.Width;
            return m;
        }
        var a = Mean(top0, top1);
        var b = Mean(bottom0, bottom1);
        return Math.Abs(a[0] - b[0]) + Math.Abs(a[1] - b[1]) + Math.Abs(a[2] - b[2]);
    }

    /// <summary>A decoder for the 8-bit RGB and RGBA PNG files the game writes; pixels come out as RGB.</summary>
    private sealed record Png(int Width, int Height, byte[] Pixels)
    {
        /// <summary>
        /// Joins the IDAT chunks, inflates them as one zlib stream, undoes the row filters from top
        /// to bottom and drops any alpha. Files outside the supported formats fail an assertion or
        /// throw, so the picture checks never see wrongly decoded pixels.
        /// </summary>
        public static Png Decode(byte[] file)
        {
            byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
            Assert.True(file.AsSpan(0, 8).SequenceEqual(signature), "not a PNG file");
            int width = 0, height = 0, channels = 0;
            using var idat = new MemoryStream();
            for (int at = 8; at + 8 <= file.Length;)
            {
                int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
                var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
                var data = file.AsSpan(at + 8, length);
                if (type == "IHDR")
                {
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Bit depth 8 makes one sample exactly one byte, which all the index sums
                    // below rely on.
                    Assert.Equal(8, data[8]);
                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"colour type {data[9]} is not RGB or RGBA"),
                    };
                    // Interlace method 0: the rows are stored once, from top to bottom, as the
                    // loop below expects.
                    Assert.Equal(0, data[12]);
                }
                else if (type == "IDAT") idat.Write(data);
                else if (type == "IEND") break;
                // Steps over the length, type and checksum fields, four bytes each, plus the data.
                // A 13-byte IHDR at offset 8 leads to the next chunk at 33.
                at += 12 + length;
            }
            Assert.True(width > 0 && height > 0, "the PNG has no header");
            // Writing left the position at the end; without the rewind the decompressor would find
            // nothing to read.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            var bytes = raw.ToArray();
            int stride = width * channels;
            // Each row carries one filter byte ahead of its samples. A 1280 x 720 RGB picture has
            // a stride of 3840 and so needs 720 * 3841 = 2765520 bytes.
            Assert.Equal(height * (stride + 1), bytes.Length);
            var rows = new byte[height * stride];
            for (int y = 0; y < height; y++)
            {
                int filter = bytes[y * (stride + 1)];
                for (int x = 0; x < stride; x++)
                {
                    int v = bytes[y * (stride + 1) + 1 + x];
                    // Filters refer to bytes already restored, hence the reads from rows and not
                    // from bytes. Left means the same channel one pixel back, and neighbours
                    // outside the picture count as 0.
                    int left = x >= channels ? rows[y * stride + x - channels] : 0;
                    int up = y > 0 ? rows[(y - 1) * stride + x] : 0;
                    int upLeft = x >= channels && y > 0 ? rows[(y - 1) * stride + x - channels] : 0;
                    // The cast keeps the low eight bits, as PNG filters work modulo 256: v = 200
                    // with left = 100 gives 300, stored as 44.
                    rows[y * stride + x] = (byte)(filter switch
                    {
                        0 => v,
                        1 => v + left,
                        2 => v + up,
                        3 => v + (left + up) / 2,
                        4 => v + Paeth(left, up, upLeft),
                        _ => throw new InvalidDataException($"row {y} has the unknown filter {filter}"),
                    });
                }
            }
            var rgb = new byte[width * height * 3];
            for (int i = 0; i < width * height; i++)
                for (int c = 0; c < 3; c++) rgb[3 * i + c] = rows[i * channels + c];
            return new Png(width, height, rgb);
        }

        /// <summary>
        /// Returns the neighbour closest to a + b - c, with ties going to left, then up, then upper
        /// left; this order must match the encoder's. For 10, 20 and 15 the estimate is 15, so c
        /// wins.
        /// </summary>
        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
