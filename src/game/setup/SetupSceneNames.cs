using Tankbattle.Platform;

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

    /// <summary>The scene to open for a scene of the list: a battle scene's setup scene when the game has one, else the scene itself.</summary>
    public static int Entry_Of(SceneList list, int sceneIndex)
    {
        var battle = list.ByIndex(sceneIndex);
        if (battle != null && battle.Name.Contains("_01_", StringComparison.Ordinal) && list.ByName(Setup_Of(battle.Name)) is { } setup)
            return setup.Index;
        return sceneIndex;
    }
}
