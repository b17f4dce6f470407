/*
 * Turns the content checker's error list into console output and an exit status: 0 for none, 1 for
 * content errors, 2 for a path that does not exist.
 */
using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>`tankbattle check-content [PATH]`: checks every content file (or those under PATH); exit 1 on any fault.</summary>
public static class CheckContentCommand
{
    public const string Usage = "tankbattle check-content [PATH]";

    public static int Run(CommandLine cl)
    {
        // This command reads no options itself, so one that nothing has asked for by now is
        // refused.
        cl.RejectUnknown();
        if (cl.Positional != null && string.IsNullOrWhiteSpace(cl.Positional)) throw new UsageException("check-content takes a file or folder, not an empty text.");
        var target = cl.Positional == null ? null : Path.GetFullPath(cl.Positional);
        if (target != null && !File.Exists(target) && !Directory.Exists(target))
        {
            Console.Error.WriteLine($"'{target}' is neither a file nor a folder.");
            return 2;
        }
        // Null lets the engine choose its content root, which becomes the target below; a given
        // path determines the root instead.
        using var engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(
            Path.Combine(Path.GetTempPath(), "tankbattle-check"), 1, false, "none", Headless: true, LogToConsole: false,
            ContentRoot: target == null ? null : GameBootstrap.ContentRootOf(target), KeepsProgress: false));
        target ??= engine.Content.Root;
        var errors = engine.Content.Check(target);
        foreach (var e in errors) Console.Error.WriteLine(e);
        Console.WriteLine(errors.Count == 0 ? $"Content is valid: {target}" : $"{errors.Count} content error(s) in {target}");
        // ContentFuzzer takes 0 as accepted and anything outside 0 to 2 as a crash.
        return errors.Count == 0 ? 0 : 1;
    }
}
