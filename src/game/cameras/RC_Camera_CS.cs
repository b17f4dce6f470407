/*
 * Each LateUpdate settles which tank to watch, reads the input component, decides which camera
 * shows the picture and only then moves, zooms and turns this one. Find_Target takes the selected
 * tank from ID_Manager_CS and caches its body, main camera, listener and gun-sight camera for the
 * later steps. The public rate and turning fields are the input's way in; the private current
 * values trail them smoothly. Start must run first, as it sets the transform, positions and input.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A camera outside the tanks, at one of the positions the level designer placed, watching whichever
/// tank is selected. Switched on, it takes over from the tank's main camera, follows the tank from the
/// nearest position, zooms and can be turned; the tank's gun sight still comes first.
/// </summary>
public class RC_Camera_CS : Component
{
    [Designer("The remote camera; the camera on this object when unset.")]
    public Camera? RC_Camera;

    [Designer("Narrowest field of view, degrees.")]
    public float Min_FOV = 1f;

    [Designer("Widest field of view, degrees.")]
    public float Max_FOV = 50f;

    [Designer("Parent whose children, in order, are the camera positions; without it the camera stays where it stands.")]
    public Transform? Position_Pack;

    [Designer("Whether the player has switched the remote camera on.")]
    public bool Is_Enabled;

    [Designer("Look around with a stick (offsets from the tank) rather than turn freely; set by the input.")]
    public bool Use_Analog_Stick;

    /// <summary>Zoom rate written by the input; negative narrows.</summary>
    [RuntimeState]
    public float Zoom_Input;

    [RuntimeState]
    public float Horizontal_Input;

    [RuntimeState]
    public float Vertical_Input;

    /// <summary>The player is turning the camera; it then keeps its position.</summary>
    [RuntimeState]
    public bool Is_Turning;

    private const string No_Registry_Warning = "RC Camera cannot find the target. There is no 'ID_Manager_CS' in this scene.";
    private const string No_Rig_Warning = "RC Camera cannot find the target. The current selected tank has no 'Camera_Points_Manager_CS'.";
    private const string No_Body_Warning = "RC Camera cannot find the target. The current selected tank has no rigid body.";

    private Transform thisTransform = null!;
    private AudioListener? thisAudioListener;
    private Transform? targetTransform;
    private ID_Settings_CS? targetIDScript;
    private Camera? targetMainCamera;
    private AudioListener? targetMainAudioListener;
    private Camera? targetGunCamera;
    private Transform[] cameraPositions = Array.Empty<Transform>();
    private float targetFOV;
    private float currentFOV;
    private Vector3 currentAngles;
    private Vector3 lookAtUp = Vector3.UnitY;
    /// <summary>
    /// -1 matches no index, so the first position found is applied.
    /// </summary>
    private int currentPosIndex = -1;
    private int inputType;
    private RC_Camera_Input_00_Base_CS? inputScript;
    private float currentZoomVelocity;
    private float currentVerticalInput;
    private float currentHorizontalInput;
    /// <summary>
    /// X carries the velocity of the vertical input, Y that of the horizontal one; SmoothDamp needs
    /// both kept between frames.
    /// </summary>
    private Vector2 currentRotationVelocity;
    private string? lastWarning;

    internal int Current_Position_Index => currentPosIndex;

    internal IReadOnlyList<Transform> Camera_Positions => cameraPositions;

    internal ID_Settings_CS? Target => targetIDScript;

    internal RC_Camera_Input_00_Base_CS? Input_Script => inputScript;

    protected override void Start()
    {
        thisTransform = Transform;
        RC_Camera ??= GetComponent<Camera>();
        if (RC_Camera == null)
        {
            Log.Warning("'RC_Camera_CS' cannot find its camera on '" + Name + "'.");
            Destroy(this);
            return;
        }
        thisAudioListener = GetComponent<AudioListener>();
        targetFOV = currentFOV = RC_Camera.FieldOfView;
        Switch_Own(false);
        if (Position_Pack != null)
        {
            cameraPositions = new Transform[Position_Pack.ChildCount];
            for (int i = 0; i < cameraPositions.Length; i++) cameraPositions[i] = Position_Pack.GetChild(i);
            if (cameraPositions.Length == 0)
            {
                // A pack without children still gets one position, made from the camera's present
                // pose, so the nearest search has something to find.
                var only = Engine.CreateObject("RC_Camera_Position (1)");
                only.Transform.SetPositionAndRotation(thisTransform.Position, thisTransform.Rotation);
                cameraPositions = new[] { only.Transform };
            }
        }
        inputType = General_Settings_CS.Input_Type;
        Set_Input_Script(inputType);
        inputScript?.Prepare(this);
    }

    /// <summary>
    /// Types outside 0 to 4 leave the input null; the camera can then still follow a tank, but
    /// LateUpdate reads no input.
    /// </summary>
    protected virtual void Set_Input_Script(int type)
    {
        inputScript = type switch
        {
            0 or 1 => GameObject.AddComponent<RC_Camera_Input_01_Mouse_CS>(),
            2 or 4 => GameObject.AddComponent<RC_Camera_Input_02_For_Single_Stick_Drive_CS>(),
            3 => GameObject.AddComponent<RC_Camera_Input_03_For_Twin_Sticks_Drive_CS>(),
            _ => null,
        };
    }

    /// <summary>Switches the remote camera on or off; for an interface button.</summary>
    public void Switch_RC_Camera() => Is_Enabled = !Is_Enabled;

    protected override void LateUpdate()
    {
        if (RC_Camera == null) return;
        // A tank that was removed is no target to keep.
        if (targetIDScript is not null && (!targetIDScript.IsAlive || targetTransform == null || !targetTransform.GameObject.IsAlive)) Drop_Target();
        // The registry is searched only while there is no target or the held one is no longer
        // selected.
        if ((targetIDScript == null || !targetIDScript.Is_Selected) && !Find_Target()) return;
        if (inputScript != null) inputScript.Get_Input();
        if (!Switch_Cameras()) return;
        if (Position_Pack != null && !Is_Turning) Choose_Position();
        Zoom();
        Turn();
    }

    /// <summary>Hands the view between the tank's cameras and this one; false when this one is not in use.</summary>
    private bool Switch_Cameras()
    {
        // The gun sight is in use exactly while its camera is enabled; a tank without one counts
        // as outside it.
        bool gunSight = targetGunCamera != null && targetGunCamera.IsAlive && targetGunCamera.Enabled;
        if (Is_Enabled)
        {
            // The tank's main camera goes off even when the gun sight is up, so neither it nor the
            // remote one competes with the sight.
            Switch_Target_Main(false);
            if (gunSight)
            {
                Switch_Own(false);
                return false;
            }
            Switch_Own(true);
            return true;
        }
        Switch_Own(false);
        Switch_Target_Main(!gunSight);
        return false;
    }

    /// <summary>
    /// Camera, tag and listener change together, so sound is heard from where the picture is taken.
    /// Writing only differences lets this run each frame.
    /// </summary>
    private void Switch_Own(bool on)
    {
        var tag = on ? Camera.MainCameraTag : "Untagged";
        if (RC_Camera!.Tag != tag) RC_Camera.Tag = tag;
        if (RC_Camera.Enabled != on) RC_Camera.Enabled = on;
        if (thisAudioListener != null && thisAudioListener.Enabled != on) thisAudioListener.Enabled = on;
    }

    private void Switch_Target_Main(bool on)
    {
        if (targetMainCamera != null && targetMainCamera.Enabled != on) targetMainCamera.Enabled = on;
        if (targetMainAudioListener != null && targetMainAudioListener.Enabled != on) targetMainAudioListener.Enabled = on;
    }

    private bool Find_Target()
    {
        var registry = ID_Manager_CS.Instance;
        if (registry == null || !registry.IsAlive)
        {
            Warn(No_Registry_Warning);
            return false;
        }
        ID_Settings_CS? selected = null;
        var list = registry.ID_Scripts_List;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != null && list[i].Is_Selected)
            {
                selected = list[i];
                break;
            }
        }
        // No selection is not a failure while an earlier target is held: returning true keeps the
        // view on that tank.
        if (selected == null) return targetIDScript != null;
        var rig = selected.GetComponentInChildren<Camera_Points_Manager_CS>(includeInactive: true);
        var body = selected.GetComponentInChildren<Rigidbody>(includeInactive: true);
        // The rig gives the cameras to switch, the body the point to follow. Lacking either also
        // drops the old target, so the next frame searches again.
        if (rig == null || body == null)
        {
            Drop_Target();
            Warn(rig == null ? No_Rig_Warning : No_Body_Warning);
            return false;
        }
        targetIDScript = selected;
        targetMainCamera = rig.Main_Camera;
        targetMainAudioListener = rig.Main_AudioListener;
        targetTransform = body.Transform;
        // Searched from the body's object down, not from the tank's root; a null here makes
        // Switch_Cameras treat the gun sight as off.
        targetGunCamera = targetTransform.GameObject.GetComponentInChildren<Gun_Camera_CS>(includeInactive: true)?.Gun_Camera;
        // Clearing this lets the same cause be reported again if the target is lost later.
        lastWarning = null;
        return true;
    }

    private void Drop_Target()
    {
        targetIDScript = null;
        targetTransform = null;
        targetMainCamera = null;
        targetMainAudioListener = null;
        targetGunCamera = null;
    }

    // Each cause is told once, not every frame it lasts.
    private void Warn(string text)
    {
        if (text == lastWarning) return;
        lastWarning = text;
        Log.Warning(text);
    }

    /// <summary>
    /// Jumps to the position closest to the tank's body, without easing. Squared distances keep the
    /// order of real ones: 30 and 40 compare as 900 and 1600, so the first wins. On a tie the lower
    /// index stays.
    /// </summary>
    private void Choose_Position()
    {
        var target = targetTransform!.Position;
        int nearest = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < cameraPositions.Length; i++)
        {
            var p = cameraPositions[i];
            if (p == null || !p.GameObject.IsAlive) continue;
            float d = Vector3.DistanceSquared(p.Position, target);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        if (nearest < 0 || nearest == currentPosIndex) return;
        currentPosIndex = nearest;
        var chosen = cameraPositions[nearest];
        lookAtUp = chosen.Up;
        thisTransform.SetPositionAndRotation(chosen.Position, chosen.Rotation);
    }

    private void Zoom()
    {
        float frame = Time.DeltaTime;
        // The rate multiplies the target: 20 at 0.05 becomes 21, while 49 would reach 51.45 and
        // stops at a Max_FOV of 50.
        targetFOV = Math.Clamp(targetFOV * (1f + Zoom_Input), Min_FOV, Max_FOV);
        // The smoothing time is two frames long, so a frame of zero length is skipped and the
        // target waits for the next one. The outer clamp holds the eased value within the limits
        // too.
        if (currentFOV != targetFOV && frame > 0f)
            currentFOV = Math.Clamp(Maths.SmoothDamp(currentFOV, targetFOV, ref currentZoomVelocity, 2f * frame, frame), Min_FOV, Max_FOV);
        if (RC_Camera!.FieldOfView != currentFOV) RC_Camera.FieldOfView = currentFOV;
    }

    private void Turn()
    {
        var target = targetTransform!.Position;
        if (Use_Analog_Stick)
        {
            Smooth_Inputs();
            // Aiming at the tank afresh each frame makes the stick an offset, not a running turn:
            // once released, the view eases back to the tank.
            thisTransform.LookAt(target, Vector3.UnitY);
            var e = thisTransform.EulerAngles;
            // A smoothed horizontal input of 0.5 on a heading of 90 gives 120; a vertical input of
            // 1 lowers the pitch angle by 30. Roll is set to zero.
            currentAngles = new Vector3(e.X - 30f * currentVerticalInput, e.Y + 60f * currentHorizontalInput, 0f);
            thisTransform.EulerAngles = currentAngles;
        }
        else if (Is_Turning)
        {
            Smooth_Inputs();
            var l = thisTransform.LocalEulerAngles;
            // Here the input is added to the angles the last frame left, so it accumulates: a
            // smoothed 2 on three frames running turns the view 6 degrees.
            currentAngles = new Vector3(l.X - currentVerticalInput, l.Y + currentHorizontalInput, l.Z);
            thisTransform.LocalEulerAngles = currentAngles;
        }
        else
        {
            // The up direction comes from the chosen position, so a position placed at a tilt
            // keeps its tilted horizon while tracking.
            thisTransform.LookAt(target, lookAtUp);
        }
    }

    /// <summary>
    /// Called only from the two turning branches of Turn. With no frame time the smoothed inputs
    /// and their velocities stay as they are.
    /// </summary>
    private void Smooth_Inputs()
    {
        float frame = Time.DeltaTime;
        if (frame <= 0f) return;
        currentVerticalInput = Maths.SmoothDamp(currentVerticalInput, Vertical_Input, ref currentRotationVelocity.X, 2f * frame, frame);
        currentHorizontalInput = Maths.SmoothDamp(currentHorizontalInput, Horizontal_Input, ref currentRotationVelocity.Y, 2f * frame, frame);
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
