using Tankbattle.Bench;

namespace Tankbattle.App;

/// <summary>`tankbattle bench [--only NAME]`: runs the benchmarks and prints their figures.</summary>
public static class BenchCommand
{
    public const string Usage = "tankbattle bench [--only NAME]";

    public static int Run(CommandLine cl)
    {
        var only = cl.Text("only");
        cl.RejectUnknown();
        var list = Benchmarks.All.Where(b => only == null || b.Name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
        if (list.Count == 0)
        {
            Console.Error.WriteLine(only == null ? "There are no benchmarks." : $"No benchmark matches '{only}'.");
            return only == null ? 0 : 2;
        }
        foreach (var b in list)
        {
            Console.WriteLine($"== {b.Name}");
            b.Run(Console.Out);
        }
        return 0;
    }
}
