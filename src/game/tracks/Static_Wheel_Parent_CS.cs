using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A group of wheels that no drive turns (return rollers): it spins them at the surface speed of the
/// track that runs over them, the static track's or, while that is not running (the level of detail
/// shows the scroll tracks), each side's scroll belt.
/// </summary>
public class Static_Wheel_Parent_CS : Component
{
    [Designer("Radius of the wheels of this group, metres.")]
    public float Wheel_Radius;

    [Designer("Current spin angle of the left wheels, degrees.")]
    public float Left_Angle_Y;

    [Designer("Current spin angle of the right wheels, degrees.")]
    public float Right_Angle_Y;

    [Designer("Copy of the hull's visibility.")]
    public bool Is_Visible;

    private float leftStaticTrackRate;
    private float rightStaticTrackRate;
    private Static_Track_Parent_CS? staticTrackScript;
    private Track_Scroll_CS? leftScrollTrackScript, rightScrollTrackScript;
    private float scrollTrackRateL, scrollTrackRateR;
    private MainBody_Setting_CS? bodyScript;

    protected override void Start()
    {
        bodyScript = GetComponentInParent<MainBody_Setting_CS>();
        // A radius of 0 would spin the wheels infinitely fast.
        if (!(Wheel_Radius > 0f) || float.IsInfinity(Wheel_Radius))
        {
            Log.Error($"'Wheel_Radius' of Static_Wheel_Parent_CS on {GameObject.Path} must be above 0, not {Wheel_Radius}; its wheels stand still.");
            Enabled = false;
        }
    }

    public void Prepare_With_Static_Track(Static_Track_Parent_CS track)
    {
        staticTrackScript = track;
        if (!(Wheel_Radius > 0f) || float.IsInfinity(Wheel_Radius)) return;
        leftStaticTrackRate = track.Reference_Radius_L / Wheel_Radius;
        rightStaticTrackRate = track.Reference_Radius_R / Wheel_Radius;
    }

    /// <summary>A side's scroll track: the rollers turn with its belt by its reference wheel's radius over theirs.</summary>
    public void Prepare_With_Scroll_Track(Track_Scroll_CS track)
    {
        float rate = Wheel_Radius > 0f && !float.IsInfinity(Wheel_Radius) && track.Reference_Wheel != null
            ? Static_Track_Parent_CS.Radius(track.Reference_Wheel) / Wheel_Radius
            : 0f;
        if (track.Is_Left) (leftScrollTrackScript, scrollTrackRateL) = (track, rate);
        else (rightScrollTrackScript, scrollTrackRateR) = (track, rate);
    }

    protected override void Update()
    {
        Is_Visible = bodyScript == null || bodyScript.Visible_Flag;
        if (!Is_Visible) return;
        if (staticTrackScript != null && staticTrackScript.IsActiveAndEnabled)
        {
            Left_Angle_Y = Maths.Repeat(Left_Angle_Y - staticTrackScript.Delta_Ang_L * leftStaticTrackRate, 360f);
            Right_Angle_Y = Maths.Repeat(Right_Angle_Y - staticTrackScript.Delta_Ang_R * rightStaticTrackRate, 360f);
            return;
        }
        if (leftScrollTrackScript != null && leftScrollTrackScript.IsActiveAndEnabled)
            Left_Angle_Y = Maths.Repeat(Left_Angle_Y - leftScrollTrackScript.Delta_Ang * scrollTrackRateL, 360f);
        if (rightScrollTrackScript != null && rightScrollTrackScript.IsActiveAndEnabled)
            Right_Angle_Y = Maths.Repeat(Right_Angle_Y - rightScrollTrackScript.Delta_Ang * scrollTrackRateR, 360f);
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
