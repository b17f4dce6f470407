using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// An invisible shell-only collider over one stretch of a track; it goes dark while its side is
/// broken and comes back with the repair.
/// </summary>
[RequiresComponent(typeof(Damage_Control_Center_CS), OnOrAbove = true)]
public class Damage_Control_04_Track_Collider_CS : Damage_Control_00_Base_CS
{
    [Designer("0 left, 1 right.")]
    public int Track_Index;

    [Designer("The static track piece that breaks apart when a hit here breaks the track; none breaks the track without loose pieces.")]
    public Static_Track_Piece_CS? Linked_Piece_Script;

    [Designer("Set by the track tools once the collider has been fitted; not used while playing.")]
    public bool Has_Changed;

    protected override void Awake()
    {
        // Authored under the track's group, it must hang from the main body to move with the hull.
        var grandparent = Transform.Parent?.Parent;
        if (grandparent == null)
        {
            Log.Error($"'Damage_Control_04_Track_Collider_CS' on {GameObject.Path} needs a grandparent (the main body) to hang from.");
            return;
        }
        Transform.SetParent(grandparent);
    }

    protected override void Initialize()
    {
        Make_Shell_Only_Collider();
        base.Initialize();
    }

    public override bool Get_Damage(float damage, int bulletType)
    {
        bool broken = Forward(damage, 3, Track_Index);
        if (broken && Linked_Piece_Script != null && Linked_Piece_Script.IsAlive && centerScript != null)
            Linked_Piece_Script.Start_Breaking(centerScript.Track_Repairing_Time);
        return broken;
    }

    internal override (object Owner, int Type, int Index) Part => Part_Of(2, Track_Index);

    private void Track_Destroyed_Linkage(bool isLeft) => Switch(isLeft, false);

    private void Track_Repaired_Linkage(bool isLeft) => Switch(isLeft, true);

    private void Switch(bool isLeft, bool on)
    {
        if (isLeft != (Track_Index == 0)) return;
        if (GetComponent<Collider>() is { } collider) collider.Enabled = on;
    }
}
