/*
 * Raises the pivot as the camera's field of view narrows. LateUpdate turns the field of view into
 * a target height, moves the current height toward it and adds that to the pivot's position.
 * Change_Camera_Settings allows this for third-person points with Enable_PopUp only, and starts
 * again from zero height.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Lifts the rig's pivot as the view narrows, so a zoomed third-person view looks over the tank.</summary>
public class Camera_PopUp_CS : Component
{
    [Designer("The camera whose field of view pops; the one on this object when not set.")]
    public Camera? Main_Camera;
    /// <summary>
    /// Scales the curve's result, so it is the height reached when the curve gives 1.
    /// </summary>
    [Designer("Seconds the pop-up zoom takes.")]
    public float PopUp_Length = 1f;
    [Designer("Field of view, degrees, the pop-up starts from.")]
    public float PopUp_Start_FOV = 40f;
    [Designer("Field of view, degrees, the pop-up ends at.")]
    public float PopUp_Goal_FOV = 10f;
    [Designer("Maps the pop-up's elapsed share (0 to 1) to its progress between the two fields of view.")]
    public Curve Motion_Curve = Curve.Linear(0f, 0f, 1f, 1f);

    private Transform thisTransform = null!;
    private float currentHeight;
    private float targetHeight;
    private bool enableThisFunction = true;

    internal float Current_Height => currentHeight;

    protected override void Start()
    {
        thisTransform = Transform;
        Main_Camera ??= GetComponentInChildren<Camera>(includeInactive: true);
        if (Main_Camera == null)
        {
            Log.Error("'Camera_PopUp_CS' cannot find the main camera.");
            Destroy(GameObject);
        }
    }

    protected override void LateUpdate()
    {
        if (Main_Camera == null || !Main_Camera.Enabled || !enableThisFunction) return;
        // With the default values a field of view of 25 gives (40 - 25) / (40 - 10) = 0.5, and so
        // a height of 0.5. The start and goal must differ, as their difference is the divisor.
        float t = Maths.Clamp01((PopUp_Start_FOV - Main_Camera.FieldOfView) / (PopUp_Start_FOV - PopUp_Goal_FOV));
        targetHeight = Motion_Curve.Evaluate(t) * PopUp_Length;
        currentHeight = Maths.MoveTowards(currentHeight, targetHeight, 10f * Time.DeltaTime);
        // Added to the position as it stands, so the pivot must be put back on its point before
        // each call, as Follow_Point does, or it would keep climbing.
        thisTransform.Position += Vector3.UnitY * currentHeight;
    }

    private void Change_Camera_Settings(CameraPoint point)
    {
        enableThisFunction = point.Rotation_Type == 1 && point.Enable_PopUp;
        currentHeight = 0f;
        targetHeight = 0f;
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
