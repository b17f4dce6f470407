/*
 * Stands between the drive and the wheels of one group. Each frame it copies the drive's values
 * into its own fields, with the spin cap fitted to its wheel radius and drags or torques set to 0
 * where the group takes no part; the wheels read them in their physics step. Initialize must find
 * the drive above it first, and without one the fields keep their values.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>A wheel group: copies the drive's spin limit, brake drags and torques for its wheels every frame.</summary>
public class Drive_Wheel_Parent_CS : Component
{
    [Designer("The group's wheels are driven (receive torque).")]
    public bool Drive_Flag = true;
    [Designer("Wheel radius, metres, for the spin-rate limit.")]
    public float Radius = 0.3f;
    [Designer("The group's wheels receive the turn-brake drags.")]
    public bool Use_BrakeTurn = true;
    [RuntimeState]
    public float Max_Angular_Velocity;
    [RuntimeState]
    public float Left_Angular_Drag;
    [RuntimeState]
    public float Right_Angular_Drag;
    [RuntimeState]
    public float Left_Torque;
    [RuntimeState]
    public float Right_Torque;

    /// <summary>
    /// Equals Max_Speed / Radius: 8 m/s on 0.3 m gives about 26.7. Worked out in Initialize, so
    /// later changes to either do not reach it.
    /// </summary>
    private float maxAngVelocity;
    private Drive_Control_CS? controlScript;

    internal float Max_Angular_Velocity_At_Full_Rate => maxAngVelocity;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        controlScript = GetComponentInParent<Drive_Control_CS>();
        if (controlScript == null) return;
        // Spin rate, in radians per second, at which a wheel of this radius rolls at the top speed.
        maxAngVelocity = controlScript.Max_Speed / (Radius * 2f * 3.1415927f) * 360f * 0.017453292f;
    }

    protected override void Update() => Control_Velocity_And_Torque();

    private void Control_Velocity_And_Torque()
    {
        if (controlScript == null || !controlScript.IsAlive) return;
        // A speed rate of 0.5 halves 26.7 to about 13.3; an undriven group is capped too.
        Max_Angular_Velocity = controlScript.Speed_Rate * maxAngVelocity;
        if (Use_BrakeTurn)
        {
            Left_Angular_Drag = controlScript.L_Brake_Drag;
            Right_Angular_Drag = controlScript.R_Brake_Drag;
        }
        else
        {
            Left_Angular_Drag = 0f;
            Right_Angular_Drag = 0f;
        }
        if (Drive_Flag)
        {
            Left_Torque = controlScript.Left_Torque;
            Right_Torque = controlScript.Right_Torque;
        }
        else
        {
            Left_Torque = 0f;
            Right_Torque = 0f;
        }
    }

    private void Pause(bool isPaused)
    {
        // Without a living drive there is nothing to copy, so Enabled is left as it is.
        if (controlScript != null && controlScript.IsAlive) Enabled = !isPaused;
    }

    private void MainBody_Destroyed_Linkage() => Destroy(this);
}
