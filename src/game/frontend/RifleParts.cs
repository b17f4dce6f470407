using Tankbattle.Platform;

/// <summary>The switchable parts of the configurable rifle model.</summary>
public class RifleParts
{
    public GameObject? optical;
    public GameObject? pod;
    public GameObject? laser;
    public GameObject? butt_stock;
    public GameObject? magazine;
    public GameObject? sniper_barrel;
}
