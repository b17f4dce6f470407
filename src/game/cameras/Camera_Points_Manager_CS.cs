/*
 * Keeps the camera rig's pivot on one of the tank's camera points and decides when the camera and
 * listener are on. Start finds the camera, chooses the first point, adds the input script and
 * takes the pivot out from under the hull. After that LateUpdate lets the input script call
 * Switch_Camera_Point and then moves the pivot. Each switch is broadcast as
 * Change_Camera_Settings, which the rotation, pop-up and obstacle components use to set themselves
 * up for the new point.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The camera rig's pivot: follows the chosen camera point of the tank, switches points, and turns
/// the main camera and its listener on only for the selected tank.
/// </summary>
public class Camera_Points_Manager_CS : Component
{
    [Designer("The camera moved between the camera points; the one on this object when not set.")]
    public Camera? Main_Camera;
    [Designer("The listener that follows the camera; the one on this object when not set.")]
    public AudioListener? Main_AudioListener;
    [Designer("Number of camera points as entered; the length of Camera_Points counts.")]
    public int Camera_Points_Num = 1;
    [Designer("The camera points the view switches between, in order.")]
    public CameraPoint[] Camera_Points = Array.Empty<CameraPoint>();

    /// <summary>
    /// Starts at -1 so that the first Switch_Camera_Point, called in Start, lands on point 0.
    /// </summary>
    private int index = -1;
    private Transform thisTransform = null!;
    private Transform? cameraTransform;
    private Vector3 cameraTPVLocalPos;
    private int inputType = General_Settings_CS.Input_Type;
    private Camera_Points_Manager_Input_00_Base_CS? inputScript;
    [RuntimeState]
    public bool Is_Selected;

    internal int Index => index;

    internal CameraPoint? Current_Point => index >= 0 && index < Camera_Points.Length ? Camera_Points[index] : null;

    protected override void Start()
    {
        thisTransform = Transform;
        // A 10 set by Get_AI_CS before Start is kept; otherwise the setting is read afresh here.
        if (inputType != 10) inputType = General_Settings_CS.Input_Type;
        Find_Camera();
        if (Main_Camera != null)
        {
            Main_Camera.Tag = Camera.MainCameraTag;
            cameraTransform = Main_Camera.Transform;
            // Must be stored before the first switch below, which may move the camera onto the
            // pivot; third-person points restore this offset.
            cameraTPVLocalPos = cameraTransform.LocalPosition;
        }
        if (Camera_Points.Length == 0)
        {
            Log.Error("'Camera_Points_Manager_CS' has no camera point.");
            Destroy(this);
            return;
        }
        Switch_Camera_Point();
        Set_Input_Script(inputType);
        inputScript?.Prepare(this);
        // The pivot must not turn with the hull.
        var hull = thisTransform.Parent;
        // The pivot keeps its world pose when it moves up a level, and from then on Follow_Point
        // carries it along. If the hull has no parent, the pivot stays under the hull.
        if (hull?.Parent != null) thisTransform.SetParent(hull.Parent, worldPositionStays: true);
    }

    private void Find_Camera()
    {
        Main_Camera ??= GetComponentInChildren<Camera>(includeInactive: true);
        Main_AudioListener ??= GetComponentInChildren<AudioListener>(includeInactive: true);
    }

    protected virtual void Set_Input_Script(int type)
    {
        inputScript = type switch
        {
            0 or 1 or 10 => GameObject.AddComponent<Camera_Points_Manager_Input_01_Mouse_CS>(),
            2 or 3 or 4 => GameObject.AddComponent<Camera_Points_Manager_Input_02_Gamepad_CS>(),
            _ => null,
        };
    }

    public void Switch_Camera_Point()
    {
        if (Camera_Points.Length == 0) return;
        // Wraps round at the end: with three points the index runs 0, 1, 2, 0.
        index = index + 1 >= Camera_Points.Length ? 0 : index + 1;
        var point = Camera_Points[index];
        if (cameraTransform != null)
            cameraTransform.LocalPosition = point.Rotation_Type is 0 or 2 ? Vector3.Zero : cameraTPVLocalPos;
        GameObject.BroadcastMessage("Change_Camera_Settings", point);
    }

    protected override void LateUpdate()
    {
        if (!Is_Selected || Main_Camera == null || !Main_Camera.Enabled) return;
        inputScript?.Get_Input();
        Follow_Point();
    }

    private void Follow_Point()
    {
        var point = Current_Point?.Camera_Point;
        // If the point is missing or gone, the pivot stays where it last was.
        if (point != null && point.GameObject.IsAlive) thisTransform.Position = point.Position;
    }

    private void Switch_Camera(bool on)
    {
        // Looked up again because Selected can arrive before Start has found the camera.
        Find_Camera();
        if (Main_Camera != null) Main_Camera.Enabled = on;
        if (Main_AudioListener != null) Main_AudioListener.Enabled = on;
    }

    private void Get_AI_CS() => inputType = 10;

    private void Selected(bool isSelected)
    {
        Is_Selected = isSelected;
        Switch_Camera(isSelected);
    }

    private void Pause(bool isPaused)
    {
        Enabled = !isPaused;
        // thisTransform is null until Start has run, so a pause that comes earlier must not move
        // the pivot.
        if (Is_Selected && Main_Camera != null && Main_Camera.Enabled && thisTransform != null) Follow_Point();
    }

    /// <summary>
    /// Switches the camera without touching Is_Selected; LateUpdate needs both, so a camera turned
    /// on for an unselected tank neither follows its point nor reads input.
    /// </summary>
    private void Enable_Camera(Vector3 point) => Switch_Camera(true);

    private void Disable_Camera() => Switch_Camera(false);
}
