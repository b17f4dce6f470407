using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Swaps a piece between its two shapes each time its side's track wraps, so that alternating
/// pieces seem to run on continuously.
/// </summary>
public class Static_Track_Switch_Mesh_CS : Track_Side_Part_CS
{
    public Static_Track_Piece_CS? Piece_Script;

    public Static_Track_Parent_CS? Parent_Script;

    /// <summary>The renderer whose mesh is swapped.</summary>
    public MeshRenderer? This_MeshFilter;

    /// <summary>Shown while the side's switch flag is set.</summary>
    public Mesh? Mesh_A;

    /// <summary>Shown while it is clear.</summary>
    public Mesh? Mesh_B;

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
        if (Piece_Script == null || !Piece_Script.Enabled || Parent_Script == null || This_MeshFilter == null) return;
        currentMesh = (Is_Left ? Parent_Script.Switch_Mesh_L : Parent_Script.Switch_Mesh_R) ? Mesh_A : Mesh_B;
        This_MeshFilter.Mesh = currentMesh;
    }

    protected override bool IsLeftSide => Is_Left;

    private void Duplicated() => Destroy(this);
}
