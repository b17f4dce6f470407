using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The tutorial objects that belong to one input type.</summary>
public sealed class Tutorial_Messages
{
    public GameObject?[] targetObjects = [];
}
