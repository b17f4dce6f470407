using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>Builds an engine that knows the game: its component types, generators, input settings, logs and adverts.</summary>
public static class GameBootstrap
{
    public const string AdvertPreference = "Adverts";

    /// <param name="Capture">A sink that must see every line from the start, the input settings' faults included.</param>
    /// <param name="KeepsProgress">The run plays the game and writes the player's progress, so a data folder that takes no writes is told at once.</param>
    public sealed record Settings(string? DataDirectory, ulong Seed, bool Verbose, string? Adverts, bool Headless, bool LogToConsole = true,
        string? ContentRoot = null, ILogSink? Capture = null, bool KeepsProgress = true);

    /// <summary>
    /// The folder preferences and logs go to, created if need be; a folder that cannot be used is a
    /// bad argument, found before anything runs. Null for a headless run given no folder: the engine
    /// then works in a throwaway folder it removes at the end.
    /// </summary>
    public static string? UsableDataDirectory(string? option, bool headless)
    {
        bool fromEnvironment = Environment.GetEnvironmentVariable(DataDirectories.EnvironmentVariable) is { Length: > 0 };
        if (option == null && headless && !fromEnvironment) return null;
        string where = option != null ? "--data-dir" : fromEnvironment ? DataDirectories.EnvironmentVariable : "the data folder";
        if (option != null && string.IsNullOrWhiteSpace(option)) throw new UsageException("--data-dir needs a folder, not an empty text.");
        string dir;
        try
        {
            dir = Path.GetFullPath(option ?? DataDirectories.For(headless, out _));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{where} '{option}' is not a usable path: {e.Message}");
        }
        if (File.Exists(dir)) throw new UsageException($"{where} '{dir}' is a file, not a folder.");
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{where} '{dir}' cannot be created: {e.Message}");
        }
        return dir;
    }

    public static Engine CreateEngine(Settings settings)
    {
        var dataDir = UsableDataDirectory(settings.DataDirectory, settings.Headless);
        var sinks = new List<ILogSink>();
        if (settings.LogToConsole) sinks.Add(new ConsoleLogSink(settings.Verbose ? LogLevel.Information : LogLevel.Warning));
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDir,
            ContentRoot = settings.ContentRoot ?? ContentLibrary.FindDefaultRoot(),
            Seed = settings.Seed,
            Headless = settings.Headless,
            OwnedSinks = sinks,
        });
        sinks.Add(new RollingFileLogSink(Path.Combine(engine.DataDirectory, "logs")));
        foreach (var s in sinks) engine.Log.AddSink(s);
        if (settings.Capture != null) engine.Log.AddSink(settings.Capture);
        Tankbattle.Authoring.GameContent.Configure(engine.Content);
        if (settings.KeepsProgress)
        {
            SavingNotice.Watch(engine);
            engine.Preferences.CheckSaving();
        }
        engine.Adverts = ChooseAdverts(engine, settings.Adverts);
        StartAdsTimer.StartWithGame(engine);
        PlayerSettings.Apply(engine);
        // Made now, the journal records the load of the first scene too.
        GameJournal.Of(engine);
        return engine;
    }

    /// <summary>An input script played as the device, its clicks finding their buttons on this engine's screen.</summary>
    public static ScriptedInputDevice ScriptDevice(Engine engine, InputScript script) => new(script, engine.Log)
    {
        ClickTarget = path => engine.Interface.TryGetScreenPoint(path, out var point) ? point : null,
    };

    /// <summary>The content folder a path belongs to: the nearest folder at or above it holding the scene list.</summary>
    public static string? ContentRootOf(string path)
    {
        for (var dir = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path).Directory; dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SceneList.FileName))) return dir.FullName;
        }
        return null;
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

    /// <summary>Every scene loaded from now on hands the player's tank to the computer's brain, played with a profile.</summary>
    public static void Autoplay(Engine engine, AI_Profile profile = AI_Profile.Full) =>
        engine.Scenes.SceneLoaded += _ => AI_Autoplay.Hand_Over(engine, profile);

    /// <summary>The profile --autoplay asks for (the full brain when it stands alone), or null without --autoplay.</summary>
    public static AI_Profile? AutoplayProfile(CommandLine cl)
    {
        if (!cl.Has("autoplay")) return null;
        var name = cl.Text("autoplay");
        if (name == null) return AI_Profile.Full;
        if (AI_Autoplay.Try_Parse_Profile(name, out var profile)) return profile;
        throw new UsageException($"--autoplay takes {AI_Autoplay.Profile_Names} (or nothing, for the full brain), not '{name}'.");
    }

    /// <summary>Queues a scene given as a name, a scene-list index or the path of a scene file; false when it cannot be found.</summary>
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
