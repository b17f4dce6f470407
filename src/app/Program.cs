/*
 * Hands the parsed command line to the command it names, or to the window game when it names none,
 * and exits with that command's result. A UsageException from parsing or from a command becomes
 * one error line and exit code 2.
 */
using Tankbattle.App;

try
{
    var cl = CommandLine.ForGame(args);
    if (cl.Has("help"))
    {
        Console.WriteLine(Usage.Text);
        return 0;
    }
    return cl.Command switch
    {
        null => WindowCommand.Run(cl),
        "simulate" => SimulateCommand.Run(cl),
        "check-content" => CheckContentCommand.Run(cl),
        "describe" => DescribeCommand.Run(cl),
        "format-content" => FormatContentCommand.Run(cl),
        "bench" => BenchCommand.Run(cl),
        "fuzz" => FuzzCommand.Run(cl),
        _ => throw new UsageException($"'{cl.Command}' is not a command."),
    };
}
catch (UsageException e)
{
    Console.Error.WriteLine($"tankbattle: {e.Message} (tankbattle --help lists the commands and their options)");
    return 2;
}
