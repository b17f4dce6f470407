/*
 * Turns input into the pivot's rotation by way of two sets of angles: targetAngles, where the view
 * should go, and currentAngles, which follow smoothly. Update collects input, applies mouse motion
 * to the target at once and scales the stick rates; FixedUpdate applies those rates and turns the
 * pivot. Nothing turns until Change_Camera_Settings has supplied a camera point, whose
 * Rotation_Type decides whether the angles are in world axes or relative to the point.
 * Look_At_Target and Enable_Camera set the target from a world position instead.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Turns the camera rig's pivot from the input: a free orbit in third-person view, a head turn
/// relative to the camera point in first-person view, nothing for a fixed point.
/// </summary>
public class Camera_Rotation_CS : Component
{
    [Designer("The camera turned around the tank; the one on this object when not set.")]
    public Camera? Main_Camera;
    [Designer("Turn slowly by itself instead of following the player's input (menus and demonstrations).")]
    public bool Use_Demo_Camera;
    /// <summary>
    /// Rate input: Update scales it to one physics step, and Rotate applies it in each step.
    /// </summary>
    [RuntimeState]
    public float Horizontal_Input;
    [RuntimeState]
    public float Vertical_Input;

    [Designer("A turn asked for this frame in degrees (x to the right, y up), as mouse motion gives it. Unlike the rates above it is applied whole, once, so the same motion turns the view the same at any frame rate and nothing is left over to coast on.")]
    public Vector2 Look_Degrees;

    private Transform thisTransform = null!;
    private Vector3 targetAngles;
    private Vector3 currentAngles;
    /// <summary>
    /// Local angles for a fixed point; the 90 degree yaw makes the camera look along the parent's
    /// forward axis, as the view runs along the pivot's negative x axis.
    /// </summary>
    private Vector3 baseAngles = new(0f, 90f, 0f);
    private CameraPoint? currentCameraPoint;
    private int inputType = General_Settings_CS.Input_Type;
    private Camera_Rotation_Input_00_Base_CS? inputScript;
    private Vector3 currentRotationVelocity;
    /// <summary>
    /// Seconds without vertical input, held at 1; Simulate_Head uses it as the weight for levelling
    /// the view.
    /// </summary>
    private float noInputCount;

    internal Vector3 Target_Angles => targetAngles;

    internal Vector3 Current_Angles => currentAngles;

    /// <summary>How much narrower the view is than the camera point's own: mouse look slows as the view zooms in.</summary>
    public float Zoom_Scale => currentCameraPoint is { FOV: > 0f } point && Main_Camera != null
        ? Math.Clamp(Main_Camera.FieldOfView / point.FOV, 0.05f, 1f) : 1f;

    protected override void Start()
    {
        thisTransform = Transform;
        targetAngles = Signed(thisTransform.EulerAngles);
        currentAngles = targetAngles;
        // The demo camera wins over the rest, and a 10 from Get_AI_CS wins over the setting.
        if (Use_Demo_Camera) inputType = 99;
        else if (inputType != 10) inputType = General_Settings_CS.Input_Type;
        Main_Camera ??= GetComponentInChildren<Camera>(includeInactive: true);
        if (Main_Camera == null)
        {
            Log.Error("'Camera_Rotation_CS' cannot find the main camera.");
            Destroy(GameObject);
            return;
        }
        Set_Input_Script(inputType);
        inputScript?.Prepare(this);
    }

    protected virtual void Set_Input_Script(int type)
    {
        inputScript = type switch
        {
            0 or 1 or 10 => GameObject.AddComponent<Camera_Rotation_Input_01_Mouse_CS>(),
            2 or 4 => GameObject.AddComponent<Camera_Rotation_Input_02_For_Single_Stick_Drive_CS>(),
            3 => GameObject.AddComponent<Camera_Rotation_Input_03_For_Twin_Sticks_Drive_CS>(),
            99 => GameObject.AddComponent<Camera_Rotation_Input_99_Demo_CS>(),
            _ => null,
        };
    }

    /// <summary>Angles read from a node come in 0..360; the vertical clamp works on signed angles.</summary>
    private static Vector3 Signed(Vector3 a) => new(Maths.DeltaAngle(0f, a.X), a.Y, Maths.DeltaAngle(0f, a.Z));

    private bool Camera_On => Main_Camera != null && Main_Camera.Enabled;

    protected override void Update()
    {
        if (!Camera_On) return;
        inputScript?.Get_Input();
        // Flips the values in place, so Vertical_Input has to be written anew by each Get_Input; a
        // value left over would change sign every frame.
        if (General_Settings_CS.Camera_Invert_Flag)
        {
            Vertical_Input = -Vertical_Input;
            Look_Degrees.Y = -Look_Degrees.Y;
        }
        Look();
        // A frame time of zero would make the scale infinite. With a 0.02 s step and a 0.04 s
        // frame the scale is 0.5, so the two steps of that frame add up to the whole input.
        if (Time.DeltaTime != 0f)
        {
            // Per-frame input is spread evenly over the physics steps of the frame.
            float scale = Time.FixedDeltaTime / Time.DeltaTime;
            Horizontal_Input *= scale;
            Vertical_Input *= scale;
        }
    }

    protected override void FixedUpdate()
    {
        if (!Camera_On || currentCameraPoint == null) return;
        Rotate();
    }

    // The pivot's z angle tilts the view down as it grows, so the mouse moving up takes from it.
    private void Look()
    {
        var look = Look_Degrees;
        // Cleared before the checks below, so motion that arrives while there is no camera point
        // is dropped and does not turn the view later.
        Look_Degrees = Vector2.Zero;
        if (look == Vector2.Zero || currentCameraPoint == null) return;
        switch (currentCameraPoint.Rotation_Type)
        {
            case 1:
                targetAngles.Y += look.X;
                targetAngles.Z -= look.Y;
                // In third-person view the limit depends on the setting: from 85, a look of -10
                // gives 95, held at 90. First-person view is limited to 60 degrees either way
                // regardless.
                if (General_Settings_CS.Camera_Use_Clamp) targetAngles.Z = Math.Clamp(targetAngles.Z, -10f, 90f);
                break;
            case 2:
                targetAngles.Y += look.X;
                targetAngles.Z = Math.Clamp(targetAngles.Z - look.Y, -60f, 60f);
                break;
        }
    }

    private void Rotate()
    {
        switch (currentCameraPoint!.Rotation_Type)
        {
            case 1:
                targetAngles.Y += Horizontal_Input * General_Settings_CS.Camera_Horizontal_Speed;
                targetAngles.Z -= Vertical_Input * General_Settings_CS.Camera_Vertical_Speed;
                if (General_Settings_CS.Camera_Use_Clamp) targetAngles.Z = Math.Clamp(targetAngles.Z, -10f, 90f);
                // Roll is left out and the angles are set in world axes, so the orbit stays
                // upright while the tank tilts.
                Follow_Target(withRoll: false);
                thisTransform.EulerAngles = currentAngles;
                break;
            case 2:
                targetAngles.Y += Horizontal_Input * General_Settings_CS.Camera_Horizontal_Speed;
                if (General_Settings_CS.Camera_Simulate_Head_Physics) Simulate_Head();
                else Turn_Head_Simply();
                Follow_Target(withRoll: true);
                var point = currentCameraPoint.Camera_Point;
                var pointRotation = point != null ? point.Rotation : Quaternion.Identity;
                // The point's rotation comes first and the head's angles are applied within it, so
                // the view turns and tilts with the tank. Without a point the angles count in
                // world axes.
                thisTransform.Rotation = pointRotation * Euler.ToQuaternion(currentAngles);
                break;
        }
    }

    private void Turn_Head_Simply() =>
        targetAngles.Z = Math.Clamp(targetAngles.Z - Vertical_Input * General_Settings_CS.Camera_Vertical_Speed, -60f, 60f);

    /// <summary>
    /// Moves the head by the input while there is any, and otherwise brings the view gradually back
    /// to the horizon.
    /// </summary>
    private void Simulate_Head()
    {
        float step = Time.FixedDeltaTime;
        if (Vertical_Input != 0f)
        {
            noInputCount = 0f;
            Turn_Head_Simply();
            return;
        }
        // Grows by one step each time, so the pull toward level starts weak and is full after a
        // second; any vertical input sets it back to zero.
        noInputCount = MathF.Min(noInputCount + step, 1f);
        if (MathF.Abs(Maths.DeltaAngle(0f, currentAngles.Z)) <= 15f)
        {
            // The head keeps level with the horizon: the roll still needed to bring world up into the
            // pivot's x-y plane, and the pitch of its right axis (which points back along the view),
            // are what remains to be taken off the angles the pivot has now, not angles in themselves.
            var up = thisTransform.InverseTransformDirection(Vector3.UnitY);
            // With up.Y 0.985 and up.Z 0.174 the arctangent is about 10 degrees, which is added to
            // the roll the pivot has now.
            targetAngles.X = currentAngles.X + MathF.Atan(up.Z / up.Y) * Maths.Rad2Deg;
            var right = thisTransform.Right;
            float horizontal = MathF.Sqrt(right.X * right.X + right.Z * right.Z);
            float pitch = MathF.Atan2(right.Y, horizontal) * Maths.Rad2Deg;
            // If the target is 8, the current angle 8, the pitch 3 and the weight 0.5, the result
            // lies halfway between 8 and 5, at 6.5.
            targetAngles.Z = Maths.Lerp(targetAngles.Z, currentAngles.Z - pitch, noInputCount);
        }
        else
        {
            // Vertical_Input is zero here, so this only holds the target within its limits: a view
            // tilted more than 15 degrees stays where the player left it.
            Turn_Head_Simply();
        }
    }

    /// <summary>
    /// SmoothDampAngle goes the short way round through 360 degrees and needs its velocity carried
    /// from step to step, hence the shared field. The smoothing time is two physics steps, 0.04 s
    /// at a 0.02 s step. Without roll, the x angle and its velocity stay as they are.
    /// </summary>
    private void Follow_Target(bool withRoll)
    {
        float smooth = 2f * Time.FixedDeltaTime;
        float dt = Time.FixedDeltaTime;
        float vx = currentRotationVelocity.X, vy = currentRotationVelocity.Y, vz = currentRotationVelocity.Z;
        if (withRoll) currentAngles.X = Maths.SmoothDampAngle(currentAngles.X, targetAngles.X, ref vx, smooth, dt);
        currentAngles.Y = Maths.SmoothDampAngle(currentAngles.Y, targetAngles.Y, ref vy, smooth, dt);
        currentAngles.Z = Maths.SmoothDampAngle(currentAngles.Z, targetAngles.Z, ref vz, smooth, dt);
        currentRotationVelocity = new Vector3(vx, vy, vz);
    }

    private void Change_Camera_Settings(CameraPoint point)
    {
        currentCameraPoint = point;
        // The points manager broadcasts from its own Start, which may run before this component's
        // Start has set thisTransform.
        var node = thisTransform ?? Transform;
        switch (point.Rotation_Type)
        {
            case 0:
                node.LocalEulerAngles = baseAngles;
                break;
            case 1:
                // Keeps the yaw and the target tilt but drops the roll; setting the current angles
                // to the same values keeps the view from swinging over after the switch.
                targetAngles = new Vector3(0f, node.EulerAngles.Y, targetAngles.Z);
                currentAngles = targetAngles;
                break;
            case 2:
                float pointYaw = point.Camera_Point?.EulerAngles.Y ?? 0f;
                // First-person yaw is relative to the point: a pivot at 120 degrees on a point at
                // 30 gets 90, so the view keeps its direction.
                targetAngles = new Vector3(0f, node.EulerAngles.Y - pointYaw, targetAngles.Z);
                currentAngles = targetAngles;
                break;
        }
    }

    /// <summary>Turns the view toward a world point, when the current camera point allows it.</summary>
    public void Look_At_Target(Vector3 targetPosition)
    {
        if (currentCameraPoint == null || !currentCameraPoint.Enable_Auto_Look || Main_Camera == null) return;
        Vector3 d;
        switch (currentCameraPoint.Rotation_Type)
        {
            case 1:
                d = Maths.NormalizedOrZero(targetPosition - Transform.Position);
                break;
            case 2:
                var point = currentCameraPoint.Camera_Point;
                // Taken in the point's own axes, because Rotate applies first-person angles on top
                // of the point's rotation.
                d = point != null ? point.InverseTransformPoint(targetPosition) : targetPosition - Transform.Position;
                break;
            default:
                return;
        }
        float horizontalAngle = Maths.Angle(new Vector3(0f, 1f, 0f), new Vector3(d.X, d.Z, 0f)) * Maths.Sign(d.X);
        // The angle is the bearing from forward, positive to the right; the 90 degrees allow for
        // the view running along the pivot's negative x axis. A target straight ahead gives 0 + 90
        // = 90, one to the right 90 + 90 = 180.
        targetAngles.Y = horizontalAngle + 90f;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float elevation = Maths.Angle(new Vector3(0f, 1f, 0f), new Vector3(d.Y, flat, 0f)) * Maths.Sign(d.Y);
        // A larger z tilts the view down, so a higher target lowers it. The offset shrinks with
        // the field of view, which keeps the target at a similar height on the screen when zoomed.
        // Limits are not applied here but in Rotate.
        targetAngles.Z = Main_Camera.FieldOfView * General_Settings_CS.Aiming_Offset - elevation;
    }

    /// <summary>
    /// Shows the target at once: the current angles skip the smoothing, the old velocity is cleared
    /// so that the view does not drift on, and Rotate turns the pivot without waiting for the next
    /// physics step.
    /// </summary>
    private void Enable_Camera(Vector3 targetPosition)
    {
        Look_At_Target(targetPosition);
        currentAngles = targetAngles;
        currentRotationVelocity = Vector3.Zero;
        if (currentCameraPoint != null) Rotate();
    }

    /// <summary>
    /// Has an effect only before Start, where inputType is read to choose the input script.
    /// </summary>
    private void Get_AI_CS() => inputType = 10;

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
