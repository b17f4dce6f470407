/*
 * Turns the spin of one reference wheel per side into a rate from 0 up to 1, which tells the
 * pieces how far to slide toward their rear neighbours. Start finds the wheels, derives how many
 * degrees move the track by one piece and hands the radii to the static wheel groups under the
 * hull. While the hull is visible, Update runs Advance for each side, and the pieces read the new
 * rates in LateUpdate.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Drives a track of linked pieces without simulating them: each frame it turns the reference wheels'
/// turn into an advance within one piece length for each side, which the pieces follow.
/// </summary>
public class Static_Track_Parent_CS : Component
{
    [Designer("The left reference wheel (a driven wheel).")]
    public Transform? Reference_L;

    [Designer("The right reference wheel (a driven wheel).")]
    public Transform? Reference_R;

    [Designer("Name of the left reference wheel, to find it when it is not set.")]
    public string Reference_Name_L = "";

    [Designer("Name of the right reference wheel, to find it when it is not set.")]
    public string Reference_Name_R = "";

    [Designer("Name of the left reference wheel's parent.")]
    public string Reference_Parent_Name_L = "";

    [Designer("Name of the right reference wheel's parent.")]
    public string Reference_Parent_Name_R = "";

    [Designer("Length of one track piece, metres.")]
    public float Length;

    [Designer("Added to the reference wheel's radius (the track's thickness).")]
    public float Radius_Offset;

    [Designer("Mass of each loose piece after a break.")]
    public float Mass = 30f;

    /// <summary>
    /// Both bounds must be 0 or more: Math.Clamp in Advance throws when its lower bound, the
    /// negated limit, lies above the upper one.
    /// </summary>
    [Designer("Lower bound of the random per-frame advance limit, in piece lengths.")]
    public float Anti_Stroboscopic_Min = 0.125f;

    [Designer("Upper bound of the random per-frame advance limit, in piece lengths.")]
    public float Anti_Stroboscopic_Max = 0.375f;

    [Designer("Left reference wheel radius + offset (computed).")]
    public float Reference_Radius_L;

    [Designer("Right reference wheel radius + offset (computed).")]
    public float Reference_Radius_R;

    /// <summary>
    /// Static_Wheel_Parent_CS scales this by the ratio of the radii to spin its wheels, so they
    /// keep to the limited track and not to the real wheel.
    /// </summary>
    [Designer("This frame's left reference-wheel turn, degrees, after limiting.")]
    public float Delta_Ang_L;

    [Designer("This frame's right reference-wheel turn, degrees, after limiting.")]
    public float Delta_Ang_R;

    [Designer("Left track advance within one piece length, 0 ≤ rate &lt; 1.")]
    public float Rate_L;

    [Designer("Right track advance within one piece length, 0 ≤ rate &lt; 1.")]
    public float Rate_R;

    [Designer("Copy of the hull's visibility.")]
    public bool Is_Visible;

    /// <summary>
    /// A wrap makes each piece jump by one piece length, and exchanging the two alternating shapes
    /// at that moment hides the jump.
    /// </summary>
    [Designer("Toggled each time the left rate wraps.")]
    public bool Switch_Mesh_L;

    [Designer("Toggled each time the right rate wraps.")]
    public bool Switch_Mesh_R;

    private float leftPreviousAng;
    private float rightPreviousAng;
    private float leftAngRate;
    private float rightAngRate;
    private MainBody_Setting_CS? bodyScript;

    protected override void Start()
    {
        var mainBody = Transform.Parent;
        bodyScript = mainBody?.GameObject.GetComponent<MainBody_Setting_CS>();
        if (mainBody != null)
        {
            Reference_L ??= Find(mainBody, Reference_Parent_Name_L, Reference_Name_L);
            Reference_R ??= Find(mainBody, Reference_Parent_Name_R, Reference_Name_R);
        }
        if (Reference_L == null || Reference_R == null)
        {
            Log.Error("'Reference wheels' for Static_Track cannot be found.");
            Enabled = false;
            return;
        }
        Reference_Radius_L = Radius(Reference_L) + Radius_Offset;
        Reference_Radius_R = Radius(Reference_R) + Radius_Offset;
        // A zero length or radius would turn every piece's pose into NaN.
        if (!(Length > 0f) || !(Reference_Radius_L > 0f) || !(Reference_Radius_R > 0f) || float.IsInfinity(Length))
        {
            Log.Error($"Static_Track on {GameObject.Path} needs a piece 'Length' and reference radii above 0 (Length {Length}, radii {Reference_Radius_L} and {Reference_Radius_R}); the track stands still.");
            Enabled = false;
            return;
        }
        // Circumference over piece length gives the pieces per wheel turn, and 360 over that the
        // degrees per piece: a radius of 0.5 m with pieces of 0.157 m gives about 20 pieces, so
        // about 18 degrees.
        leftAngRate = 360f / (Reference_Radius_L * 6.2831855f / Length);
        rightAngRate = 360f / (Reference_Radius_R * 6.2831855f / Length);
        // Starting from the present angles keeps the first frame from counting the wheels' initial
        // pose as movement.
        leftPreviousAng = WheelAngle.About(Reference_L, Transform);
        rightPreviousAng = WheelAngle.About(Reference_R, Transform);
        // Must come after the radii are set, because each group divides them by its own wheel
        // radius in this call.
        foreach (var wheels in mainBody!.GameObject.GetComponentsInChildren<Static_Wheel_Parent_CS>(includeInactive: true))
            wheels.Prepare_With_Static_Track(this);
    }

    private static Transform? Find(Transform mainBody, string parentName, string name) =>
        parentName.Length > 0 && name.Length > 0 ? mainBody.Find(parentName + "/" + name) : null;

    /// <summary>The X half-extent of the wheel's mesh: its radius.</summary>
    /// <summary>A wheel's radius as its mesh gives it: the half-extent of the mesh along its X.</summary>
    internal static float Radius(Transform wheel) => wheel.GameObject.GetComponent<MeshRenderer>()?.Mesh?.Bounds.Extents.X ?? 0f;

    protected override void Update()
    {
        Is_Visible = bodyScript == null || bodyScript.Visible_Flag;
        if (Is_Visible) Speed_Control();
    }

    private void Speed_Control()
    {
        float limit = Random.Range(Anti_Stroboscopic_Min, Anti_Stroboscopic_Max);
        Delta_Ang_L = Advance(Reference_L!, ref leftPreviousAng, leftAngRate, limit, ref Rate_L, ref Switch_Mesh_L);
        Delta_Ang_R = Advance(Reference_R!, ref rightPreviousAng, rightAngRate, limit, ref Rate_R, ref Switch_Mesh_R);
    }

    private float Advance(Transform wheel, ref float previous, float angRate, float limit, ref float rate, ref bool switchMesh)
    {
        float a = WheelAngle.About(wheel, Transform);
        float d = Maths.DeltaAngle(a, previous);
        // Capped below half a piece a frame, a fast track never seems to stand still or run backwards.
        d = Math.Clamp(d, -limit * angRate, limit * angRate);
        // With 18 degrees per piece and a limit of 0.25, a turn of 9 degrees is cut to 4.5 and
        // adds 0.25.
        rate += d / angRate;
        // A rate of exactly 1 wraps too, so the pieces never rest on their rear neighbours' poses.
        if (rate >= 1f)
        {
            rate %= 1f;
            switchMesh = !switchMesh;
        }
        else if (rate < 0f)
        {
            // The remainder of a negative number is negative or zero in C#, so 1 is added: -0.2
            // becomes 0.8.
            rate = rate % 1f + 1f;
            // A tiny negative remainder plus 1 can round to exactly 1, which would break the rule
            // that the rate stays below 1.
            if (rate >= 1f) rate = 0f;
            switchMesh = !switchMesh;
        }
        // Stores the measured angle, not the limited one, so turn cut off by the limit is dropped
        // instead of carried into the next frame.
        previous = a;
        return d;
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
