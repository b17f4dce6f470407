namespace Tankbattle.Platform;

/// <summary>Where the game keeps the player's preferences and logs.</summary>
public static class DataDirectories
{
    public const string EnvironmentVariable = "TANKBATTLE_DATA_DIR";

    /// <summary>TANKBATTLE_DATA_DIR when set, else "tankbattle" in the user's local application data folder.</summary>
    public static string Default()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir)) baseDir = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(baseDir, "tankbattle");
    }
}
