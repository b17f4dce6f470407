using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>`tankbattle check-content [PATH]`: checks every content file (or those under PATH); exit 1 on any fault.</summary>
public static class CheckContentCommand
{
    public const string Usage = "tankbattle check-content [PATH]";

    public static int Run(CommandLine cl)
    {
        cl.RejectUnknown();
        using var engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(
            Path.Combine(Path.GetTempPath(), "tankbattle-check"), 1, false, "none", Headless: true, LogToConsole: false));
        var target = cl.Positional == null ? engine.Content.Root : Path.GetFullPath(cl.Positional);
        if (!File.Exists(target) && !Directory.Exists(target))
        {
            Console.Error.WriteLine($"'{target}' is neither a file nor a folder.");
            return 2;
        }
        var errors = engine.Content.Check(target);
        foreach (var e in errors) Console.Error.WriteLine(e);
        Console.WriteLine(errors.Count == 0 ? $"Content is valid: {target}" : $"{errors.Count} content error(s) in {target}");
        return errors.Count == 0 ? 0 : 1;
    }
}
