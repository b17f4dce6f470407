namespace Tankbattle.Platform;

/// <summary>How an engine is set up: where content and user data live, the random seed, the advert provider.</summary>
public sealed class EngineOptions
{
    /// <summary>The folder holding scenes.json, scenes/, templates/ and the rest of the content.</summary>
    public string ContentRoot { get; init; } = ContentLibrary.FindDefaultRoot();

    /// <summary>
    /// Preferences and logs go here. Unset, a window engine uses the player's data folder and a headless
    /// one (tests, tools) a throwaway folder of its own, removed when the engine is disposed.
    /// </summary>
    public string? DataDirectory { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>True when no window, GPU or audio device is used (tests and simulate).</summary>
    public bool Headless { get; init; } = true;

    public IAdvertProvider? AdvertProvider { get; init; }

    /// <summary>Sinks the engine disposes of when it is disposed.</summary>
    public IReadOnlyList<ILogSink> OwnedSinks { get; init; } = Array.Empty<ILogSink>();
}
