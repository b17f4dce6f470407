namespace Tankbattle.Platform;

/// <summary>Where the game keeps the player's preferences and logs, and where headless runs keep theirs.</summary>
public static class DataDirectories
{
    public const string EnvironmentVariable = "TANKBATTLE_DATA_DIR";

    /// <summary>
    /// TANKBATTLE_DATA_DIR when set; else, for a window, "tankbattle" in the user's local application
    /// data folder, and for a headless run (tests, tools) a fresh folder under the temporary folder,
    /// so that it never reads or writes the player's own preferences. <paramref name="throwaway"/>
    /// tells which.
    /// </summary>
    public static string For(bool headless, out bool throwaway)
    {
        throwaway = false;
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        if (headless)
        {
            throwaway = true;
            return System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tankbattle-" + Guid.NewGuid().ToString("N"));
        }
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir)) baseDir = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(baseDir, "tankbattle");
    }

    /// <summary>Deletes a throwaway folder; one that cannot be deleted is left behind.</summary>
    public static void Remove(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
