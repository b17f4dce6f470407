using Tankbattle.Platform;

/// <summary>A leftover advert hook kept for the scenes that carry it: it only clears its flag.</summary>
public class Adcaller : Component
{
    public static bool isadds;

    [Designer("An identifier set with the scene; not used.")]
    public string Identifier = "";

    protected override void Start() => isadds = false;

    protected override void Update()
    {
        if (isadds) isadds = false;
    }

    public void ShowAd()
    {
    }
}
