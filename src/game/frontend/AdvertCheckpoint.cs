using Tankbattle.Platform;

/// <summary>The advert checkpoint run at fixed moments of play: show a loaded advert, otherwise ask for one.</summary>
public static class AdvertCheckpoint
{
    public static void Run(IAdvertProvider adverts)
    {
        if (adverts.IsLoaded) adverts.Show();
        else adverts.Load();
    }
}
