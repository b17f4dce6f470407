using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>A piece of a physics track: a breaking hit or a joint torn under load parts the chain there.</summary>
[RequiresComponent(typeof(Damage_Control_Center_CS), OnOrAbove = true)]
public class Damage_Control_03_Physics_Track_Piece_CS : Damage_Control_00_Base_CS
{
    [Designer("0 left, 1 right.")]
    public int Track_Index;

    /// <summary>How long a piece of a broken track lies on the ground.</summary>
    public const float Lying_Time = 20f;

    public override bool Get_Damage(float damage, int bulletType)
    {
        bool destroyed = Forward(damage, 2, Track_Index);
        if (destroyed && GetComponent<HingeJoint>() is { } hinge) Destroy(hinge);
        return destroyed;
    }

    // Pieces and track colliders of a side all wear down the same track.
    internal override (object Owner, int Type, int Index) Part => Part_Of(2, Track_Index);

    protected override void OnJointBreak(float breakForce) => Forward(float.PositiveInfinity, 2, Track_Index);

    private void Track_Destroyed_Linkage(bool isLeft)
    {
        if (isLeft != (Track_Index == 0)) return;
        Transform.SetParent(TankRoot.Of(Transform) ?? Transform.Root);
        Destroy(GameObject, Lying_Time);
    }
}
