/*
 * Writes a miniature game as JSON into a temporary folder and runs it on a headless host for the
 * setup tests. The constructor takes the setup scene's objects as text, or uses the default set,
 * and the static builders produce that text. Tests then call Open to load a scene at once or
 * RunUntilIn to wait for a change that the game makes itself, and read components through Find and
 * Spawn. Two static instances outlive any engine, so Dispose clears them, and each rig must be
 * disposed before the next one starts.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Setup;

/// <summary>
/// A small content folder with a battle and its setup scene named by the pattern, a loading scene, a
/// menu and one more scene; two templates "Alpha_Late" and "Bravo". The setup scene has one slot,
/// "Enemy_1" (a dropdown of Alpha, Bravo and an empty entry, an attack and a defence slider); the
/// battle has a spawning event for that slot, one for a slot the setup does not know, and a message.
/// </summary>
public sealed class SetupRig : IDisposable
{
    /// <summary>
    /// These names must match the entries in scenes.json below, and the "_00_Battle_Menu" and
    /// "_01_Battle" endings are what ties the two scenes together.
    /// </summary>
    public const string SetupScene = "Fixture_00_Battle_Menu";
    public const string BattleScene = "Fixture_01_Battle";

    private readonly string root = Path.Combine(Path.GetTempPath(), "setup-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The text is a comma-separated list of JSON objects without the enclosing brackets, which are
    /// added when setup.json is written.
    /// </summary>
    public SetupRig(string? setupObjects = null)
    {
        Write("scenes.json", """
            { "scenes": [
              { "index": 0, "name": "Menu", "file": "scenes/menu.json" },
              { "index": 1, "name": "Fixture_01_Battle", "file": "scenes/battle.json" },
              { "index": 2, "name": "Lonely_01_Battle", "file": "scenes/menu.json" },
              { "index": 30, "name": "LoadingLevel", "file": "scenes/loading.json" },
              { "index": 33, "name": "Fixture_00_Battle_Menu", "file": "scenes/setup.json" },
              { "index": 34, "name": "Orphan_00_Battle_Menu", "file": "scenes/setup.json" }
            ] }
            """);
        Write("templates/alpha.json", """{ "name": "Alpha_Late", "root": { "name": "Alpha_Late" } }""");
        Write("templates/bravo.json", """{ "name": "Bravo", "root": { "name": "Bravo" } }""");
        Write("scenes/menu.json", """{ "objects": [ { "name": "Menu_Root" } ] }""");
        Write("scenes/loading.json", """{ "objects": [ { "name": "Loading", "components": [ { "type": "Loading" } ] } ] }""");
        Write("scenes/setup.json", "{ \"objects\": [" + (setupObjects ?? DefaultSetupObjects) + "] }");
        // The trigger time of 9999 lies far beyond the ten seconds a wait can last, so the events
        // stay untriggered and the tests can read what was put in their fields.
        Write("scenes/battle.json", """
            { "objects": [
              { "name": "Spawn_Enemy_1", "components": [ { "type": "Event_Controller_CS", "Trigger_Time": 9999, "Event_Type": 0, "Key_Name": "Enemy_1", "Prefab_Object": "Alpha_Late", "Attack_Multiplier": 1, "Defence_Multiplier": 1 } ] },
              { "name": "Spawn_Reserve", "components": [ { "type": "Event_Controller_CS", "Trigger_Time": 9999, "Event_Type": 0, "Key_Name": "Reserve", "Prefab_Object": "Bravo", "Attack_Multiplier": 0.7, "Defence_Multiplier": 0.8 } ] },
              { "name": "Back_To_Setup", "components": [ { "type": "Image" }, { "type": "Button" }, { "type": "Scene_Open_CS", "Scene_Type": 2 } ] },
              { "name": "Restart", "components": [ { "type": "Image" }, { "type": "Button" }, { "type": "Scene_Open_CS", "Scene_Type": 1 } ] }
            ] }
            """);
        Host = new HeadlessHost(root);
        // The scene files name components by type, such as "Menu_Slider_CS", so the game's
        // assembly must be registered before the first scene is opened.
        Host.Engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        // A component left in the static by an earlier test would otherwise hand its choices to
        // this one.
        Menu_Dictionary_CS.Instance = null;
    }

    /// <summary>
    /// Type 0 feeds the attack multipliers and 1 the defence multipliers. The text reference is an
    /// absolute path, so the object must stay at the scene's root and its name must be unique
    /// there.
    /// </summary>
    public static string Slider(string name, string key, int type, float initial) => $$"""
        { "name": "{{name}}", "components": [ { "type": "Slider", "MinValue": 0, "MaxValue": 3 }, { "type": "Menu_Slider_CS", "Key_Name": "{{key}}", "Type": {{type}}, "Initial_Value": {{initial}}, "Value_Text": { "ref": "/{{name}}/Value", "component": "Text" } } ],
          "children": [ { "name": "Value", "components": [ { "type": "Text" } ] } ] }
        """;

    /// <summary>
    /// The null in the array is the empty choice at index 2, which makes 0 to 2 the valid defaults.
    /// </summary>
    public static string Dropdown(string name, string key, int defaultValue) => $$"""
        { "name": "{{name}}", "components": [ { "type": "Dropdown" }, { "type": "Menu_Dropdown_CS", "Key_Name": "{{key}}", "Prefabs_Array": ["Alpha_Late", "Bravo", null], "Default_Value": {{defaultValue}}, "Title_Text": { "ref": "/{{name}}/Title", "component": "Text" } } ],
          "children": [ { "name": "Title", "components": [ { "type": "Text" } ] } ] }
        """;

    public const string Choices = """{ "name": "Setup_Choices", "components": [ { "type": "Menu_Dictionary_CS", "Scene_Type": 1 } ] }""";

    /// <summary>
    /// Three objects in one string, to be joined with the others by commas. Start names no scene,
    /// since its battle follows from the setup scene's name, while Back names the menu outright.
    /// </summary>
    public const string Buttons = """
        { "name": "Start", "components": [ { "type": "Image" }, { "type": "Button" }, { "type": "Scene_Open_CS", "Scene_Type": 3 } ],
          "children": [ { "name": "Label", "components": [ { "type": "Text", "Value": "Start" } ] } ] },
        { "name": "Back", "components": [ { "type": "Image" }, { "type": "Button" }, { "type": "Scene_Open_CS", "Scene_Type": 0, "Scene_Name": "Menu" } ],
          "children": [ { "name": "Label", "components": [ { "type": "Text", "Value": "Back" } ] } ] },
        { "name": "Fade", "components": [ { "type": "Image" }, { "type": "Fade_Control_CS", "Fade_Time": 0.5 } ] }
        """;

    public static readonly string DefaultSetupObjects = string.Join(",", Choices, Dropdown("Enemy_1_Tank", "Enemy_1", 0),
        Slider("Enemy_1_Attack", "Enemy_1", 0, 1f), Slider("Enemy_1_Defence", "Enemy_1", 1, 1.5f), Buttons);

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>
    /// The null-forgiving marks check nothing: a wrong path throws a NullReferenceException here,
    /// and a missing component comes back as null and fails at the caller.
    /// </summary>
    public T Find<T>(string path) where T : Component => Engine.Find(path)!.GetComponent<T>()!;

    /// <summary>Loads a scene at once and runs its first frame.</summary>
    public void Open(string scene)
    {
        Engine.Scenes.LoadScene(scene);
        // LoadScene only queues the change; this call completes it, so the frame after it already
        // belongs to the new scene.
        Engine.Scenes.FinishPendingLoads();
        Host.Step();
    }

    /// <summary>Runs frames until the scene is active and its load finished (at most ten seconds of frames).</summary>
    public void RunUntilIn(string scene)
    {
        for (int i = 0; i < 500; i++)
        {
            // The step comes before the test, so a load requested just before the call gets its
            // frame. This matters for a restart, where the wanted name is already the active one.
            Host.Step();
            if (Engine.Scenes.ActiveSceneName == scene && !Engine.Scenes.IsActivating) return;
        }
        // Throwing names the scene where the run got stuck, instead of letting later lookups fail
        // for no visible reason.
        throw new InvalidOperationException($"'{scene}' never opened; the active scene is '{Engine.Scenes.ActiveSceneName}'.");
    }

    public Event_Controller_CS Spawn(string name) => Find<Event_Controller_CS>(name);

    private void Write(string path, string text)
    {
        var full = Path.Combine(root, path);
        // The paths contain subfolders such as "scenes" and "templates", and WriteAllText does not
        // create them.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Menu_Dictionary_CS.Instance = null;
        Fade_Control_CS.Instance = null;
        // The host goes before the folder, since its engine works on the content there.
        Host.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
