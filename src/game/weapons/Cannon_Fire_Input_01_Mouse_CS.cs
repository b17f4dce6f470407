using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Keyboard and mouse: fires while the fire key is held and the turret is on target; the switch key
/// changes shells. A mouse button that presses a panel's button (the cursor is free) is no shot.
/// </summary>
public class Cannon_Fire_Input_01_Mouse_CS : Cannon_Fire_Input_00_Base_CS
{
    /// <summary>The traverse above; a gun without one counts as on target.</summary>
    protected Turret_Horizontal_CS? turretScript;

    public override void Prepare(Cannon_Fire_CS cannonFireScript)
    {
        base.Prepare(cannonFireScript);
        turretScript = GetComponentInParent<Turret_Horizontal_CS>();
    }

    public override void Get_Input()
    {
        bool onTarget = turretScript == null || turretScript.Is_Ready;
        if (onTarget && Input.GetKey(General_Settings_CS.Fire_Key) && !Clicks_A_Widget()) cannonFireScript.Fire();
        if (Input.GetKeyDown(General_Settings_CS.Switch_Bullet_Key)) Switch_Bullet_Type(resetTouchCounter: false);
    }

    private bool Clicks_A_Widget() =>
        KeyCode.IsMouseButton(General_Settings_CS.Fire_Key) && !MouseLook.Captured(Input) && Input.IsPointerOverInterface();
}
