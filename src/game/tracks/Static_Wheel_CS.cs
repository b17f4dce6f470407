using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>An undriven wheel: takes its side's spin angle from its group.</summary>
public class Static_Wheel_CS : Component
{
    public bool Is_Left;

    public Static_Wheel_Parent_CS? Parent_Script;

    private Transform? thisTransform;
    private Vector3 currentAng;
    private bool isRepairing;

    protected override void Start()
    {
        thisTransform = Transform;
        Parent_Script ??= GetComponentInParent<Static_Wheel_Parent_CS>();
        currentAng = thisTransform.LocalEulerAngles;
    }

    protected override void Update()
    {
        if (Parent_Script == null || !Parent_Script.Is_Visible) return;
        currentAng.Y = Is_Left ? Parent_Script.Left_Angle_Y : Parent_Script.Right_Angle_Y;
        thisTransform!.LocalEulerAngles = currentAng;
    }

    private void Track_Destroyed_Linkage(bool isLeft) => Repairing(isLeft, true);

    private void Track_Repaired_Linkage(bool isLeft) => Repairing(isLeft, false);

    private void Repairing(bool isLeft, bool broken)
    {
        if (isLeft != Is_Left) return;
        Enabled = !broken;
        isRepairing = broken;
    }

    private void Pause(bool isPaused)
    {
        if (!isRepairing) Enabled = !isPaused;
    }
}
