/*
 * Copies the spin angle that Static_Wheel_Parent_CS works out for the wheel's side onto the wheel
 * each frame, and leaves the wheel as it stands while the group is missing or not visible.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>An undriven wheel: takes its side's spin angle from its group.</summary>
public class Static_Wheel_CS : Track_Side_Part_CS
{
    [Designer("The wheel is on the left side.")]
    public bool Is_Left;

    [Designer("The static wheel group that turns this wheel.")]
    public Static_Wheel_Parent_CS? Parent_Script;

    private Transform? thisTransform;
    private Vector3 currentAng;

    protected override void Start()
    {
        thisTransform = Transform;
        Parent_Script ??= GetComponentInParent<Static_Wheel_Parent_CS>();
        // Keeps the wheel's own X and Z angles, since Update overwrites just Y before writing all
        // three back.
        currentAng = thisTransform.LocalEulerAngles;
    }

    protected override void Update()
    {
        if (Parent_Script == null || !Parent_Script.Is_Visible) return;
        currentAng.Y = Is_Left ? Parent_Script.Left_Angle_Y : Parent_Script.Right_Angle_Y;
        thisTransform!.LocalEulerAngles = currentAng;
    }

    protected override bool IsLeftSide => Is_Left;
}
