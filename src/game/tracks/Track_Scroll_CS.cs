using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// One side's belt of a scroll track: its texture slides in step with a reference wheel's turn,
/// so the belt seems to run round the wheels. Undriven wheels read <see cref="Delta_Ang"/>.
/// </summary>
[RequiresComponent(typeof(MeshRenderer))]
public class Track_Scroll_CS : Track_Side_Part_CS
{
    [Designer("The belt is the left track.")]
    public bool Is_Left;

    [Designer("The wheel whose turn drives the texture; found by the two names below when not set.")]
    public Transform? Reference_Wheel;

    [Designer("Name of the wheel whose spin moves the belt's texture.")]
    public string Reference_Name = "";
    [Designer("Name of that wheel's parent.")]
    public string Reference_Parent_Name = "";

    [Designer("Texture offset per degree of the reference wheel's turn.")]
    public float Scroll_Rate = 0.005f;

    [Designer("Scrolls the texture's v instead of its u.")]
    public bool Scroll_Y_Axis;

    [Designer("Set by the track tools once the belt has been fitted; not used while playing.")]
    public bool Has_Changed;

    private Material? thisMaterial;

    [Designer("This frame's turn of the reference wheel, degrees.")]
    public float Delta_Ang;

    private float previousAng;
    private Vector2 offset;
    private MainBody_Setting_CS? bodyScript;
    private Quaternion wheelRest;
    private MeshRenderer? thisRenderer;

    internal Vector2 Offset => offset;

    protected override void Start()
    {
        if (Reference_Wheel == null && Reference_Name.Length > 0 && Reference_Parent_Name.Length > 0)
            Reference_Wheel = Transform.Parent?.Find(Reference_Parent_Name + "/" + Reference_Name);
        if (Reference_Wheel == null)
        {
            Log.Error("'Reference wheel' for Scroll_Track cannot be found.");
            // Gone after this frame; its first frame must not run on what is missing.
            Enabled = false;
            Destroy(this);
            return;
        }
        wheelRest = Reference_Wheel.LocalRotation;
        previousAng = WheelAngle.Since(Reference_Wheel, wheelRest);
        Transform.Parent?.GameObject.BroadcastMessage("Prepare_With_Scroll_Track", this);
        thisRenderer = GetComponent<MeshRenderer>();
        if (thisRenderer != null)
        {
            // Its own copy: the template's belts share one material, and each belt runs at its own speed.
            thisMaterial = thisRenderer.Material.Clone();
            thisRenderer.Material = thisMaterial;
            offset = thisMaterial.TextureOffset;
        }
        bodyScript = GetComponentInParent<MainBody_Setting_CS>();
    }

    protected override void OnEnable()
    {
        // Hidden by the level of detail, the wheel went on turning: count from where it is now.
        if (Reference_Wheel != null) previousAng = WheelAngle.Since(Reference_Wheel, wheelRest);
    }

    protected override void Update()
    {
        if (bodyScript != null && !bodyScript.Visible_Flag) return;
        Scroll();
    }

    private void Scroll()
    {
        float a = WheelAngle.Since(Reference_Wheel!, wheelRest);
        Delta_Ang = Maths.DeltaAngle(a, previousAng);
        // Kept within one tile, so a long drive never wears away the offset's precision.
        if (Scroll_Y_Axis) offset.Y = Maths.Repeat(offset.Y + Delta_Ang * Scroll_Rate, 1f);
        else offset.X = Maths.Repeat(offset.X + Delta_Ang * Scroll_Rate, 1f);
        thisMaterial?.SetTextureOffset(General_Settings_CS.Main_Tex_Name, offset);
        previousAng = a;
    }

    protected override bool IsLeftSide => Is_Left;

    protected override bool HidesRenderer => true;
}
