using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The view through the gun sight: a camera fixed to the gun, with a narrow zoom range. Entering it
/// switches the main camera rig off; leaving it hands the rig the point the gun was looking at.
/// </summary>
public class Gun_Camera_CS : Component
{
    [Designer("The gun-sight camera; the camera on this object when unset. The gun sight is on exactly while it is enabled.")]
    public Camera? Gun_Camera;

    [Designer("The tank's main camera rig; the first one in the tank when unset.")]
    public Camera_Points_Manager_CS? Camera_Manager_Script;

    [Designer("Narrowest vertical field of view, degrees.")]
    public float Minimum_FOV = 2f;

    [Designer("Widest field of view, degrees; the gun sight starts at it.")]
    public float Maximum_FOV = 10f;

    [Designer("Input type; 10 for a computer-driven tank.")]
    public int inputType;

    /// <summary>Zoom rate written by the input each frame; negative narrows the view.</summary>
    [RuntimeState]
    public float Zoom_Input;

    private const float Ray_Length = 2048f;

    private Transform thisTransform = null!;
    private float targetFOV;
    private float currentFOV;
    private AudioListener? thisListener;
    private Gun_Camera_Input_00_Base_CS? inputScript;
    private bool isSelected;
    private float currentZoomVelocity;

    /// <summary>True while the player looks through the gun sight.</summary>
    public bool Is_On => Gun_Camera != null && Gun_Camera.Enabled;

    internal float Target_FOV => targetFOV;

    /// <summary>
    /// The sight's field of view against the main view's (the camera point in use when the sight was
    /// entered): mouse motion lays the gun that much finer, so a pixel moves the picture about as far
    /// as it does outside the sight.
    /// </summary>
    public float Look_Scale
    {
        get
        {
            float main = Camera_Manager_Script?.Current_Point?.FOV ?? 0f;
            return Gun_Camera != null && main > 0f ? Math.Clamp(Gun_Camera.FieldOfView / main, 0.01f, 1f) : 1f;
        }
    }

    internal Gun_Camera_Input_00_Base_CS? Input_Script => inputScript;

    protected override void Start()
    {
        thisTransform = Transform;
        if (inputType != 10) inputType = General_Settings_CS.Input_Type;
        Gun_Camera ??= GetComponent<Camera>();
        if (Gun_Camera == null)
        {
            Log.Warning("'Gun_Camera_CS' cannot find its camera on '" + Name + "'.");
            Destroy(this);
            return;
        }
        Gun_Camera.Rect = new RectangleF(0f, 0f, 1f, 1f);
        Gun_Camera.Enabled = false;
        Gun_Camera.CullingMask &= ~(1 << Layer_Settings_CS.Sight_Hidden_Layer);
        Gun_Camera.FieldOfView = Maximum_FOV;
        targetFOV = Maximum_FOV;
        currentFOV = Maximum_FOV;
        thisListener = GetComponent<AudioListener>() ?? GameObject.AddComponent<AudioListener>();
        thisListener.Enabled = false;
        Tag = "Untagged";
        var root = TankRoot.Of(thisTransform) ?? thisTransform.Root;
        Camera_Manager_Script ??= root.GameObject.GetComponentInChildren<Camera_Points_Manager_CS>(includeInactive: true);
        if (Camera_Manager_Script == null)
        {
            Log.Warning("'Gun_Camera_CS' cannot find 'Camera_Points_Manager_CS' in the tank.");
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
            0 or 1 or 10 => GameObject.AddComponent<Gun_Camera_Input_01_Mouse_CS>(),
            2 => GameObject.AddComponent<Gun_Camera_Input_02_For_Single_Stick_Drive_CS>(),
            3 or 4 => GameObject.AddComponent<Gun_Camera_Input_03_For_Twin_Stick_Drive_CS>(),
            _ => null,
        };
    }

    protected override void Update()
    {
        // Without an input the gun sight is never entered, so there is nothing to zoom either.
        if (!isSelected || inputScript == null) return;
        inputScript.Get_Input();
        if (Is_On) Zoom();
    }

    private void Zoom()
    {
        targetFOV = Math.Clamp(targetFOV * (1f + Zoom_Input), Minimum_FOV, Maximum_FOV);
        if (currentFOV == targetFOV) return;
        float frame = Time.DeltaTime;
        currentFOV = Maths.SmoothDamp(currentFOV, targetFOV, ref currentZoomVelocity, 2f * frame, frame);
        Gun_Camera!.FieldOfView = currentFOV;
    }

    /// <summary>0 switches the gun sight off, 1 hands back to the main camera, 2 enters the gun sight.</summary>
    public void Switch_Mode(int mode)
    {
        switch (mode)
        {
            case 0:
                Switch_Camera(false);
                break;
            case 1:
                var origin = thisTransform.Position;
                var forward = thisTransform.Forward;
                var point = Physics.Raycast(origin, forward, out var hit, Ray_Length, Layer_Settings_CS.Aiming_Layer_Mask)
                    ? hit.Point
                    : origin + forward * Ray_Length;
                if (Camera_Manager_Script != null) Camera_Manager_Script.GameObject.SendMessage("Enable_Camera", point);
                Switch_Camera(false);
                break;
            case 2:
                if (Camera_Manager_Script != null) Camera_Manager_Script.GameObject.SendMessage("Disable_Camera");
                Switch_Camera(true);
                break;
        }
    }

    private void Switch_Camera(bool on)
    {
        if (Gun_Camera == null) return;
        Gun_Camera.Enabled = on;
        if (thisListener != null) thisListener.Enabled = on;
        Gun_Camera.Tag = on ? Camera.MainCameraTag : "Untagged";
    }

    private void Get_AI_CS() => inputType = 10;

    private void Selected(bool isSelected)
    {
        if (isSelected)
        {
            this.isSelected = true;
        }
        else if (this.isSelected)
        {
            this.isSelected = false;
            Switch_Mode(0);
        }
    }

    private void Turret_Destroyed_Linkage()
    {
        if (isSelected) Switch_Mode(1);
        Destroy(GameObject);
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
