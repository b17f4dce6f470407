namespace Tankbattle.Platform;

/// <summary>A provider that is never initialised and never has an advert; the game plays on untouched.</summary>
public sealed class NeverAdvertProvider : IAdvertProvider
{
    public bool IsInitialized => false;

    public event Action? Ready
    {
        add { }
        remove { }
    }

    public bool IsLoaded => false;

    public void Initialize()
    {
    }

    public void Show()
    {
    }

    public void Load()
    {
    }
}
