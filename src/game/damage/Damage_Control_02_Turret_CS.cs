/*
 * Hits go to the damage centre as type 1 with this collider's turret index, so several colliders
 * sharing an index wear down the same hit points.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>A turret collider's receiver, naming its turret's entry in the centre's table.</summary>
[RequiresComponent(typeof(Damage_Control_Center_CS), OnOrAbove = true)]
public class Damage_Control_02_Turret_CS : Damage_Control_00_Base_CS
{
    [Designer("Which turret entry of the damage centre this collider belongs to (0 the main turret).")]
    public int Turret_Index;

    public override bool Get_Damage(float damage, int bulletType) => Forward(damage, 1, Turret_Index);

    internal override (object Owner, int Type, int Index) Part => Part_Of(1, Turret_Index);

    private void MainBody_Destroyed_Linkage() => Destroy(this);

    /// <summary>
    /// Broadcast from the lost turret's base, so receivers outside it keep working.
    /// </summary>
    private void Turret_Destroyed_Linkage() => Destroy(this);
}
