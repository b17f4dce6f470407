namespace Tankbattle.Platform;

/// <summary>A scene being loaded over several frames.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, int index) => (SceneName, SceneIndex) = (name, index);

    public string SceneName { get; }

    public int SceneIndex { get; }

    /// <summary>Share of the loading work done, 0 to 1.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
}
