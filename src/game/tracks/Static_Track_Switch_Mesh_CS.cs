/*
 * Picks one of two meshes by the switch flag of the piece's side. It does so in LateUpdate, after
 * Static_Track_Parent_CS has set the flag in Update; a piece copied for a broken track drops this
 * component and is switched no more.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Swaps a piece between its two shapes each time its side's track wraps, so that alternating
/// pieces seem to run on continuously.
/// </summary>
public class Static_Track_Switch_Mesh_CS : Track_Side_Part_CS
{
    [Designer("The track piece whose mesh is switched; the one on this object when not set.")]
    public Static_Track_Piece_CS? Piece_Script;

    [Designer("The track that owns the piece.")]
    public Static_Track_Parent_CS? Parent_Script;

    [Designer("The renderer whose mesh is swapped.")]
    public MeshRenderer? This_MeshFilter;

    [Designer("Shown while the side's switch flag is set.")]
    public Mesh? Mesh_A;

    [Designer("Shown while it is clear.")]
    public Mesh? Mesh_B;

    [Designer("The piece belongs to the left track.")]
    public bool Is_Left;

    private Mesh? currentMesh;

    protected override void Start()
    {
        Piece_Script ??= GetComponent<Static_Track_Piece_CS>();
        Parent_Script ??= GetComponentInParent<Static_Track_Parent_CS>();
        This_MeshFilter ??= GetComponent<MeshRenderer>();
        currentMesh = Mesh_A;
    }

    protected override void LateUpdate()
    {
        // A disabled piece is left with the mesh it last had.
        if (Piece_Script == null || !Piece_Script.Enabled || Parent_Script == null || This_MeshFilter == null) return;
        // The whole side shares one flag, so neighbours differ in shape only if their Mesh_A and
        // Mesh_B are assigned the opposite way round.
        currentMesh = (Is_Left ? Parent_Script.Switch_Mesh_L : Parent_Script.Switch_Mesh_R) ? Mesh_A : Mesh_B;
        This_MeshFilter.Mesh = currentMesh;
    }

    protected override bool IsLeftSide => Is_Left;

    private void Duplicated() => Destroy(this);
}
