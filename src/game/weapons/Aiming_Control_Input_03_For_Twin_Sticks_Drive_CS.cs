/*
 * Holds no aiming logic of its own: both overrides call static helpers of the keyboard and mouse
 * input, and Prepare must run before Get_Input because it supplies the controller, gun sight and
 * relationship used each frame.
 */
using System.Numerics;

namespace Marrowind.Tarvok;

/// <summary>Twin-stick aiming: the same keys and touch drag as keyboard and mouse aiming.</summary>
public class Aiming_Control_Input_03_For_Twin_Sticks_Drive_CS : Aiming_Control_Input_00_Base_CS
{
    protected Gun_Camera_CS? gunCameraScript;
    protected int thisRelationship;
    /// <summary>
    /// Passed by reference; the controller rewrites it when aiming through the centre.
    /// </summary>
    protected Vector3 screenCenter;

    public override void Prepare(Aiming_Control_CS aimingScript)
    {
        base.Prepare(aimingScript);
        Aiming_Control_Input_01_Mouse_Keyboard_CS.Prepare_Standard(this, aimingScript, out gunCameraScript, out thisRelationship);
    }

    public override void Get_Input() =>
        Aiming_Control_Input_01_Mouse_Keyboard_CS.Keyboard_Input(Input, aimingScript, gunCameraScript, thisRelationship,
            Aiming_Control_Input_01_Mouse_Keyboard_CS.Drag_Correction(), ref screenCenter);
}
