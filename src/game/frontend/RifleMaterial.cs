using Tankbattle.Platform;

/// <summary>A finish of the rifle, named with a prefix, "_", then the name its button shows ("Rifle_Desert").</summary>
public class RifleMaterial
{
    public string name = "";
    public Material material = new();

    /// <summary>The part of the name after the first "_", or the whole name without one.</summary>
    public string ShownName
    {
        get
        {
            int cut = name.IndexOf('_', StringComparison.Ordinal);
            return cut < 0 ? name : name[(cut + 1)..];
        }
    }
}
