namespace Tankbattle.App;

/// <summary>A file a command writes when its run ends (a report, a screenshot), checked before the run starts.</summary>
public static class OutputFile
{
    /// <summary>
    /// Makes the file's folder and writes a byte to the file now (a newline at its end, which the
    /// file written later replaces): a path that opens but takes no write, such as a file of the
    /// kernel's or a full disk, is a bad argument found before the run, not after it.
    /// </summary>
    public static void Check(string option, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new UsageException($"--{option} '{path}' is a folder, not a file.");
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool existed = File.Exists(full);
            using (var probe = new FileStream(full, FileMode.Append, FileAccess.Write))
            {
                probe.Write("\n"u8);
                probe.Flush();
            }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--{option} '{path}' cannot be written: {e.Message}");
        }
    }
}
