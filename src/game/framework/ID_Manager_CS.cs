using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The tank registry: hands out unique tank IDs and decides which tank the player controls.</summary>
public class ID_Manager_CS : Component
{
    public static ID_Manager_CS? Instance;

    /// <summary>Highest tank ID a scene may give; a larger one is a content error, and at run time it is renumbered.</summary>
    public const int Max_Tank_ID = 9999;

    [RuntimeState]
    public List<ID_Settings_CS> ID_Scripts_List = new();

    // The IDs in use, and how far the used-ID list reaches (it never shrinks): kept by value, not
    // as one entry per number, so a huge ID costs nothing.
    private readonly HashSet<int> usedIDs = new();
    private int usedIDListLength;
    private int currentID = 1;

    /// <summary>The ID of the tank the player controls.</summary>
    public int Current_ID => currentID;

    /// <summary>Entry i is true while ID i+1 is in use.</summary>
    internal IReadOnlyList<bool> Used_IDs => Enumerable.Range(1, usedIDListLength).Select(usedIDs.Contains).ToList();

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
        if (id > Max_Tank_ID)
        {
            Log.Warning($"'Tank ID' {id} of '{idScript.GameObject.Name}' is above {Max_Tank_ID}; it gets the lowest free ID.");
        }
        else
        {
            usedIDListLength = Math.Max(usedIDListLength, id);
            if (usedIDs.Add(id)) return id;
            Log.Warning("'Tank ID' is duplicated. It will be changed to proper value by 'ID_Manager_CS' script.");
        }
        for (int i = 1; ; i++)
        {
            if (usedIDs.Add(i))
            {
                usedIDListLength = Math.Max(usedIDListLength, i);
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
        if (idScript.Tank_ID > 0) usedIDs.Remove(idScript.Tank_ID);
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

    /// <summary>Moves the current ID to the next ID in use, wrapping around the used-ID list's length.</summary>
    private void Step_Selection(int direction)
    {
        if (usedIDs.Count == 0) return;
        int n = usedIDListLength;
        // Steps in the selection's direction from the current ID, 1 to n: a full turn lands back on it.
        int Steps(int id) => ((id - currentID) * direction % n + n - 1) % n + 1;
        int next = 0;
        foreach (int id in usedIDs)
        {
            if (In_Use(id) && (next == 0 || Steps(id) < Steps(next))) next = id;
        }
        if (next == 0) return;
        currentID = next;
        Broadcast_Current_ID();
    }

    // A tank destroyed without the removal path keeps its entry; the selection passes over it, as
    // there is nobody left to select.
    private bool In_Use(int id)
    {
        if (!usedIDs.Contains(id)) return false;
        foreach (var idScript in ID_Scripts_List)
        {
            if (idScript != null && idScript.Tank_ID == id) return true;
        }
        return false;
    }
}
