/*
 * Holds a node's local rotation still while the drive's Parking_Brake is set. The first parked
 * frame stores the rotation and each parked frame writes it back; releasing the brake clears
 * isFixing, so the next stop stores a fresh one. When the track on its side breaks, the component
 * removes itself.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Freezes a part's local rotation while the parking brake holds, so a parked tank does not jitter.</summary>
public class Fix_Shaking_Rotation_CS : Component
{
    [Designer("The wheel is on the left side.")]
    public bool Is_Left;
    [Designer("The wheel node whose sideways wobble is removed; this object when not set.")]
    public Transform? This_Transform;

    private Quaternion storedRot;
    private bool isFixing;
    private Drive_Control_CS? controlScript;

    protected override void Start() => controlScript = GetComponentInParent<Drive_Control_CS>();

    protected override void Update()
    {
        if (controlScript == null || !controlScript.IsAlive) return;
        var node = This_Transform ?? Transform;
        if (controlScript.Parking_Brake)
        {
            if (!isFixing)
            {
                storedRot = node.LocalRotation;
                isFixing = true;
            }
            // Written each frame, because the node may have been turned since the last one.
            node.LocalRotation = storedRot;
        }
        else
        {
            isFixing = false;
        }
    }

    private void Track_Destroyed_Linkage(bool isLeft)
    {
        if (isLeft == Is_Left) Destroy(this);
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;

    private void MainBody_Destroyed_Linkage() => Destroy(this);
}
