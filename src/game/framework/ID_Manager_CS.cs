using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The tank registry: hands out unique tank IDs and decides which tank the player controls.</summary>
public class ID_Manager_CS : Component
{
    public static ID_Manager_CS? Instance;

    public List<ID_Settings_CS> ID_Scripts_List = new();

    private readonly List<bool> usedIDList = new();
    private int currentID = 1;

    /// <summary>The ID of the tank the player controls.</summary>
    public int Current_ID => currentID;

    internal IReadOnlyList<bool> Used_IDs => usedIDList;

    protected override void Awake() => Instance = this;

    protected override void Update() => Select_Tank();

    public void Receive_ID_Script(ID_Settings_CS idScript)
    {
        ID_Scripts_List.Add(idScript);
        idScript.Tank_ID = Get_Proper_ID(idScript);
    }

    public int Get_Proper_ID(ID_Settings_CS idScript)
    {
        int id = idScript.Tank_ID;
        if (id <= 0)
        {
            // 0 takes no part in selection; a negative number is no identity, so it is treated as 0.
            if (id < 0) Log.Warning($"'Tank ID' {id} of '{idScript.GameObject.Name}' is negative; it is treated as 0.");
            return 0;
        }
        while (usedIDList.Count < id) usedIDList.Add(false);
        if (!usedIDList[id - 1])
        {
            usedIDList[id - 1] = true;
            return id;
        }
        Log.Warning("'Tank ID' is duplicated. It will be changed to proper value by 'ID_Manager_CS' script.");
        for (int i = 1; ; i++)
        {
            if (i - 1 >= usedIDList.Count)
            {
                usedIDList.Add(true);
                return i;
            }
            if (!usedIDList[i - 1])
            {
                usedIDList[i - 1] = true;
                return i;
            }
        }
    }

    public void Broadcast_Current_ID()
    {
        foreach (var idScript in ID_Scripts_List.ToArray())
        {
            if (idScript != null) idScript.Receive_Current_ID(currentID);
        }
    }

    public void Remove_ID(ID_Settings_CS idScript)
    {
        if (idScript.Tank_ID > 0 && idScript.Tank_ID <= usedIDList.Count) usedIDList[idScript.Tank_ID - 1] = false;
        ID_Scripts_List.Remove(idScript);
        if (idScript.Tank_ID == currentID)
        {
            currentID = 1;
            Broadcast_Current_ID();
        }
    }

    private void Select_Tank()
    {
        if (Input.GetKeyDown(General_Settings_CS.Select_Default_Tank_Key))
        {
            if (In_Use(1))
            {
                currentID = 1;
                Broadcast_Current_ID();
            }
        }
        else if (Input.GetKeyDown(General_Settings_CS.Increase_ID_Key))
        {
            Step_Selection(+1);
        }
        else if (Input.GetKeyDown(General_Settings_CS.Decrease_ID_Key))
        {
            Step_Selection(-1);
        }
    }

    private void Step_Selection(int direction)
    {
        for (int n = 0; n < usedIDList.Count; n++)
        {
            currentID += direction;
            if (currentID > usedIDList.Count) currentID = 1;
            else if (currentID < 1) currentID = usedIDList.Count;
            if (In_Use(currentID))
            {
                Broadcast_Current_ID();
                return;
            }
        }
    }

    // A tank destroyed without the removal path keeps its entry; the selection passes over it, as
    // there is nobody left to select.
    private bool In_Use(int id)
    {
        if (id < 1 || id > usedIDList.Count || !usedIDList[id - 1]) return false;
        foreach (var idScript in ID_Scripts_List)
        {
            if (idScript != null && idScript.Tank_ID == id) return true;
        }
        return false;
    }
}
