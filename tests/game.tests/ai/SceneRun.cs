using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>A scene of the game loaded headless, stepped at 50 frames a second, its log captured.</summary>
public sealed class SceneRun : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tankbattle-scene-" + Guid.NewGuid().ToString("N"));
    private readonly int storedInputType = General_Settings_CS.Input_Type;

    public SceneRun(string scene, ulong seed = 1, bool autoplay = false, AI_Profile profile = AI_Profile.Full)
    {
        Engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(dataDirectory, seed, false, "none", Headless: true, LogToConsole: false));
        Engine.Log.AddSink(Log);
        if (autoplay) GameBootstrap.Autoplay(Engine, profile);
        Assert.True(GameBootstrap.QueueScene(Engine, scene));
        Engine.Scenes.FinishPendingLoads();
        Assert.Equal(scene, Engine.Scenes.ActiveSceneName);
    }

    public Engine Engine { get; }

    public CaptureLogSink Log { get; } = new();

    /// <summary>Runs frames for a time of simulation, calling a probe after each; stops early when the probe says so.</summary>
    public void Run(float seconds, Action? probe = null, Func<bool>? until = null)
    {
        int frames = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(0.02f);
            probe?.Invoke();
            if (until?.Invoke() == true) return;
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }
}
