using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Destroys its own scene object a set time after its first frame.</summary>
public class Delete_Timer_CS : Component
{
    [Designer("Seconds after its first frame at which the object is destroyed.")]
    public float Count;

    protected override void Start() => Destroy(GameObject, Count);
}
