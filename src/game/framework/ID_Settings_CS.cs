using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>A tank's identity on its top object: the number the player selects it by, its side, and whether it is selected.</summary>
public class ID_Settings_CS : Component
{
    [DesignerRange(0, ID_Manager_CS.Max_Tank_ID)]
    [Designer("Identity used for player selection. 0 = the tank takes no part in selection; positive = selectable number; the registry may replace a duplicate.")]
    public int Tank_ID = 1;
    [Designer("Side: 0 friendly, 1 hostile. The position markers also know 2, a landmark.")]
    [DesignerCodes(0, 1, 2)]
    public int Relationship = 0;
    [RuntimeState]
    public bool Is_Selected;

    private int currentID = 1;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        var registry = ID_Manager_CS.Instance;
        if (registry != null)
        {
            // A tank that joins after the player moved the selection must compare against the
            // registry's choice, not the default, or two tanks would both take player input.
            currentID = registry.Current_ID;
            registry.GameObject.SendMessage("Receive_ID_Script", this);
        }
        Is_Selected = Tank_ID == currentID;
        Broadcast_Selection_Condition();
    }

    public void Broadcast_Selection_Condition() => GameObject.BroadcastMessage("Selected", Is_Selected);

    public void Receive_Current_ID(int currentID)
    {
        this.currentID = currentID;
        Is_Selected = Tank_ID == currentID;
        Broadcast_Selection_Condition();
    }

    private void Respawned() => Broadcast_Selection_Condition();

    private void Prepare_Removing()
    {
        var registry = ID_Manager_CS.Instance;
        if (registry != null) registry.GameObject.SendMessage("Remove_ID", this);
    }
}
