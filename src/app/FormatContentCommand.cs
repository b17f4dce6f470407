using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>
/// `tankbattle format-content [PATH] [--check]`: writes every content file under PATH (the shipped
/// content by default) in the one canonical layout; with --check it writes nothing and exits 1
/// when a file is not in it (CI runs that on the shipped content). A file that cannot be read or
/// parsed is reported and left as it is.
/// </summary>
public static class FormatContentCommand
{
    public const string Usage = "tankbattle format-content [PATH] [--check]";

    public static int Run(CommandLine cl)
    {
        bool check = cl.Has("check");
        cl.RejectUnknown();
        if (cl.Positional != null && string.IsNullOrWhiteSpace(cl.Positional)) throw new UsageException("format-content takes a file or folder, not an empty text.");
        var target = Path.GetFullPath(cl.Positional ?? ContentLibrary.FindDefaultRoot());
        var faults = new List<ContentError>();
        List<string> files = File.Exists(target) ? new List<string> { target }
            : Directory.Exists(target) ? ContentFiles.Under(target, faults)
            : throw new UsageException($"'{target}' is neither a file nor a folder.");
        int changed = 0;
        foreach (var file in files)
        {
            try
            {
                if (check)
                {
                    if (ContentFormat.IsCanonical(file, out _)) continue;
                    Console.Error.WriteLine($"{file}: is not in the canonical layout (tankbattle format-content writes it so).");
                    changed++;
                }
                else if (ContentFormat.Rewrite(file))
                {
                    Console.WriteLine($"formatted {file}");
                    changed++;
                }
            }
            catch (ContentException e)
            {
                faults.AddRange(e.Errors);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                faults.Add(new ContentError(file, "$", $"cannot be written: {e.Message}"));
            }
        }
        foreach (var f in faults) Console.Error.WriteLine(f);
        Console.WriteLine(check
            ? $"{files.Count - changed - faults.Count} of {files.Count} file(s) in the canonical layout, {changed} not, {faults.Count} fault(s): {target}"
            : $"{changed} of {files.Count} file(s) rewritten, {faults.Count} fault(s): {target}");
        return faults.Count > 0 || (check && changed > 0) ? 1 : 0;
    }
}
