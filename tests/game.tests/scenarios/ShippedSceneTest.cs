using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>A shipped scene loaded headless as the player gets it, its log captured; the input type is put back afterwards.</summary>
public abstract class ShippedSceneTest : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tankbattle-scene-" + Guid.NewGuid().ToString("N"));
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    protected readonly Engine engine;
    protected readonly CaptureLogSink log = new();

    protected ShippedSceneTest(string scene)
    {
        engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(dataDirectory, 1, false, "none", Headless: true, LogToConsole: false));
        engine.Log.AddSink(log);
        Assert.True(GameBootstrap.QueueScene(engine, scene));
        // The scene loads at the end of the first frame and starts in the second.
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
    }

    public virtual void Dispose()
    {
        engine.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        GC.SuppressFinalize(this);
    }
}
