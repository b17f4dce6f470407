using Marrowind.Tarvok;
using Tankbattle.Platform;

/// <summary>
/// Keeps the battle-setup choices (tank, attack and defence multiplier per slot) from the setup scene
/// into the battle it opens, and back: the setup scene's controls register here, and when the battle
/// scene has loaded, its spawning events get the chosen values before they run. Any scene other than
/// the setup scene, its battle and the loading scene between them ends the choices.
/// </summary>
public class Menu_Dictionary_CS : Component
{
    public static Menu_Dictionary_CS? Instance;

    [Designer("Spawn: the battle scene is Battle_Scene_Name; 1: it is derived from the setup scene's own name.")]
    public int Scene_Type;

    [Designer("Explicit battle scene name (type 0).")]
    public string Battle_Scene_Name = "";

    [RuntimeState]
    public List<Menu_Dropdown_CS> dropdownScriptsList = new();
    [RuntimeState]
    public List<Menu_Slider_CS> attackSliderScriptsList = new();
    [RuntimeState]
    public List<Menu_Slider_CS> defenceSliderScriptsList = new();
    [RuntimeState]
    public Dictionary<string, Template?>? tankDictionary;
    [RuntimeState]
    public Dictionary<string, float>? attackMultiplierDictionary;
    [RuntimeState]
    public Dictionary<string, float>? defenceMultiplierDictionary;
    [RuntimeState]
    public string birthplaceSceneName = "";
    [RuntimeState]
    public string battleSceneName = "";

    protected override void Awake()
    {
        birthplaceSceneName = Scenes.ActiveSceneName;
        Set_Battle_Scene_Name();
        Copy_Values();
        Instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable() => Scenes.SceneLoaded += On_Scene_Loaded;

    protected override void OnDisable() => Scenes.SceneLoaded -= On_Scene_Loaded;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected virtual void Set_Battle_Scene_Name() =>
        battleSceneName = Scene_Type == 0 ? Battle_Scene_Name : SetupSceneNames.Battle_Of(birthplaceSceneName);

    /// <summary>A second visit of the setup scene takes over the choices of the first.</summary>
    protected virtual void Copy_Values()
    {
        var earlier = Instance;
        if (earlier == null || earlier == this || earlier.birthplaceSceneName != birthplaceSceneName) return;
        tankDictionary = earlier.tankDictionary;
        attackMultiplierDictionary = earlier.attackMultiplierDictionary;
        defenceMultiplierDictionary = earlier.defenceMultiplierDictionary;
        Engine.DestroyImmediate(earlier.GameObject);
    }

    public void Get_Dropdown_Script(Menu_Dropdown_CS script) => dropdownScriptsList.Add(script);

    public void Get_Attack_Slider_Script(Menu_Slider_CS script) => attackSliderScriptsList.Add(script);

    public void Get_Defence_Slider_Script(Menu_Slider_CS script) => defenceSliderScriptsList.Add(script);

    public void Update_Tank_Disctionary(string key, Template? template)
    {
        if (tankDictionary != null && tankDictionary.ContainsKey(key)) tankDictionary[key] = template;
    }

    public virtual void Update_Slider_Disctionary(int type, string key, float value)
    {
        var map = type switch
        {
            0 => attackMultiplierDictionary,
            1 => defenceMultiplierDictionary,
            _ => null,
        };
        if (map != null && map.ContainsKey(key)) map[key] = value;
    }

    private void On_Scene_Loaded(Scene scene)
    {
        if (scene.Name == birthplaceSceneName) Control_Menu_Components();
        else if (scene.Name == battleSceneName) Overwrite_Values();
        // The loading scene only passes between the battle and its restart or its setup scene.
        else if (scene.Name != Menu.LoadingScene) Engine.DestroyImmediate(GameObject);
    }

    /// <summary>Fills the maps from the controls on the first visit; sets the controls from the maps on a later one.</summary>
    protected virtual void Control_Menu_Components()
    {
        if (tankDictionary == null)
        {
            tankDictionary = new Dictionary<string, Template?>();
            foreach (var d in dropdownScriptsList) Add_Once(tankDictionary, d.Key_Name, d.Current_Template, "tank dropdown");
        }
        else
        {
            foreach (var d in dropdownScriptsList)
            {
                if (tankDictionary.TryGetValue(d.Key_Name, out var chosen)) d.Select(chosen);
            }
        }
        Control_Sliders(ref attackMultiplierDictionary, attackSliderScriptsList, "attack slider");
        Control_Sliders(ref defenceMultiplierDictionary, defenceSliderScriptsList, "defence slider");
    }

    private void Control_Sliders(ref Dictionary<string, float>? map, List<Menu_Slider_CS> sliders, string kind)
    {
        if (map == null)
        {
            map = new Dictionary<string, float>();
            foreach (var s in sliders) Add_Once(map, s.Key_Name, s.Current_Value, kind);
            return;
        }
        foreach (var s in sliders)
        {
            if (map.TryGetValue(s.Key_Name, out float value)) s.Set_Value(value);
        }
    }

    /// <summary>A key given twice keeps the first control's value; the second control is reported.</summary>
    private void Add_Once<T>(Dictionary<string, T> map, string key, T value, string kind)
    {
        if (!map.TryAdd(key, value))
            Log.Warning($"Menu_Dictionary_CS: a second {kind} has the key '{key}'; the first one's choice is kept.");
    }

    /// <summary>Writes the chosen tank and multipliers into the battle scene's spawning events, by their slot names.</summary>
    protected virtual void Overwrite_Values()
    {
        foreach (var e in Engine.FindObjectsOfType<Event_Controller_CS>())
        {
            if (e.Event_Type != 0) continue;
            if (tankDictionary != null && tankDictionary.TryGetValue(e.Key_Name, out var tank)) e.Prefab_Object = tank;
            if (attackMultiplierDictionary != null && attackMultiplierDictionary.TryGetValue(e.Key_Name, out float attack)) e.Attack_Multiplier = attack;
            if (defenceMultiplierDictionary != null && defenceMultiplierDictionary.TryGetValue(e.Key_Name, out float defence)) e.Defence_Multiplier = defence;
        }
    }
}
