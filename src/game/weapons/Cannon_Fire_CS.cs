using System.Collections;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The trigger of one gun, on its elevation node: while loaded it polls its input; a shot tells the
/// gun's spawners and recoil brakes, kicks the hull back and reloads. Twin guns alternate barrels.
/// </summary>
public class Cannon_Fire_CS : Component
{
    [Designer("Seconds a reload takes.")]
    public float Reload_Time = 2f;

    [Designer("Size of the recoil impulse on the hull.")]
    public float Recoil_Force = 5000f;

    [Designer("Input type; 10 is computer-driven.", Default = "the input type of the settings")]
    [DesignerCodes(0, 1, 2, 3, 4, 10)]
    public int inputType = General_Settings_CS.Input_Type;

    [Designer("Reload progress, seconds; equals Reload_Time when loaded.")]
    public float Loading_Count;

    [Designer("The gun can fire.")]
    public bool Is_Loaded = true;

    private Rigidbody? bodyRigidbody;
    private Transform thisTransform = null!;
    private int direction = 1;
    private readonly List<Bullet_Generator_CS> bulletGeneratorScripts = new();
    private readonly List<Recoil_Brake_CS> recoilScripts = new();
    private Cannon_Fire_Input_00_Base_CS? inputScript;
    private bool isSelected;

    /// <summary>Every shell spawner below the gun node.</summary>
    public List<Bullet_Generator_CS> Bullet_Generator_Scripts => bulletGeneratorScripts;

    /// <summary>The barrel that fires next, 1 or 2.</summary>
    public int Direction => direction;

    internal IReadOnlyList<Recoil_Brake_CS> Recoil_Scripts => recoilScripts;

    internal Cannon_Fire_Input_00_Base_CS? Input_Script => inputScript;

    internal bool Is_Selected => isSelected;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        thisTransform = Transform;
        bulletGeneratorScripts.Clear();
        bulletGeneratorScripts.AddRange(GetComponentsInChildren<Bullet_Generator_CS>());
        recoilScripts.Clear();
        var turret = thisTransform.Parent ?? thisTransform;
        foreach (var recoil in turret.GameObject.GetComponentsInChildren<Recoil_Brake_CS>())
        {
            if (Is_Own_Barrel(recoil, turret)) recoilScripts.Add(recoil);
        }
        bodyRigidbody = GetComponentInParent<Rigidbody>();
        if (inputType != 10) inputType = General_Settings_CS.Input_Type;
        Set_Input_Script(inputType);
        inputScript?.Prepare(this);
    }

    /// <summary>
    /// A barrel below the turret is this gun's when this gun is the nearest above it, or when no gun
    /// is above it and this is the turret's only gun: a second gun on the turret keeps its own barrels.
    /// </summary>
    private bool Is_Own_Barrel(Recoil_Brake_CS recoil, Transform turret)
    {
        var owner = recoil.GetComponentInParent<Cannon_Fire_CS>();
        if (owner != null) return ReferenceEquals(owner, this);
        return turret.GameObject.GetComponentsInChildren<Cannon_Fire_CS>().Count == 1;
    }

    protected virtual void Set_Input_Script(int type)
    {
        inputScript = type switch
        {
            0 or 1 => GameObject.AddComponent<Cannon_Fire_Input_01_Mouse_CS>(),
            2 or 3 => GameObject.AddComponent<Cannon_Fire_Input_02_For_Sticks_Drive_CS>(),
            4 => GameObject.AddComponent<Cannon_Fire_Input_03_For_Triggers_Drive_CS>(),
            10 => GameObject.AddComponent<Cannon_Fire_Input_99_AI_CS>(),
            _ => null,
        };
    }

    protected override void Update()
    {
        if (Is_Loaded && (isSelected || inputType == 10) && inputScript != null) inputScript.Get_Input();
    }

    /// <summary>Fires the current barrel: shells, recoil, the kick on the hull, then the reload.</summary>
    public void Fire()
    {
        // The touch button is shared by every tank: only the player's own shot may take its press.
        bool player = isSelected && inputType != 10;
        if (player) Halvard_UIDashboardButton.isFire = false;
        foreach (var spawner in bulletGeneratorScripts)
        {
            if (spawner != null) spawner.Fire_Linkage(direction);
        }
        foreach (var recoil in recoilScripts)
        {
            if (recoil != null) recoil.Fire_Linkage(direction);
        }
        if (bodyRigidbody != null) bodyRigidbody.AddForceAtPosition(-thisTransform.Forward * Recoil_Force, thisTransform.Position, ForceMode.Impulse);
        Start_Reload();
    }

    /// <summary>Starts a full reload; one already running starts over, so a shot and a shell switch in one frame cost one reload.</summary>
    public void Start_Reload()
    {
        StopCoroutine("Reload");
        StartCoroutine("Reload");
    }

    private IEnumerator Reload()
    {
        Is_Loaded = false;
        Loading_Count = 0f;
        if (isSelected && inputType != 10) Halvard_UIDashboardButton.isAmo = false;
        while (Loading_Count < Reload_Time)
        {
            Loading_Count += Time.DeltaTime;
            yield return null;
        }
        Is_Loaded = true;
        Loading_Count = Reload_Time;
        direction = direction == 1 ? 2 : 1;
    }

    private void Get_AI_CS(AI_CS aiScript) => inputType = 10;

    private void Selected(bool isSelected) => this.isSelected = isSelected;

    private void Turret_Destroyed_Linkage() => Destroy(this);

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
