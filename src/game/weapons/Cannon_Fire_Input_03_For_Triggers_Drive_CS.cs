namespace Marrowind.Tarvok;

/// <summary>Fires on the touch fire button; switches shells on the pad's switch button.</summary>
public class Cannon_Fire_Input_03_For_Triggers_Drive_CS : Cannon_Fire_Input_00_Base_CS
{
    public override void Get_Input()
    {
        if (Halvard_UIDashboardButton.isFire) cannonFireScript.Fire();
        if (Input.GetKeyDown(General_Settings_CS.Switch_Bullet_Pad_Button)) Switch_Bullet_Type(resetTouchCounter: false);
    }
}
