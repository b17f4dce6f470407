namespace Tankbattle.Platform;

/// <summary>
/// An engine on the headless backend with every log line captured: what tests and tools use to run
/// the real game code without a window.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? givenDataDirectory;

    public HeadlessHost(string? contentRoot = null, ulong seed = 1, string? dataDirectory = null)
    {
        givenDataDirectory = dataDirectory;
        Engine = new Engine(new EngineOptions
        {
            ContentRoot = contentRoot ?? ContentLibrary.FindDefaultRoot(),
            DataDirectory = dataDirectory,
            Seed = seed,
            Headless = true,
        });
        Engine.Log.AddSink(Capture);
    }

    public Engine Engine { get; }

    public CaptureLogSink Capture { get; } = new();

    public string DataDirectory => Engine.DataDirectory;

    public IEnumerable<string> Errors => Capture.At(LogLevel.Error);

    public IEnumerable<string> Warnings => Capture.At(LogLevel.Warning);

    /// <summary>Runs frames of a fixed length (default 1/50 s).</summary>
    public void Step(int frames = 1, float frameTime = 0.02f)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(frameTime);
    }

    /// <summary>Runs frames until a number of scaled seconds has passed.</summary>
    public void Run(float seconds, float frameTime = 0.02f) => Step((int)MathF.Round(seconds / frameTime), frameTime);

    public void Dispose()
    {
        Engine.Dispose();
        // A folder the engine chose removes itself; one handed in is the host's to clear.
        if (givenDataDirectory != null) DataDirectories.Remove(givenDataDirectory);
    }
}
