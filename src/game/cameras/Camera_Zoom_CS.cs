/*
 * Keeps two fields of view, the one wanted and the one shown, and eases the second towards the
 * first. Start picks an input component by control type and hands it this object; Update then asks
 * it for a zoom rate, applies that to the wanted view and moves the camera. Change_Camera_Settings
 * skips the easing and sets both at once from a camera point.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Zooms the main camera by changing its field of view within limits, smoothly.</summary>
public class Camera_Zoom_CS : Component
{
    [Designer("The camera zoomed; the one on this object when not set.")]
    public Camera? Main_Camera;
    [Designer("Narrowest field of view.")]
    public float Min_FOV = 5f;
    [Designer("Widest field of view.")]
    public float Max_FOV = 60f;
    [RuntimeState]
    public float Zoom_Input;

    private float targetFOV;
    private float currentFOV;
    private bool enableThisFunction = true;
    private int inputType = General_Settings_CS.Input_Type;
    private Camera_Zoom_Input_00_Base_CS? inputScript;
    private float currentZoomVelocity;

    internal float Target_FOV => targetFOV;

    protected override void Start()
    {
        // A type of 10 set through Get_AI_CS before Start survives the settings.
        if (inputType != 10) inputType = General_Settings_CS.Input_Type;
        Main_Camera ??= GetComponent<Camera>();
        if (Main_Camera != null)
        {
            targetFOV = Main_Camera.FieldOfView;
            currentFOV = targetFOV;
        }
        Set_Input_Script(inputType);
        inputScript?.Prepare(this);
    }

    protected virtual void Set_Input_Script(int type)
    {
        inputScript = type switch
        {
            0 or 1 or 10 => GameObject.AddComponent<Camera_Zoom_Input_01_Mouse_CS>(),
            2 or 3 or 4 => GameObject.AddComponent<Camera_Zoom_Input_02_GamePad_CS>(),
            _ => null,
        };
    }

    protected override void Update()
    {
        if (Main_Camera == null || !Main_Camera.Enabled || !enableThisFunction) return;
        inputScript?.Get_Input();
        // The rate is a share of the current target, so steps shrink as the view narrows: 40
        // degrees at -0.05 becomes 38, then 36.1.
        targetFOV = Math.Clamp(targetFOV * (1f + Zoom_Input), Min_FOV, Max_FOV);
        if (currentFOV != targetFOV)
        {
            currentFOV = Maths.SmoothDamp(currentFOV, targetFOV, ref currentZoomVelocity, 2f * Time.DeltaTime, Time.DeltaTime);
            Main_Camera.FieldOfView = currentFOV;
        }
    }

    private void Change_Camera_Settings(CameraPoint point)
    {
        Main_Camera ??= GetComponent<Camera>();
        if (Main_Camera != null)
        {
            Main_Camera.FieldOfView = point.FOV;
            Main_Camera.NearClipPlane = point.Clipping_Planes_Near;
        }
        // Both views are set and the velocity cleared, or the next Update would ease away from the
        // point's view.
        targetFOV = point.FOV;
        currentFOV = point.FOV;
        currentZoomVelocity = 0f;
        enableThisFunction = point.Enable_Zooming;
    }

    private void Get_AI_CS() => inputType = 10;

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
