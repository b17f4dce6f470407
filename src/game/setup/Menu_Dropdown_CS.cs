using System.Numerics;
using Tankbattle.Platform;

/// <summary>
/// The tank dropdown of one setup slot: offers its templates by their short names and tells the
/// kept choices which one the player picked. It may follow a node of the 3D scene (the slot's spawn
/// point) on screen.
/// </summary>
public class Menu_Dropdown_CS : Component
{
    [Designer("The dropdown; the one on this object when unset.")]
    public Dropdown? This_Dropdown;
    [Designer("Text that shows the slot's title.")]
    public Text? Title_Text;
    [Designer("The slot's name; this object's name when empty.")]
    public string Key_Name = "";
    [Designer("Number of tanks on offer as entered; the length of the tank list counts.")]
    public int Num;
    [Designer("The tanks offered; an empty entry spawns nothing.")]
    public List<Template?> Prefabs_Array = new();
    [Designer("Index of the tank chosen until the player picks one.")]
    public int Default_Value;
    [Designer("The node the widget follows on screen, if any.")]
    public Transform? Symbol_Transform;
    [Designer("Metres along the followed node's forward direction.")]
    public float Offset;
    [RuntimeState]
    public Transform? thisTransform;
    [RuntimeState]
    public bool isPrepared;

    public const string EmptyLabel = "Empty";

    /// <summary>The template chosen now (null for an empty entry).</summary>
    public Template? Current_Template
    {
        get
        {
            int i = This_Dropdown?.Value ?? Default_Value;
            return i >= 0 && i < Prefabs_Array.Count ? Prefabs_Array[i] : null;
        }
    }

    /// <summary>"Medium_Tank" shows as "Medium"; an empty entry as "Empty".</summary>
    public static string Label(Template? template)
    {
        if (template == null) return EmptyLabel;
        int cut = template.Name.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? template.Name : template.Name[..cut];
    }

    protected override void Awake()
    {
        thisTransform = Transform;
        This_Dropdown ??= GetComponent<Dropdown>();
        if (This_Dropdown == null)
        {
            Log.Error($"Menu_Dropdown_CS on {GameObject.Path} has no dropdown to fill.");
            return;
        }
        This_Dropdown.Options = Prefabs_Array.Select(Label).ToList();
        if (Default_Value < 0) Log.Warning($"Menu_Dropdown_CS on {GameObject.Path}: the default choice {Default_Value} is negative; the first entry is chosen.");
        else if (Default_Value < Prefabs_Array.Count) This_Dropdown.SetValueWithoutNotify(Default_Value);
        // The title is for the player: "Enemy_1" reads "Enemy 1"; the key keeps the object's own name.
        if (Title_Text != null) Title_Text.Value = GameObject.Name.Replace('_', ' ');
        if (Key_Name.Length == 0) Key_Name = GameObject.Name;
        Menu_Dictionary_CS.Instance?.Get_Dropdown_Script(this);
        This_Dropdown.ValueChanged += _ => On_Value_Changed();
        isPrepared = true;
    }

    public void On_Value_Changed()
    {
        if (!isPrepared || Menu_Dictionary_CS.Instance == null) return;
        Menu_Dictionary_CS.Instance.Update_Tank_Disctionary(Key_Name, Current_Template);
    }

    /// <summary>Selects every entry holding the template, in order, so the last of them stays chosen.</summary>
    public void Select(Template? template)
    {
        if (This_Dropdown == null) return;
        for (int i = 0; i < Prefabs_Array.Count; i++)
        {
            if (Same(Prefabs_Array[i], template)) This_Dropdown.Value = i;
        }
    }

    private static bool Same(Template? a, Template? b) => ReferenceEquals(a, b) || (a != null && b != null && a.Name == b.Name);

    protected override void LateUpdate()
    {
        if (Symbol_Transform == null || thisTransform == null) return;
        var camera = Engine.Rendering.MainCamera;
        if (camera == null) return;
        var p = camera.WorldToScreenPoint(Symbol_Transform.Position + Symbol_Transform.Forward * Offset);
        thisTransform.Position = new Vector3(p.X, p.Y, thisTransform.Position.Z);
    }
}
