using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The link between two neighbouring track pieces, kept halfway between their facing ends.</summary>
public class Track_Joint_CS : Track_Side_Part_CS
{
    /// <summary>The piece behind the link.</summary>
    public Transform? Base_Transform;

    /// <summary>The piece in front of it.</summary>
    public Transform? Front_Transform;

    /// <summary>From a piece's centre to its end, metres.</summary>
    public float Joint_Offset;

    public bool Is_Left;

    private Transform? thisTransform;
    private MainBody_Setting_CS? bodyScript;

    protected override void Start()
    {
        thisTransform = Transform;
        bodyScript = GetComponentInParent<MainBody_Setting_CS>();
    }

    protected override void LateUpdate()
    {
        if (Base_Transform == null || Front_Transform == null || (bodyScript != null && !bodyScript.Visible_Flag)) return;
        var back = Base_Transform.Position + Base_Transform.Forward * Joint_Offset;
        var front = Front_Transform.Position - Front_Transform.Forward * Joint_Offset;
        // The two ends lie centimetres apart, where a slerp about the world's origin is their midpoint.
        thisTransform!.Position = (back + front) * 0.5f;
        thisTransform.Rotation = Quaternion.Slerp(Base_Transform.Rotation, Front_Transform.Rotation, 0.5f);
    }

    protected override bool IsLeftSide => Is_Left;

    protected override bool HidesRenderer => true;

    private void Duplicated()
    {
        ShowRenderer(true);
        Destroy(this);
    }
}
