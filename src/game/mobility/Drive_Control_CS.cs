/*
 * Runs a tank from its orders to its wheels. Each frame Update lets the input component chosen in
 * Initialize write the command fields, then Set_Driving_Values turns them into one Speed_Rate, two
 * brake drags and two torques, which the wheel groups copy. Each physics step FixedUpdate measures
 * the hull and corrects it directly. The two paths share leftSpeedRate and rightSpeedRate, which
 * the parking brake zeroes and the slip and torque correctors read. Initialize must run first,
 * since it fetches the body and the input.
 */
using System.Collections;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The tank's drive on the main body: turns the input's commands into per-side speed rates, torques
/// and brake drags for the wheel groups, and keeps the hull in hand with a parking brake, a yaw
/// damper, a slip corrector, a slope torque limiter and downforce.
/// </summary>
[RequiresComponent(typeof(Rigidbody))]
public class Drive_Control_CS : Component
{
    [Designer("Torque applied to every driven wheel on a driven side (physics units; also rewritten by the slope limiter).")]
    public float Torque = 2000f;
    [Designer("Top speed, metres per second; sets the wheels' top spin rate.")]
    public float Max_Speed = 8f;
    [Designer("Angular drag given to the wheels of the braked side at full turn brake.")]
    public float Turn_Brake_Drag = 150f;
    [Designer("Seconds during which both speed rates are held at 0 after the player reverses direction.")]
    public float Switch_Direction_Lag = 0.5f;
    [Designer("Lets the inputs turn on the spot.")]
    public bool Allow_Pivot_Turn = false;
    [Designer("Speed rate cap during a pivot turn; also the input scale of a pivot turn.")]
    public float Pivot_Turn_Rate = 0.3f;
    [Designer("Speed rates approach their targets gradually (acceleration and deceleration times) instead of jumping.")]
    public bool Acceleration_Flag = false;
    [Designer("Seconds from speed rate 0 to 1 when accelerating.")]
    public float Acceleration_Time = 4.0f;
    [Designer("Seconds from speed rate 1 to 0 when decelerating.")]
    public float Deceleration_Time = 0.1f;
    [NotEmpty]
    [Designer("Maps the raw speed rate (0..1) to Speed_Rate.")]
    public Curve Acceleration_Curve = new();
    [Designer("Enables the slope torque limiter.")]
    public bool Torque_Limitter = false;
    [Designer("Slope, degrees, at which the limiter has reduced the torque to 0.")]
    public float Max_Slope_Angle = 45f;
    [Designer("Hull speed, m/s, below which the parking brake may engage.")]
    public float Parking_Brake_Velocity = 0.5f;
    [Designer("Hull spin rate, radians per second, below which the parking brake may engage.")]
    public float Parking_Brake_Angular_Velocity = 0.1f;
    [Designer("Enables the slip corrector.")]
    public bool Use_AntiSlip = false;
    [Designer("Length, metres, of the ground probe of the slip corrector.")]
    public float Ray_Distance = 1.0f;
    [Designer("Enables the downforce.")]
    public bool Use_Downforce = false;
    [Designer("Downforce at curve value 1.")]
    public float Downforce = 25000f;
    [Designer("Maps Current_Velocity / Max_Speed to a downforce factor.")]
    public Curve Downforce_Curve = new();
    [Designer("Enables the speed-rate synchroniser.")]
    public bool Sync_Speed_Rate = false;
    [Designer("Scale of the commanded rate in the synchroniser's comparison.")]
    public float Actual_Speed_Offset_Rate = 1.0f;
    [Designer("Allowed excess of the commanded rate over the actual speed ratio.")]
    public float Actual_Speed_Tolerance_Rate = 0.2f;
    [Designer("Input type (0–4 player inputs, 10 computer-driven).", Default = "the input type of the settings")]
    [DesignerCodes(0, 1, 2, 3, 4, 10)]
    public int inputType = General_Settings_CS.Input_Type;
    /// <summary>
    /// Starts true, so a tank without orders parks as soon as it is slow enough.
    /// </summary>
    [RuntimeState]
    public bool Stop_Flag = true;
    /// <summary>
    /// Mirrored against the right side: full speed ahead is L = -1 and R = 1, while a turn on the
    /// spot gives both sides the same value.
    /// </summary>
    [RuntimeState]
    public float L_Input_Rate;
    [RuntimeState]
    public float R_Input_Rate;
    [RuntimeState]
    public float Turn_Brake_Rate;
    [RuntimeState]
    public bool Pivot_Turn_Flag;
    [RuntimeState]
    public bool Apply_Brake;
    [RuntimeState]
    public float Speed_Rate;
    [RuntimeState]
    public float L_Brake_Drag;
    [RuntimeState]
    public float R_Brake_Drag;
    [RuntimeState]
    public float Left_Torque;
    [RuntimeState]
    public float Right_Torque;
    [RuntimeState]
    public bool Parking_Brake;
    [RuntimeState]
    public float Current_Velocity;

