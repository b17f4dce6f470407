using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A scene's choice of input type, used while no option manager has fixed one, and the cursor state
/// that goes with the input type.
/// </summary>
public class Input_Type_Manager_CS : Component
{
    [Designer("Input type the scene starts with: 0 to 4 player devices, 10 computer-driven.")]
    [DesignerCodes(0, 1, 2, 3, 4, 10)]
    public int Input_Type = 4;
    [Designer("Keep the mouse cursor visible whatever the input type.")]
    public bool Show_Cursor_Forcibly;

    protected override void Awake()
    {
        if (Option_Manager_CS.Instance == null) Overwrite_General_Settings();
    }

    protected override void Start() => Set_Cursor_State();

    protected virtual void Overwrite_General_Settings() => General_Settings_CS.Input_Type = Input_Type;

    protected virtual void Set_Cursor_State()
    {
        int type = General_Settings_CS.Input_Type;
        if (Show_Cursor_Forcibly || type is 2 or 3 or 4 or 5)
        {
            Input.CursorLock = CursorLockMode.None;
            Input.CursorVisible = true;
        }
        else if (type is 0 or 1)
        {
            Input.CursorLock = CursorLockMode.Locked;
            Input.CursorVisible = false;
        }
    }
}
