namespace Tankbattle.App;

/// <summary>`tankbattle [--scene NAME|INDEX] [--frames N --screenshot FILE]`: plays the game in a window.</summary>
public static class WindowCommand
{
    public const string Usage =
        "tankbattle [--scene NAME|INDEX] [--fullscreen] [--frames N --screenshot FILE] [--data-dir DIR] [--adverts offline|none] [--verbose]";

    public static int Run(CommandLine cl)
    {
        cl.Text("scene");
        cl.Text("frames");
        cl.Text("screenshot");
        cl.Text("data-dir");
        cl.Text("adverts");
        cl.Has("fullscreen");
        cl.Has("verbose");
        cl.RejectUnknown();
        Console.Error.WriteLine("The desktop window is not part of this build yet; use 'tankbattle simulate'.");
        return 1;
    }
}