    private Transform thisTransform = null!;
    private Rigidbody thisRigidbody = null!;
    /// <summary>
    /// Both side rates count forward as positive, unlike L_Input_Rate.
    /// </summary>
    private float leftSpeedRate;
    private float rightSpeedRate;
    /// <summary>
    /// The sign each side last drove in, kept while it stands at 0; a value of 0 means there is no
    /// reversal to wait for.
    /// </summary>
    private float leftDirection;
    private float rightDirection;
    private float defaultTorque;
    private float acceleRate;
    private float deceleRate;
    private int currentStep;
    private bool switchDirectionTimerFlag;
    private bool onGround;
    /// <summary>
    /// Infinite until the probe first touches ground, so Limit_Speed lets a tank that starts in the
    /// air fall freely.
    /// </summary>
    private float airTime = float.PositiveInfinity;
    /// <summary>
    /// Speed at the start of the physics step; Current_Velocity is the same measure taken in
    /// Update.
    /// </summary>
    private float currentVelocityMagnutude;
    private bool isSelected;
    private Drive_Control_Input_00_Base_CS? inputScript;

    internal float Left_Speed_Rate => leftSpeedRate;

    internal float Right_Speed_Rate => rightSpeedRate;

    internal bool Is_Switching_Direction => switchDirectionTimerFlag;

