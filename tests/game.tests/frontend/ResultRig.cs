using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>
/// A small content folder of battle levels at chosen scene indices, each with a scene controller, a
/// level reward and the shipped "Battle_Result" template, plus an empty menu and loading scene, so
/// the result panels' flow runs without a battle.
/// </summary>
public sealed class ResultRig : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tankbattle-result-" + Guid.NewGuid().ToString("N"));

    public ResultRig(params int[] levels)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.Copy(Path.Combine(ContentLibrary.FindDefaultRoot(), "templates", "battle_result.json"), Path.Combine(root, "templates", "battle_result.json"));
        var entries = new List<string> { Entry(0, "Menu", "empty"), Entry(30, "LoadingLevel", "empty") };
        File.WriteAllText(Path.Combine(root, "scenes", "empty.json"), """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "level.json"), Level);
        foreach (int i in levels) entries.Add(Entry(i, $"Level_{i}", "level"));
        File.WriteAllText(Path.Combine(root, "scenes.json"), $$"""{ "scenes": [ {{string.Join(", ", entries)}} ] }""");
        Host = new HeadlessHost(root);
        Host.Engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Preferences Prefs => Engine.Preferences;

    public GAmeUIScript UI => Engine.FindObjectOfType<GAmeUIScript>()!;

    /// <summary>An object under the result template, found whether it is shown or not.</summary>
    public GameObject Part(string path) => Engine.Find("/Battle_Result")!.Transform.Find(path)!.GameObject;

    public bool Shown(string path) => Part(path).ActiveInHierarchy;

    /// <summary>Opens a scene of the folder's list and runs its first frame.</summary>
    public void Open(int index)
    {
        Engine.Scenes.LoadScene(index);
        Engine.Scenes.FinishPendingLoads();
        Host.Step();
    }

    /// <summary>Switches a canvas on as the battle does, and runs a frame.</summary>
    public void Enable(string canvas)
    {
        Part(canvas).GetComponent<Canvas>()!.Enabled = true;
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    private static string Entry(int index, string name, string file) => $$"""{ "index": {{index}}, "name": "{{name}}", "file": "scenes/{{file}}.json" }""";

    private const string Level = """
        { "objects": [
          { "name": "Game_Controller", "components": [
            { "type": "Game_Controller_CS", "Pause_Canvas": { "ref": "/Battle_Result/Pause_Canvas", "component": "Canvas" } } ] },
          { "name": "Reward", "components": [ { "type": "LevelReward" } ] },
          { "name": "Enemy_A" },
          { "name": "Enemy_B", "active": false },
          { "template": "Battle_Result", "name": "Battle_Result",
            "components": { "GAmeUIScript": { "Enemies": [ { "ref": "/Enemy_A" }, { "ref": "/Enemy_B" } ] } } }
        ] }
        """;
}
