using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Pushes a scroll track's belt up and down with the road wheels' suspension travel: every frame
/// the belt starts from its rest shape and each anchor wheel moves its own vertices by how far it
/// has risen or fallen from its rest height under the hull.
/// </summary>
[RequiresComponent(typeof(MeshRenderer))]
public class Track_Deform_CS : Component
{
    [Designer("Number of anchor wheels as entered; the length of the anchor lists counts.")]
    public int Anchor_Num = 1;

    [Designer("The road wheels; an entry that is not set is found by its names below.")]
    public Transform?[]? Anchor_Array;

    [Designer("Names of the wheels the belt is bent around, one per anchor.")]
    public string[]? Anchor_Names;
    [Designer("Names of those wheels' parents, one per anchor.")]
    public string[]? Anchor_Parent_Names;
    [Designer("Width, metres, of the belt's bend at each anchor.")]
    public float[]? Width_Array;
    [Designer("Height, metres, of the belt's bend at each anchor.")]
    public float[]? Height_Array;
    [Designer("Offset, metres, of the belt's bend at each anchor.")]
    public float[]? Offset_Array;

    [Designer("Each anchor's local height at rest.")]
    public float[]? Initial_Pos_Array;

    [Designer("The belt's vertices at rest.")]
    public Vector3[]? Initial_Vertices;

    [Designer("For each anchor, the indices of the vertices it moves.")]
    public int[][]? Movable_Vertices_List;

    [Designer("Set by the track tools once the anchors have been fitted; not used while playing.")]
    public bool Has_Changed;

    private Mesh? thisMesh;
    private MainBody_Setting_CS? bodyScript;
    private Vector3[] currentVertices = [];
    private Transform?[] anchors = [];

    // Each anchor's travel as the mesh last took it; NaN until the mesh is first shaped.
    private float[] shapedTravel = [];

    internal Mesh? Mesh => thisMesh;

    protected override void Start()
    {
        string? fault = Prepare();
        if (fault == null) return;
        Log.Error(fault);
        Enabled = false;
        Destroy(this);
    }

    /// <summary>Checks the set-up data once, so no frame can index outside it; returns the fault, or null.</summary>
    private string? Prepare()
    {
        if (Anchor_Num < 0) return $"'Anchor_Num' of Scroll Track {GameObject.Path} is {Anchor_Num}; it cannot be negative.";
        anchors = new Transform?[Anchor_Num];
        for (int i = 0; i < Anchor_Num; i++)
        {
            var anchor = Anchor_Array != null && i < Anchor_Array.Length ? Anchor_Array[i] : null;
            if (anchor == null)
            {
                string name = Entry(Anchor_Names, i), parentName = Entry(Anchor_Parent_Names, i);
                if (name.Length == 0 || parentName.Length == 0) return "Anchor wheels of Scroll Track are not assigned.";
                anchor = Transform.Parent?.Find(parentName + "/" + name);
            }
            anchors[i] = anchor;
        }
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Mesh == null) return $"Scroll Track {GameObject.Path} has no mesh to deform.";
        if (Initial_Vertices == null || Initial_Vertices.Length != renderer.Mesh.VertexCount)
            return $"'Initial_Vertices' of Scroll Track {GameObject.Path} holds {Initial_Vertices?.Length ?? 0} vertices, but its mesh has {renderer.Mesh.VertexCount}.";
        if (Initial_Pos_Array == null || Initial_Pos_Array.Length < Anchor_Num)
            return $"'Initial_Pos_Array' of Scroll Track {GameObject.Path} holds {Initial_Pos_Array?.Length ?? 0} rest heights for {Anchor_Num} anchors.";
        if (Movable_Vertices_List == null || Movable_Vertices_List.Length < Anchor_Num)
            return $"'Movable_Vertices_List' of Scroll Track {GameObject.Path} holds {Movable_Vertices_List?.Length ?? 0} vertex lists for {Anchor_Num} anchors.";
        for (int i = 0; i < Anchor_Num; i++)
        {
            foreach (int v in Movable_Vertices_List[i] ?? [])
            {
                if ((uint)v >= (uint)Initial_Vertices.Length)
                    return $"'Movable_Vertices_List' of Scroll Track {GameObject.Path} names vertex {v} for anchor {i}, but the mesh has {Initial_Vertices.Length} vertices.";
            }
        }
        // Its own copy: the template's belts share one mesh, and each belt takes its own wheels' shape.
        thisMesh = renderer.Mesh.Clone(renderer.Mesh.Name + " (" + GameObject.Path + ")");
        renderer.Mesh = thisMesh;
        currentVertices = new Vector3[Initial_Vertices.Length];
        shapedTravel = new float[Anchor_Num];
        Array.Fill(shapedTravel, float.NaN);
        bodyScript = GetComponentInParent<MainBody_Setting_CS>();
        return null;
    }

    private static string Entry(string[]? names, int i) => names != null && i < names.Length ? names[i] ?? "" : "";

    protected override void Update()
    {
        if (bodyScript != null && !bodyScript.Visible_Flag) return;
        Deform();
    }

    private void Deform()
    {
        // A tank at rest keeps its belts' shape: nothing to copy, and nothing sent to the GPU.
        bool moved = false;
        for (int i = 0; i < anchors.Length; i++)
        {
            float d = Travel(i);
            if (d == shapedTravel[i]) continue;
            shapedTravel[i] = d;
            moved = true;
        }
        if (!moved) return;
        Array.Copy(Initial_Vertices!, currentVertices, currentVertices.Length);
        for (int i = 0; i < anchors.Length; i++)
        {
            float d = shapedTravel[i];
            var list = Movable_Vertices_List![i];
            if (d == 0f || list == null) continue;
            foreach (int v in list) currentVertices[v].Y += d;
        }
        thisMesh!.SetVertices(currentVertices);
    }

    /// <summary>How far an anchor's wheel stands from its rest height; one that no longer exists leaves its vertices at rest.</summary>
    private float Travel(int i)
    {
        var anchor = anchors[i];
        if (anchor == null || !anchor.GameObject.IsAlive) return 0f;
        return anchor.LocalPosition.Y - Initial_Pos_Array![i];
    }

    private void Pause(bool isPaused) => Enabled = !isPaused;
}
