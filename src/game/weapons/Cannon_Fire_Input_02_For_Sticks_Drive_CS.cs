namespace Marrowind.Tarvok;

/// <summary>Fires on the pad's fire button or the touch fire button; switches shells on the pad's or the touch ammunition button.</summary>
public class Cannon_Fire_Input_02_For_Sticks_Drive_CS : Cannon_Fire_Input_00_Base_CS
{
    public override void Get_Input()
    {
        if (Input.GetKey(General_Settings_CS.Fire_Pad_Button) || Halvard_UIDashboardButton.isFire) cannonFireScript.Fire();
        if (Input.GetKeyDown(General_Settings_CS.Switch_Bullet_Pad_Button) || Halvard_UIDashboardButton.isAmo) Switch_Bullet_Type(resetTouchCounter: true);
    }
}
