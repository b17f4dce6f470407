using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The link between two neighbouring track pieces, kept halfway between their facing ends.</summary>
public class Track_Joint_CS : Component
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
    private bool isRepairing;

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

    private void Track_Destroyed_Linkage(bool isLeft) => Repairing(isLeft, true);

    private void Track_Repaired_Linkage(bool isLeft) => Repairing(isLeft, false);

    private void Repairing(bool isLeft, bool broken)
    {
        if (isLeft != Is_Left) return;
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = !broken;
        Enabled = !broken;
        isRepairing = broken;
    }

    private void Pause(bool isPaused)
    {
        if (!isRepairing) Enabled = !isPaused;
    }

    private void Duplicated()
    {
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = true;
        Destroy(this);
    }
}
