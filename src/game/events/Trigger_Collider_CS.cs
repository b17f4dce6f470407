using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A trigger volume that reports live tanks entering it to the volume triggers registered with it.
/// It remembers the last hull objects it reported, so a tank driving in and out is reported once.
/// </summary>
public class Trigger_Collider_CS : Component
{
    [Designer("Hide the volume's renderer at start.")]
    public bool Invisible_Flag = true;
    [Designer("How many recently detected hull objects the volume remembers.")]
    public int Store_Count = 16;

    private readonly List<Event_Trigger_03_00_TriggerCollider_Base_CS> triggerScriptsList = new();
    private readonly List<GameObject> detectedObjectsList = new();
    private readonly List<Event_Trigger_03_00_TriggerCollider_Base_CS> deliveries = new();

    // A trigger from the moment it exists, so the navigation bake at load does not take the volume for a wall.
    protected override void Awake()
    {
        GameObject.Layer = 2;
        foreach (var c in GameObject.GetComponents<Collider>()) c.IsTrigger = true;
    }

    protected override void Start()
    {
        if (Invisible_Flag && GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
    }

    /// <summary>Registers a volume trigger with this volume.</summary>
    public void Get_Trigger_Script(Event_Trigger_03_00_TriggerCollider_Base_CS triggerScript)
    {
        if (!triggerScriptsList.Contains(triggerScript)) triggerScriptsList.Add(triggerScript);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hull = other.GameObject;
        if (hull.Layer != Layer_Settings_CS.Body_Layer) return;
        var root = TankRoot.Of(other.Transform);
        if (root == null || root.GameObject.CompareTag("Finish")) return;
        if (detectedObjectsList.Contains(hull)) return;
        detectedObjectsList.Add(hull);
        while (detectedObjectsList.Count > Math.Max(Store_Count, 0)) detectedObjectsList.RemoveAt(0);

        // A trigger that fires may take itself or others off while the detection is handed out.
        triggerScriptsList.RemoveAll(static t => t == null);
        deliveries.Clear();
        deliveries.AddRange(triggerScriptsList);
        foreach (var trigger in deliveries)
        {
            if (trigger != null) trigger.Detect_Collider(root);
        }
        deliveries.Clear();
    }
}
