namespace Marrowind.Tarvok;

/// <summary>A turret collider's receiver, naming its turret's entry in the centre's table.</summary>
public class Damage_Control_02_Turret_CS : Damage_Control_00_Base_CS
{
    public int Turret_Index;

    public override bool Get_Damage(float damage, int bulletType) => Forward(damage, 1, Turret_Index);

    internal override (object Owner, int Type, int Index) Part => Part_Of(1, Turret_Index);

    private void MainBody_Destroyed_Linkage() => Destroy(this);

    private void Turret_Destroyed_Linkage() => Destroy(this);
}
