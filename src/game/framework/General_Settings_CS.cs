using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The battle's shared settings: permissions, the player's input type, camera and aiming values and
/// the key and pad bindings. Static values only; nothing but <see cref="Input_Type"/> changes in play.
/// </summary>
public static class General_Settings_CS
{
    // Permissions and general values.
    // Escape opens the pause panel, whose Quit asks first: a desktop game never closes on one key.
    public static bool Allow_Instant_Quit = false;
    public static bool Allow_Reload_Scene = true;
    public static bool Allow_Manual_Respawn = true;
    /// <summary>
    /// While this is false, Game_Controller_CS ignores Switch_Cursor_Key; pausing still frees and
    /// shows the cursor, as it does not consult this flag.
    /// </summary>
    public static bool Allow_Switch_Cursor = false;
    /// <summary>
    /// Types 0 and 1 lock and hide the cursor, 2 to 5 free and show it. The value is also the index
    /// of the tutorial group that is kept: with 4, the objects of groups 0 to 3 and 5 upwards are
    /// destroyed.
    /// </summary>
    public static int Input_Type = 4;
    public static string Main_Tex_Name = "_MainTex";

    // Camera and aiming.
    public static float Camera_Horizontal_Speed = 2.0f;
    public static float Camera_Vertical_Speed = 1.0f;
    public static bool Camera_Invert_Flag = false;
    /// <summary>Degrees the view turns per pixel of mouse motion at the camera point's own zoom.</summary>
    public static float Mouse_Look_Speed = 0.15f;
    public static bool Camera_Use_Clamp = true;
    public static bool Camera_Simulate_Head_Physics = false;
    public static float Camera_Avoid_Move_Speed = 30f;
    public static float Camera_Avoid_Min_Dist = 2f;
    public static float Camera_Avoid_Max_Dist = 30f;
    public static float Camera_Avoid_Lag = 0.1f;
    public static bool Use_Auto_Lead = false;
    public static float Aiming_Sensibility = 0.2f;
    public static float Aiming_Offset = 0.1f;
    public static bool Gun_Camera_While_Pressing = false;

    // Key and pad bindings (the game's key codes).
    public static int Reload_Scene_Key = KeyCode.Tab;
    public static int Quit_Key = KeyCode.Escape;
    public static int Switch_Cursor_Key = KeyCode.LeftShift;
    /// <summary>
    /// A character literal converts to its code, so 'p' is 112 while 'P' would be 80, a different
    /// binding. Letter keys here are therefore written in lower case.
    /// </summary>
    public static int Pause_Key = 'p';
    public static int Respawn_Key = KeyCode.Return;
    public static int Switch_Canvas_Key = KeyCode.Delete;
    /// <summary>
    /// Selects tank ID 1, and only if a live tank holds it; otherwise the selection stays as it is.
    /// </summary>
    public static int Select_Default_Tank_Key = KeyCode.KeypadEnter;
    /// <summary>
    /// Steps to the next ID held by a live tank, skipping gaps and wrapping. With IDs 1, 3 and 4 in
    /// use, increasing from 1 selects 3 and decreasing from 1 selects 4.
    /// </summary>
    public static int Increase_ID_Key = KeyCode.KeypadPlus;
    public static int Decrease_ID_Key = KeyCode.KeypadMinus;
    public static int Drive_Up_Key = 'w';
    public static int Drive_Down_Key = 's';
    public static int Drive_Brake_Key = 'x';
    public static int Drive_Left_Key = 'a';
    public static int Drive_Right_Key = 'd';
    public static int Camera_Switch_Key = 'f';
    public static string Camera_Switch_Pad_Axis = "Vertical";
    public static float Camera_Switch_Pad_Axis_Direction = 1.0f;
    // The pad switches the view by a button of its own: the switch axis is the single stick's throttle.
    public static int Camera_Switch_Pad_Button = KeyCode.Pad1Button0 + 1;
    /// <summary>
    /// Pad buttons are offsets from the first pad's button 0. The bindings in this class take
    /// offsets 0 to 6, 8 and 9, once each, so a new one must avoid these.
    /// </summary>
    public static int Camera_Look_Forward_Pad_Button = KeyCode.Pad1Button0 + 3;
    public static int Camera_Zoom_In_Pad_Button = KeyCode.Pad1Button0 + 2;
    public static int Camera_Zoom_Out_Pad_Button = KeyCode.Pad1Button0;
    public static int Gun_Camera_Switch_Key = KeyCode.Mouse1;
    public static int Gun_Camera_Switch_Pad_Button = KeyCode.Pad1Button0 + 4;
    public static int RC_Camera_Switch_Key = KeyCode.LeftControl;
    public static int RC_Camera_Rotate_Key = 'z';
    public static string RC_Camera_Switch_Pad_Axis = "Horizontal";
    public static float RC_Camera_Switch_Pad_Axis_Direction = -1.0f;
    public static int Aim_Mode_Switch_Key = KeyCode.Mouse2;
    public static int Turret_Cancel_Key = KeyCode.Space;
    public static int Aim_Lock_On_Left_Key = 'q';
    public static int Aim_Lock_On_Right_Key = 'e';
    /// <summary>
    /// The character '2', code 50, not the number 2.
    /// </summary>
    public static int Aim_Lock_On_Front_Key = '2';
    public static int Aim_Mode_Switch_Pad_Button = KeyCode.Pad1Button0 + 9;
    public static int Turret_Cancel_Pad_Button = KeyCode.Pad1Button0 + 8;
    public static string Aim_Lock_On_Front_Pad_Axis = "Vertical";
    /// <summary>
    /// Shares the "Vertical" axis with Camera_Switch_Pad_Axis; only the sign separates the two, -1
    /// here and 1 there.
    /// </summary>
    public static float Aim_Lock_On_Front_Pad_Axis_Direction = -1.0f;
    public static int Fire_Key = KeyCode.Mouse0;
    public static int Switch_Bullet_Key = 'v';
    public static int Fire_Pad_Button = KeyCode.Pad1Button0 + 5;
    public static int Switch_Bullet_Pad_Button = KeyCode.Pad1Button0 + 6;
}
