using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>The hit points of the tank the player controls, in a fixed place on the HUD.</summary>
public class UI_HP_Bars_Self_CS : UI_HP_Bars_00_Base_CS
{
    public static UI_HP_Bars_Self_CS? Instance;

    private Damage_Control_Center_CS? damageScript;
    private Color initialColor = Color.White;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override bool Initialize()
    {
        if (!base.Initialize()) return false;
        if (Body_Bar != null) initialColor = Body_Bar.Color;
        return true;
    }

    /// <summary>Shows this tank's hit points from now on.</summary>
    public void Get_Damage_Script(Damage_Control_Center_CS damageScript)
    {
        this.damageScript = damageScript;
        Take_Previous(damageScript);
    }

    protected override void LateUpdate()
    {
        if (damageScript == null)
        {
            Show_Canvas(false);
            return;
        }
        Show_Canvas(true);
        Control_Bars(damageScript);
    }

    protected override float Rest_Alpha => initialColor.A;

    protected override Color Flash_Color(Color current, float alpha) => initialColor with { A = alpha };
}