    internal Drive_Control_Input_00_Base_CS? Input_Script => inputScript;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        thisTransform = Transform;
        thisRigidbody = GetComponent<Rigidbody>()!;
        // Kept before Limit_Torque can rewrite Torque, as each reduction starts from this value.
        defaultTorque = Torque;
        // The settings overrule the designer's value for a player's tank; 10 is left in place.
        if (inputType != 10) inputType = General_Settings_CS.Input_Type;
        // Times of 4 s and 0.1 s give rates of 0.25 and 10 per second. They are worked out here
        // alone, so later changes to the flag or the times do not reach them.
        if (Acceleration_Flag)
        {
            acceleRate = 1f / Acceleration_Time;
            deceleRate = 1f / Deceleration_Time;
        }
        if (Use_Downforce && Downforce_Curve.Length < 2) Downforce_Curve = Create_Curve();
        if (Acceleration_Flag && Acceleration_Curve.Length < 2) Acceleration_Curve = Create_Curve();
        Set_Input_Script(inputType);
        // Hands the input the drive it writes to, so it must come before the first Drive_Input.
        inputScript?.Prepare(this);
    }

    /// <summary>
    /// An unlisted type gives no input component, and Update then skips the input step.
    /// </summary>
    protected virtual void Set_Input_Script(int type)
    {
        inputScript = type switch
        {
            0 => GameObject.AddComponent<Drive_Control_Input_01_Keyboard_Stepwise_CS>(),
            1 => GameObject.AddComponent<Drive_Control_Input_02_Keyboard_Pressing_CS>(),
            2 => GameObject.AddComponent<Drive_Control_Input_03_Single_Stick_CS>(),
            3 => GameObject.AddComponent<Drive_Control_Input_04_Twin_Sticks_CS>(),
            4 => GameObject.AddComponent<Drive_Control_Input_05_Triggers_CS>(),
            10 => GameObject.AddComponent<Drive_Control_Input_99_AI_CS>(),
            _ => null,
        };
    }

    private Curve Create_Curve()
    {
        Log.Warning("'Curve' is not set correctly in 'Drive_Control_CS'.");
        // A straight line of slope 1 from (0, 0) to (1, 1), so 0.4 gives 0.4.
        return new Curve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
    }

    protected override void Update()
    {
        // A player's input is read only while the tank is selected, the computer's at all times.
        // The driving values are worked out either way, so a tank just left still ramps down to a
        // stop.
        if ((isSelected || inputType == 10) && inputScript != null) inputScript.Drive_Input();
        Set_Driving_Values();
        Current_Velocity = thisRigidbody.Velocity.Length();
    }

    protected override void FixedUpdate()
    {
        currentVelocityMagnutude = thisRigidbody.Velocity.Length();
        onGround = Physics.Raycast(thisTransform.Position, -thisTransform.Up, out _, Ray_Distance, Layer_Settings_CS.Anti_Slipping_Layer_Mask);
        airTime = onGround ? 0f : airTime + Time.FixedDeltaTime;
        // The parking brake comes first because it can zero the side rates that Anti_Slip and
        // Limit_Torque read in this same step.
        Control_Parking_Brake();
        Anti_Spin();
        if (Use_AntiSlip) Anti_Slip();
        Limit_Speed();
        if (Torque_Limitter) Limit_Torque();
        if (Use_Downforce) Add_Downforce();
    }

    public void Set_Driving_Values()
    {
        // Negated so that forward is positive on both sides: L = -1 and R = 1 give targets 1 and
        // 1.
        float leftTarget = -L_Input_Rate;
        float rightTarget = R_Input_Rate;
        if (!Acceleration_Flag)
        {
            leftSpeedRate = leftTarget;
            rightSpeedRate = rightTarget;
        }
        else
        {
            // Speed_Rate is still last frame's here. A rate of 0.9 at 4 m/s of a possible 8 is 0.9
            // - 0.5 = 0.4 too high, above the tolerance of 0.2, so both sides are drawn towards
            // 0.5.
            if (Sync_Speed_Rate && !Pivot_Turn_Flag && L_Input_Rate * R_Input_Rate != 0f &&
                Speed_Rate * Actual_Speed_Offset_Rate - currentVelocityMagnutude / Max_Speed > Actual_Speed_Tolerance_Rate &&
                MathF.Abs(Nose_Up_Pitch()) < 5f)
            {
                // A tank held back on level ground has its commanded rates pulled down to what it really does.
                float actual = currentVelocityMagnutude / Max_Speed;
                float step = 40f * Time.DeltaTime;
                // A side at 0 is left alone and the sign is kept, so this pull cannot turn a side
                // round.
                if (leftSpeedRate != 0f) leftSpeedRate = Maths.MoveTowards(leftSpeedRate, actual * Maths.Sign(leftSpeedRate), step);
                if (rightSpeedRate != 0f) rightSpeedRate = Maths.MoveTowards(rightSpeedRate, actual * Maths.Sign(rightSpeedRate), step);
            }
            leftSpeedRate = Calculate_Speed_Rate(leftSpeedRate, leftTarget, ref leftDirection);
            rightSpeedRate = Calculate_Speed_Rate(rightSpeedRate, rightTarget, ref rightDirection);
            // On the computer's straight drive the sides are levelled at once: 0.4 and 0.6 both
            // become 0.5, instead of each finishing its own ramp.
            if (inputType == 10 && !Stop_Flag && L_Input_Rate == -R_Input_Rate)
            {
                float mean = (leftSpeedRate + rightSpeedRate) * 0.5f;
                leftSpeedRate = mean;
                rightSpeedRate = mean;
            }
        }

        // The faster side sets the cap for both: rates of 0.2 and -0.7 give the curve's value at
        // 0.7.
        Speed_Rate = Acceleration_Curve.Evaluate(MathF.Max(MathF.Abs(leftSpeedRate), MathF.Abs(rightSpeedRate)));
        if (Pivot_Turn_Flag) Speed_Rate = Math.Clamp(Speed_Rate, 0f, Pivot_Turn_Rate);

        // The sign of Turn_Brake_Rate picks the side: 0.5 with a drag of 150 gives 75 on the
        // right, and on the left -75, which is clamped to 0.
        L_Brake_Drag = Math.Clamp(-Turn_Brake_Drag * Turn_Brake_Rate, 0f, Turn_Brake_Drag);
        R_Brake_Drag = Math.Clamp(Turn_Brake_Drag * Turn_Brake_Rate, 0f, Turn_Brake_Drag);

        // Rounding up gives full torque for any rate above 0 up to 1: 0.1 still pulls with the
        // whole Torque, and the wheels' spin limit holds the speed down. The left result is
        // negated back to the mirrored sign of its command.
        Left_Torque = -(Torque * Maths.Sign(leftSpeedRate) * MathF.Ceiling(MathF.Abs(leftSpeedRate)));
        Right_Torque = Torque * Maths.Sign(rightSpeedRate) * MathF.Ceiling(MathF.Abs(rightSpeedRate));
    }

    /// <summary>
    /// Moves one side's rate by one frame's step towards its target. A player's side must stop and
    /// wait out the switch lag before it reverses; the computer's passes through 0 without waiting.
    /// </summary>
    private float Calculate_Speed_Rate(float currentRate, float targetRate, ref float lastDirection)
    {
        // During the lag the target is ignored and both sides run down to 0.
        if (switchDirectionTimerFlag) return Maths.MoveTowards(currentRate, 0f, (Apply_Brake ? 10f : 1f) * deceleRate * Time.DeltaTime);
        if (currentRate == targetRate) return currentRate;

        // A player's side standing at 0 still remembers which way it last drove, so a gear change through 0 is a reversal too.
        float direction = currentRate != 0f || inputType == 10 ? Maths.Sign(currentRate) : lastDirection;
        bool reversing = targetRate != 0f && direction != 0f && Maths.Sign(targetRate) != direction;
        float result;
        if (reversing && inputType != 10)
        {
            // A player's tank comes to a stop at its deceleration, holds for the switch lag, then accelerates the other way.
            result = Maths.MoveTowards(currentRate, 0f, (Apply_Brake ? 10f : 1f) * deceleRate * Time.DeltaTime);
            // Started once this side has reached 0, but the lag then holds both sides.
            if (result == 0f) StartCoroutine(Switch_Direction_Timer());
            return result;
        }

        float rate;
        // The order is the priority: brake, then letting go, then the computer's reversal.
        // Otherwise a growing rate uses acceleRate, so at 0.25 per second going from 0.5 to 1
        // takes 2 s.
        if (Apply_Brake) rate = 10f * deceleRate;
        else if (targetRate == 0f) rate = deceleRate;
        else if (reversing) rate = 10f * deceleRate;
        else rate = MathF.Abs(targetRate) > MathF.Abs(currentRate) ? acceleRate : deceleRate;

        result = Maths.MoveTowards(currentRate, targetRate, rate * Time.DeltaTime);
        // A result of 0 is not stored, or a standing side would forget which way it last drove.
        if (result != 0f) lastDirection = Maths.Sign(result);
        return result;
    }

    private IEnumerator Switch_Direction_Timer()
    {
        switchDirectionTimerFlag = true;
        // Were these kept, a side standing at 0 would count as reversing again after the lag and
        // start the timer anew.
        leftDirection = 0f;
        rightDirection = 0f;
        float count = 0f;
        while (count < Switch_Direction_Lag)
        {
            count += Time.DeltaTime;
            yield return null;
        }
        switchDirectionTimerFlag = false;
    }

    /// <summary>
    /// Engages when both speeds are under their thresholds and Stop_Flag is set; a drive order, or
    /// a push that takes either speed over its threshold, lets it go.
    /// </summary>
    private void Control_Parking_Brake()
    {
        float w = thisRigidbody.AngularVelocity.Length();
        if (!Stop_Flag)
        {
            if (Parking_Brake) Release_Parking_Brake();
        }
        else if (Parking_Brake)
        {
            if (currentVelocityMagnutude > Parking_Brake_Velocity || w > Parking_Brake_Angular_Velocity) Release_Parking_Brake();
            // Whoever cleared the hull's constraints meanwhile must not let a parked tank slide away.
            else Body_Freezes.Hold(thisRigidbody, this, Parking_Constraints);
        }
        else if (currentVelocityMagnutude < Parking_Brake_Velocity && w < Parking_Brake_Angular_Velocity)
        {
            Parking_Brake = true;
            Body_Freezes.Hold(thisRigidbody, this, Parking_Constraints);
            // Cuts off what is left of a ramp, so that driving off starts from 0.
            leftSpeedRate = 0f;
            rightSpeedRate = 0f;
            // A tank at rest has nothing to reverse from.
            leftDirection = 0f;
            rightDirection = 0f;
        }
    }

    /// <summary>
    /// Sliding and yaw are frozen; height, pitch and roll stay free, so the hull can still sink and
    /// tip.
    /// </summary>
    private const RigidbodyConstraints Parking_Constraints =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY;

    private void Release_Parking_Brake()
    {
        Parking_Brake = false;
        Body_Freezes.Release(thisRigidbody, this);
    }

    private void Anti_Spin()
    {
        // Equal inputs mean a turn on the spot or a stop, and a turn brake means a wanted turn, so
        // these are left alone. Otherwise the yaw rate loses a tenth each physics step: 1, 0.9,
        // 0.81.
        if (L_Input_Rate == R_Input_Rate || Turn_Brake_Rate != 0f) return;
        var w = thisRigidbody.AngularVelocity;
        thisRigidbody.AngularVelocity = new Vector3(w.X, w.Y * 0.9f, w.Z);
    }

    /// <summary>
    /// Turns the hull's velocity towards its own heading at the speed it already has, so that
    /// sideways drift fades.
    /// </summary>
    private void Anti_Slip()
    {
        if (!onGround) return;
        var v = thisRigidbody.Velocity;
        float l = leftSpeedRate, r = rightSpeedRate;
        if (l == 0f && r == 0f)
        {
            // The vertical part is kept, so a standing tank loses its slide but not its fall.
            thisRigidbody.Velocity = new Vector3(0.9f * v.X, v.Y, 0.9f * v.Z);
            return;
        }
        float s;
        if (l == r)
        {
            if (MathF.Abs(l) < 0.2f) return;
            s = Maths.Sign(l);
        }
        else if (l == -r)
        {
            s = 1f;
        }
        else
        {
            // The stronger side decides: 1 and -0.4 give forward, 0.2 and -0.8 give backward. The
            // sum cannot be 0, as equal and opposite rates were taken above.
            s = Maths.Sign(l + r);
        }
        var target = thisTransform.Forward * s * Current_Velocity;
        // At most 0.64 m/s of change in a 20 ms step, so the hull is eased round and not snapped.
        thisRigidbody.Velocity = Maths.MoveTowards(v, target, 32f * Time.FixedDeltaTime);
    }

    /// <summary>
    /// The hull runs no faster than its wheels are allowed to turn: gravity down a slope would carry it
    /// past its top speed, and a ramped stop would leave it coasting behind its falling spin limit
    /// until the wheels lock with a jolt, because the limit alone cannot hold sliding wheels. On the
    /// ground, and over the short hops of a bumpy slope, the hull is held to it at up to 1 g; a tank
    /// that has left the ground for longer falls freely.
    /// </summary>
    private void Limit_Speed()
    {
        // While ramping, a Speed_Rate of 0.5 and a top speed of 8 give 4 m/s; without ramping the
        // limit stays at 8 even when the drive is let go.
        float limit = Max_Speed * (Acceleration_Flag ? Math.Clamp(Speed_Rate, 0f, 1f) : 1f);
        if (airTime > Speed_Limit_Air_Time || currentVelocityMagnutude <= limit) return;
        var v = thisRigidbody.Velocity;
        // The direction is kept: at 5 m/s with a limit of 4 the goal is 0.8 of v, and a 20 ms step
        // takes off about 0.2 m/s.
        thisRigidbody.Velocity = Maths.MoveTowards(v, v * (limit / currentVelocityMagnutude), Speed_Limit_Deceleration * Time.FixedDeltaTime);
    }

    private const float Speed_Limit_Deceleration = 9.81f;
    private const float Speed_Limit_Air_Time = 0.5f;

    private void Limit_Torque()
    {
        // Nose up 22.5 degrees against a maximum of 45 gives 0.5, so 2000 becomes 1000 when
        // driving forward. Otherwise, as in reverse, the sign flips and nose down counts as the
        // climb.
        float ratio = Nose_Up_Pitch() / Max_Slope_Angle;
        Torque = leftSpeedRate > 0f && rightSpeedRate > 0f ? Maths.Lerp(defaultTorque, 0f, ratio) : Maths.Lerp(defaultTorque, 0f, -ratio);
    }

    private void Add_Downforce()
    {
        float f = Downforce_Curve.Evaluate(Current_Velocity / Max_Speed);
        // Relative to the hull, so on a slope it presses along the hull's own down axis.
        thisRigidbody.AddRelativeForce(new Vector3(0f, -f * Downforce, 0f), ForceMode.Force);
    }

    /// <summary>Positive when the nose points up.</summary>
    private float Nose_Up_Pitch() => Maths.DeltaAngle(thisTransform.EulerAngles.X, 0f);

    /// <summary>Stores the stepwise input's gear and lights it on the speed indicator.</summary>
    public void Shift_Gear(int currentStep)
    {
        this.currentStep = currentStep;
        UI_Speed_Indicator_Control_CS.Instance?.Get_Current_Step(currentStep);
    }

    internal int Current_Step => currentStep;

    /// <summary>Hands the drive to the speed indicator; a scene without one has nothing to tell.</summary>
    public void Call_Indicator() =>
        UI_Speed_Indicator_Control_CS.Instance?.Get_Drive_Script(this, General_Settings_CS.Input_Type == 0, currentStep);

    /// <summary>
    /// Affects which input component is added only when it comes before Initialize.
    /// </summary>
    private void Get_AI_CS() => inputType = 10;

    private void Selected(bool isSelected)
    {
        // Read before it is overwritten, so that a tank that was not selected is not let go.
        bool wasSelected = this.isSelected;
        this.isSelected = isSelected;
        if (isSelected) Call_Indicator();
        else if (wasSelected && inputType != 10 && inputScript != null)
        {
            // Left by the player, the tank stops as if everything were let go.
            currentStep = 0;
            // Clears the input's own gear; the copy in this class was cleared just before, so the
            // two agree.
            inputScript.Let_Go();
        }
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;

    private void MainBody_Destroyed_Linkage()
    {
        // The input goes too, as it has no drive left to command. Wheel groups test IsAlive before
        // they read this one.
        Destroy(inputScript);
        Destroy(this);
    }
}
