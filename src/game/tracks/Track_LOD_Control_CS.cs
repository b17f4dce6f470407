using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Shows a tank's detailed static track while it is near (it fills much of the view) and its two
/// cheap scroll tracks while it is far. A broken track is always shown as the static track.
/// </summary>
public class Track_LOD_Control_CS : Component
{
    [Designer("The track of linked pieces shown near the camera.")]
    public GameObject? Static_Track;
    [Designer("The left scrolling belt shown far from the camera.")]
    public GameObject? Scroll_Track_L;
    [Designer("The right scrolling belt shown far from the camera.")]
    public GameObject? Scroll_Track_R;

    [Designer("Height of the view at the tank's distance, metres, below which the tank counts as near.")]
    public float Threshold = 15f;

    private Transform? thisTransform;
    private MainBody_Setting_CS? bodyScript;
    private float frustumHeight;
    private bool tankIsNear;
    private bool isRepairing;

    /// <summary>False until a main camera has let a level be chosen (at the start, or after a repair).</summary>
    private bool hasChosen;

    internal bool Tank_Is_Near => tankIsNear;

    internal float Frustum_Height => frustumHeight;

    protected override void Start()
    {
        if (Static_Track == null || Scroll_Track_L == null || Scroll_Track_R == null)
        {
            Log.Warning("Track LOD system cannot work, because the tracks are not assigned.");
            // Gone after this frame; its first frame must not run on what is missing.
            Enabled = false;
            Destroy(this);
            return;
        }
        thisTransform = Transform;
        bodyScript = GetComponentInParent<MainBody_Setting_CS>();
        Choose();
    }

    protected override void Update()
    {
        if (bodyScript != null && !bodyScript.Visible_Flag) return;
        if (!hasChosen)
        {
            Choose();
            return;
        }
        if (!Measure()) return;
        if (!tankIsNear && frustumHeight < Threshold) Show(near: true);
        else if (tankIsNear && frustumHeight > Threshold) Show(near: false);
    }

    /// <summary>The first choice; without a main camera the tracks stay as they are until there is one.</summary>
    private void Choose()
    {
        if (!Measure()) return;
        Show(frustumHeight < Threshold);
        hasChosen = true;
    }

    private bool Measure()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera == null) return false;
        frustumHeight = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * Vector3.Distance(thisTransform!.Position, camera.Transform.Position) * MathF.Tan(camera.FieldOfView * 0.5f * Maths.Deg2Rad);
        return true;
    }

    private void Show(bool near)
    {
        tankIsNear = near;
        Static_Track!.SetActive(near);
        Scroll_Track_L!.SetActive(!near);
        Scroll_Track_R!.SetActive(!near);
    }

    private void Track_Destroyed_Linkage()
    {
        if (Static_Track == null || Scroll_Track_L == null || Scroll_Track_R == null) return;
        Show(near: true);
        Enabled = false;
        isRepairing = true;
    }

    private void Track_Repaired_Linkage()
    {
        Enabled = true;
        isRepairing = false;
        hasChosen = false;
    }

    private void Pause(bool isPaused)
    {
        if (isRepairing) return;
        Enabled = !isPaused;
    }
}
