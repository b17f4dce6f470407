/*
 * Joins the usage lines of the commands into one help text, taking each from its command's own
 * class, so an option is documented there and not here.
 */
namespace Tankbattle.App;

/// <summary>The command-line summary printed on --help and on a bad argument.</summary>
public static class Usage
{
    public static string Text =>
        "Usage:\n" +
        "  " + WindowCommand.Usage + "\n" +
        "  " + SimulateCommand.Usage + "\n" +
        "  " + CheckContentCommand.Usage + "\n" +
        "  " + DescribeCommand.Usage + "\n" +
        "  " + FormatContentCommand.Usage + "\n" +
        "  " + BenchCommand.Usage + "\n" +
        "  " + FuzzCommand.Usage + "\n" +
        "Preferences and logs go to --data-dir DIR, else $TANKBATTLE_DATA_DIR, else the user's data folder.";
}
