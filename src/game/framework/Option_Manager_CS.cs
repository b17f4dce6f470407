using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Fixes the player's input type for the rest of the run. It survives scene loads; one met in a
/// later scene takes over the surviving one's type and replaces it, so the type chosen first stays.
/// </summary>
public class Option_Manager_CS : Component
{
    public static Option_Manager_CS? Instance;

    [Designer("Input type chosen for the whole run: 0 to 4 player devices.")]
    [DesignerCodes(0, 1, 2, 3, 4)]
    public int Input_Type = 3;

    [Designer("Shows the input type as its selected index, when set.")]
    public Dropdown? Input_Dropdown;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Input_Type = Instance.Input_Type;
            Destroy(Instance.GameObject);
        }
        else if (PlayerSettings.InputType(Engine.Preferences) is int stored)
        {
            // The type the player chose in the settings panel outlives the run.
            Input_Type = stored;
        }
        Instance = this;
        Engine.DontDestroyOnLoad(GameObject);
        if (Input_Dropdown != null) Input_Dropdown.Value = Input_Type;
        Overwrite_General_Settings();
    }

    protected virtual void Overwrite_General_Settings() => General_Settings_CS.Input_Type = Input_Type;
}
