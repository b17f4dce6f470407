using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Destroys its own scene object a set time after its first frame.</summary>
public class Delete_Timer_CS : Component
{
    public float Count;

    protected override void Start() => Destroy(GameObject, Count);
}
