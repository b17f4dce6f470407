using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Registers a tank, human or computer-driven, with the headquarters and tells other tanks' eyes
/// where to look at it. Sits on the tank's top object beside its identity.
/// </summary>
public class AI_Headquaters_Helper_CS : Component
{
    [Designer("Height above Body_Transform, along its up axis, at which other tanks' eyes look, metres.")]
    public float Visibility_Upper_Offset = 1.5f;

    [Designer("The tank's identity; its Relationship chooses the list.")]
    public ID_Settings_CS? ID_Script;
    [Designer("Node of the first rigid body in the tank's hierarchy (the hull).")]
    public Transform? Body_Transform;
    [RuntimeState]
    public AI_CS? AI_Script;

    protected override void Start()
    {
        Find_References();
        AI_Headquaters_CS.Instance?.Receive_Helpers(this);
    }

    private void Find_References()
    {
        ID_Script = GetComponent<ID_Settings_CS>();
        Body_Transform = GameObject.GetComponentInChildren<Rigidbody>()?.Transform;
        AI_Script = GameObject.GetComponentInChildren<AI_CS>();
    }

    /// <summary>The side this tank is on, or -1 without an identity.</summary>
    public int Relationship => ID_Script != null && ID_Script.IsAlive ? ID_Script.Relationship : -1;

    /// <summary>The tank is there to be counted: its body exists and it is no wreck.</summary>
    public bool Is_Alive_Tank => IsAlive && Body_Transform != null && Body_Transform.GameObject.IsAlive && !GameObject.CompareTag("Finish");

    private void Respawned() => Find_References();

    private void Prepare_Removing() => AI_Headquaters_CS.Instance?.Remove_From_List(this);
}
