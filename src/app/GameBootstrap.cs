using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>Builds an engine that knows the game: its component types, generators, input settings, logs and adverts.</summary>
public static class GameBootstrap
{
    public const string AdvertPreference = "Adverts";

    public sealed record Settings(string? DataDirectory, ulong Seed, bool Verbose, string? Adverts, bool Headless, bool LogToConsole = true,
        string? ContentRoot = null);

    public static Engine CreateEngine(Settings settings)
    {
        var sinks = new List<ILogSink>();
        if (settings.LogToConsole) sinks.Add(new ConsoleLogSink(settings.Verbose ? LogLevel.Information : LogLevel.Warning));
        // Without --data-dir, a headless command works in a throwaway folder the engine removes at the end.
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = settings.DataDirectory == null ? null : Path.GetFullPath(settings.DataDirectory),
            ContentRoot = settings.ContentRoot ?? ContentLibrary.FindDefaultRoot(),
            Seed = settings.Seed,
            Headless = settings.Headless,
            OwnedSinks = sinks,
        });
        sinks.Add(new RollingFileLogSink(Path.Combine(engine.DataDirectory, "logs")));
        foreach (var s in sinks) engine.Log.AddSink(s);
        engine.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        engine.Content.TreeChecks.Add(TankRoot.Nested_Root_Fault);
        Tankbattle.Authoring.AuthoringContent.Register(engine.Content);
        engine.Content.LoadInputSettings();
        engine.Adverts = ChooseAdverts(engine, settings.Adverts);
        return engine;
    }

    /// <summary>The command-line choice wins, then the preference; the offline house provider is the default.</summary>
    private static IAdvertProvider ChooseAdverts(Engine engine, string? option)
    {
        var choice = option ?? engine.Preferences.GetString(AdvertPreference, "offline");
        switch (choice)
        {
            case "offline":
                return new OfflineAdvertProvider(engine);
            case "none":
                return new NeverAdvertProvider();
            default:
                if (option != null) throw new UsageException($"--adverts must be 'offline' or 'none', not '{option}'.");
                engine.Log.Warning($"Preference '{AdvertPreference}' has the unknown value '{choice}'; the offline adverts are used.");
                return new OfflineAdvertProvider(engine);
        }
    }

    /// <summary>Queues a scene given as a name, a scene-list index or the path of a scene file; false when it cannot be found.</summary>
    /// <summary>Every scene loaded from now on hands the player's tank to the computer's brain.</summary>
    public static void Autoplay(Engine engine) => engine.Scenes.SceneLoaded += _ => AI_Autoplay.Hand_Over(engine);

    public static bool QueueScene(Engine engine, string scene)
    {
        if (int.TryParse(scene, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index))
        {
            if (engine.Content.Scenes.ByIndex(index) == null)
            {
                engine.Log.Error($"Scene index {index} is not in the scene list.");
                return false;
            }
            engine.Scenes.LoadScene(index);
            return true;
        }
        if (engine.Content.Scenes.ByName(scene) != null)
        {
            engine.Scenes.LoadScene(scene);
            return true;
        }
        if (scene.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || File.Exists(scene))
        {
            if (!File.Exists(scene))
            {
                engine.Log.Error($"Scene file '{scene}' does not exist.");
                return false;
            }
            engine.Scenes.LoadSceneFile(scene);
            return true;
        }
        engine.Log.Error($"Scene '{scene}' is neither a scene name, a scene index nor a scene file.");
        return false;
    }
}
