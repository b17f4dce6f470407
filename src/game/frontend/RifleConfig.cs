/// <summary>One configuration of the rifle: which parts it carries and where the sniper barrel sits.</summary>
public class RifleConfig
{
    public string name = "";
    public bool optical;
    public bool pod;
    public bool laser;
    public bool butt_stock;
    public bool magazine;
    public bool sniper_barrel;

    /// <summary>The sniper barrel's local z position.</summary>
    public float sniper_barrel_pos;
}
