/*
 * Overwrites the node's local Y position and X/Z angles in each Update, after the physics may have
 * moved them. The track messages act on the matching side alone: a destroyed track switches the
 * holding off and sets isRepairing, a repaired one reverses both.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Holds a jointed part's local height and X/Z tilt every frame; it still slides and spins freely.</summary>
public class Stabilizer_CS : Component
{
    [Designer("The node held in line; this object when not set.")]
    public Transform? This_Transform;
    [Designer("The node is on the left side.")]
    public bool Is_Left;
    [Designer("Sideways position, along the hull, the node is held at.")]
    public float Initial_Pos_Y;
    [Designer("Angles, degrees, the node is held at.")]
    public System.Numerics.Vector3 Initial_Angles;

    private System.Numerics.Vector3 currentPosition;
    private bool isRepairing;

    internal bool Is_Repairing => isRepairing;

    protected override void Update()
    {
        var node = This_Transform ?? Transform;
        currentPosition = node.LocalPosition;
        currentPosition.Y = Initial_Pos_Y;
        // Takes over the current spin, so writing all three angles back resets X and Z and leaves
        // the rolling as it is.
        Initial_Angles.Y = node.LocalEulerAngles.Y;
        node.LocalPosition = currentPosition;
        node.LocalEulerAngles = Initial_Angles;
    }

    private void Track_Destroyed_Linkage(bool isLeft)
    {
        if (isLeft != Is_Left) return;
        Enabled = false;
        isRepairing = true;
    }

    private void Track_Repaired_Linkage(bool isLeft)
    {
        if (isLeft != Is_Left) return;
        Enabled = true;
        isRepairing = false;
    }

    private void Pause(bool isPaused)
    {
        // While the track is broken the component must stay off; without this check, ending a
        // pause would switch it on again.
        if (isRepairing) return;
        Enabled = !isPaused;
    }

    private void MainBody_Destroyed_Linkage() => Destroy(this);
}
