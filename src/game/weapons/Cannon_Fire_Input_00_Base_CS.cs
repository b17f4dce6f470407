using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the firing inputs: one of them decides each frame, while loaded, whether the gun fires.</summary>
public class Cannon_Fire_Input_00_Base_CS : Component
{
    /// <summary>The gun this input pulls the trigger of.</summary>
    protected Cannon_Fire_CS cannonFireScript = null!;

    public virtual void Prepare(Cannon_Fire_CS cannonFireScript) => this.cannonFireScript = cannonFireScript;

    public virtual void Get_Input()
    {
    }

    /// <summary>Armour-piercing ↔ high-explosive on every spawner of the gun, then a full reload.</summary>
    protected void Switch_Bullet_Type(bool resetTouchCounter)
    {
        var spawners = cannonFireScript.Bullet_Generator_Scripts;
        if (resetTouchCounter && Halvard_UIDashboardButton.amo >= spawners.Count - 1) Halvard_UIDashboardButton.amo = 0;
        foreach (var spawner in spawners)
        {
            if (spawner != null) spawner.Switch_Bullet_Type();
        }
        if (resetTouchCounter) Halvard_UIDashboardButton.isAmo = false;
        cannonFireScript.Start_Reload();
    }
}
