using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Marks an object that <see cref="SpawnPool"/> made, and the template it came from.</summary>
public sealed class Pooled_Object_CS : Component
{
    internal Template? Template;
}
