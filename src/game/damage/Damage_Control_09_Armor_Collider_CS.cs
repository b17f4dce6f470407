using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// An invisible shell-only plate over a part that has a receiver: it scales armour-piercing damage
/// and passes every hit on to that part.
/// </summary>
[RequiresComponent(typeof(Damage_Control_Center_CS), OnOrAbove = true)]
public class Damage_Control_09_Armor_Collider_CS : Damage_Control_00_Base_CS
{
    [Designer("Factor on the damage a hit on this armour plate passes on (below 1 for thick armour).")]
    public float Damage_Multiplier = 1f;

    [RuntimeState]
    public Damage_Control_00_Base_CS? parentDamageScript;

    protected override void Initialize()
    {
        Make_Shell_Only_Collider();
        base.Initialize();
        parentDamageScript = Transform.Parent?.GameObject.GetComponent<Damage_Control_00_Base_CS>();
        if (parentDamageScript == null) Destroy(GameObject);
    }

    public override bool Get_Damage(float damage, int bulletType)
    {
        if (bulletType == 0) damage *= Damage_Multiplier;
        if (parentDamageScript == null) return false;
        return parentDamageScript.Get_Damage(damage, bulletType);
    }

    // A plate is the part it covers.
    internal override (object Owner, int Type, int Index) Part => parentDamageScript != null ? parentDamageScript.Part : base.Part;

    private void MainBody_Destroyed_Linkage() => Destroy(GameObject);

    private void Turret_Destroyed_Linkage() => Destroy(GameObject);
}
