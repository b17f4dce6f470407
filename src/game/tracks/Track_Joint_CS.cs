using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The link between two neighbouring track pieces, kept halfway between their facing ends.</summary>
public class Track_Joint_CS : Track_Side_Part_CS
{
    [Designer("The piece behind the link.")]
    public Transform? Base_Transform;

    [Designer("The piece in front of it.")]
    public Transform? Front_Transform;

    [Designer("From a piece's centre to its end, metres.")]
    public float Joint_Offset;

    [Designer("The joint belongs to the left track.")]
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
        if (!PlaceInTrackFrame()) PlaceInWorld();
    }

    private void PlaceInWorld()
    {
        var back = Base_Transform!.Position + Base_Transform.Forward * Joint_Offset;
        var front = Front_Transform!.Position - Front_Transform.Forward * Joint_Offset;
        // The two ends lie centimetres apart, where a slerp about the world's origin is their midpoint.
        thisTransform!.Position = (back + front) * 0.5f;
        thisTransform.Rotation = Quaternion.Slerp(Base_Transform.Rotation, Front_Transform.Rotation, 0.5f);
    }

    /// <summary>
    /// The same pose worked out in the frame the two pieces share, which their world poses only
    /// carry along: no piece's world matrix is made and nothing inverted, for every link every frame.
    /// False where the link or the pieces hang otherwise, or the frame is scaled.
    /// </summary>
    private bool PlaceInTrackFrame()
    {
        var frame = Base_Transform!.Parent;
        var parent = thisTransform!.Parent;
        if (frame == null || Front_Transform!.Parent != frame || (parent != Base_Transform && parent != frame)) return false;
        if (Base_Transform.LocalScale != Vector3.One || frame.LossyScale != Vector3.One) return false;
        var backRotation = Base_Transform.LocalRotation;
        var frontRotation = Front_Transform.LocalRotation;
        var back = Base_Transform.LocalPosition + Vector3.Transform(Vector3.UnitZ, backRotation) * Joint_Offset;
        var front = Front_Transform.LocalPosition - Vector3.Transform(Vector3.UnitZ, frontRotation) * Joint_Offset;
        var position = (back + front) * 0.5f;
        var rotation = Quaternion.Slerp(backRotation, frontRotation, 0.5f);
        if (parent == Base_Transform)
        {
            var toBase = Quaternion.Conjugate(backRotation);
            position = Vector3.Transform(position - Base_Transform.LocalPosition, toBase);
            rotation = toBase * rotation;
        }
        thisTransform.LocalPosition = position;
        thisTransform.LocalRotation = rotation;
        return true;
    }

    protected override bool IsLeftSide => Is_Left;

    protected override bool HidesRenderer => true;

    private void Duplicated()
    {
        ShowRenderer(true);
        Destroy(this);
    }
}
