using Tankbattle.Platform;

/// <summary>Bound to controls in scenes: runs the advert checkpoint when pressed.</summary>
public class AdsShow : Component
{
    public void ShowAd() => AdvertCheckpoint.Run(Engine.Adverts);
}
