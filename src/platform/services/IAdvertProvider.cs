namespace Tankbattle.Platform;

/// <summary>The six operations the game needs of an advertising provider; all return at once.</summary>
public interface IAdvertProvider
{
    bool IsInitialized { get; }

    void Initialize();

    /// <summary>Raised once the provider is ready after <see cref="Initialize"/>.</summary>
    event Action? Ready;

    /// <summary>An interstitial is loaded and can be shown now.</summary>
    bool IsLoaded { get; }

    /// <summary>Shows the loaded interstitial over the game; does nothing when none is loaded.</summary>
    void Show();

    /// <summary>Starts loading an interstitial in the background; does nothing before initialisation.</summary>
    void Load();
}
