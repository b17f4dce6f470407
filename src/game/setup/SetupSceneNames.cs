/// <summary>
/// How a battle scene and its setup scene name each other: the setup scene is the battle scene's
/// name with "_00_" for "_01_" and "_Menu" appended.
/// </summary>
public static class SetupSceneNames
{
    /// <summary>The battle scene a setup scene leads to: every "_Menu" removed and every "_00_" made "_01_".</summary>
    public static string Battle_Of(string setupScene) => setupScene.Replace("_Menu", "", StringComparison.Ordinal).Replace("_00_", "_01_", StringComparison.Ordinal);

    /// <summary>The setup scene of a battle scene.</summary>
    public static string Setup_Of(string battleScene) => (battleScene + "_Menu").Replace("_01_", "_00_", StringComparison.Ordinal);
}
