/*
 * Initialize fetches the hinge and the drive, settles the input type and adds the matching input
 * component. Each Update then lets that component write Horizontal_Input and has Steer turn it
 * into the hinge spring's target. This runs while the tank is selected or computer-driven, and
 * while its drive is alive and not stopped.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>A steered wheel: turns its hinge's spring target towards the steering input at a limited speed.</summary>
[RequiresComponent(typeof(HingeJoint))]
public class Steer_Wheel_CS : Component
{
    [Designer("Multiplier applied to the steering angle before it becomes the spring's target (−1 steers the wheel the other way).")]
    public float Reverse = 1.0f;
    [Designer("Steering angle at full input, degrees.")]
    public float Max_Angle = 35f;
    [Designer("Steering speed, degrees per second.")]
    public float Rotation_Speed = 45f;
    [Designer("Input type; 10 computer-driven.", Default = "the input type of the settings")]
    [DesignerCodes(0, 1, 2, 3, 4, 10)]
    public int inputType = General_Settings_CS.Input_Type;
    [RuntimeState]
    public float Horizontal_Input;

    private float currentAng;
    private HingeJoint? thisHingeJoint;
    private JointSpring jointSpring;
    private Drive_Control_CS? driveControlScript;
    private Steer_Wheel_Input_00_Base_CS? inputScript;
    private bool isSelected;

    internal float Current_Angle => currentAng;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        thisHingeJoint = GetComponent<HingeJoint>();
        // Kept as the base for Steer, which changes just the target position and assigns the
        // spring back with its other settings as read here.
        if (thisHingeJoint != null) jointSpring = thisHingeJoint.Spring;
        driveControlScript = GetComponentInParent<Drive_Control_CS>();
        // Any designer value other than 10 is replaced by the type from the settings.
        if (inputType != 10) inputType = General_Settings_CS.Input_Type;
        Set_Input_Script(inputType);
        // Hands the input component its steerScript, which Get_Input writes through, so this must
        // come before the first Update.
        inputScript?.Prepare(this);
    }

    protected virtual void Set_Input_Script(int type)
    {
        // An unlisted type gives null, and Update then returns early, leaving the wheel unsteered.
        inputScript = type switch
        {
            0 or 1 => GameObject.AddComponent<Steer_Wheel_Input_01_Mouse_CS>(),
            2 => GameObject.AddComponent<Steer_Wheel_Input_02_For_Single_Stick_Drive_CS>(),
            3 => GameObject.AddComponent<Steer_Wheel_Input_03_For_Twin_Sticks_Drive_CS>(),
            4 => GameObject.AddComponent<Steer_Wheel_Input_04_For_Triggers_Drive_CS>(),
            10 => GameObject.AddComponent<Steer_Wheel_Input_99_AI_CS>(),
            _ => null,
        };
    }

    protected override void Update()
    {
        if (!(isSelected || inputType == 10) || inputScript == null) return;
        // Without a drive command the wheels keep their last angle.
        if (driveControlScript == null || !driveControlScript.IsAlive || driveControlScript.Stop_Flag) return;
        // The input must be fetched first, because Steer reads the Horizontal_Input it writes.
        inputScript.Get_Input();
        Steer();
    }

    private void Steer()
    {
        // Example with the defaults: input 0.5 asks for 17.5 degrees, reached from 0 in about 0.39
        // s at 45 degrees per second. Reverse is applied afterwards, so currentAng keeps the
        // unreversed angle.
        currentAng = Maths.MoveTowardsAngle(currentAng, Max_Angle * Horizontal_Input, Rotation_Speed * Time.DeltaTime);
        jointSpring.TargetPosition = currentAng * Reverse;
        if (thisHingeJoint != null) thisHingeJoint.Spring = jointSpring;
    }

    /// <summary>
    /// Selects the computer-driven input only if it arrives before Initialize, which picks the
    /// input component; Update reads the type afresh each frame.
    /// </summary>
    private void Get_AI_CS() => inputType = 10;

    private void Selected(bool isSelected) => this.isSelected = isSelected;

    private void Pause(bool isPaused) => Enabled = !isPaused;

    private void MainBody_Destroyed_Linkage() => Destroy(this);
}
