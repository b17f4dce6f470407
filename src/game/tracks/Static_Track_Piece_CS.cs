using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// One piece of a static track. It keeps a reference pose and, as its side's track advances, slides
/// from it toward its rear neighbour's reference pose; a break turns copies of the pieces into a
/// loose hinged chain.
/// </summary>
public class Static_Track_Piece_CS : Track_Side_Part_CS
{
    [Designer("The piece's own node.")]
    public Transform? This_Transform;

    [Designer("The track this piece belongs to.")]
    public Static_Track_Parent_CS? Parent_Script;

    [Designer("0 fixed, 1 anchored to a wheel, 2 placed between its neighbours.")]
    public int Type;

    [Designer("The neighbour toward which the piece's +Z points.")]
    public Transform? Front_Transform;

    [Designer("The neighbour the piece slides toward as its side advances.")]
    public Transform? Rear_Transform;

    [Designer("The track piece in front of this one.")]
    public Static_Track_Piece_CS? Front_Script;

    [Designer("The track piece behind this one.")]
    public Static_Track_Piece_CS? Rear_Script;

    [Designer("Name of the wheel an anchored piece follows.")]
    public string Anchor_Name = "";

    [Designer("Name of that wheel's parent.")]
    public string Anchor_Parent_Name = "";

    [Designer("The wheel an anchored piece follows.")]
    public Transform? Anchor_Transform;

    [Designer("Place by the neighbours' centres instead of their end points.")]
    public bool Simple_Flag;

    [Designer("The piece belongs to the left track.")]
    public bool Is_Left;

    [Designer("Added to the computed angle, degrees (180 for pieces that run the other way).")]
    public float Invert_Angle;

    [Designer("Half a piece's length, metres.")]
    public float Half_Length;

    [Designer("Pieces in the loop.")]
    public int Pieces_Count;

    private Vector3 invisiblePos;
    private float invisibleAngY;
    private float initialPosX;
    private float anchorInitialPosX;
    private Vector3 currentAngles = new(0f, 0f, 270f);

    protected override void Start()
    {
        This_Transform ??= Transform;
        Parent_Script ??= GetComponentInParent<Static_Track_Parent_CS>();
        Front_Script ??= Front_Transform?.GameObject.GetComponent<Static_Track_Piece_CS>();
        Rear_Script ??= Rear_Transform?.GameObject.GetComponent<Static_Track_Piece_CS>();
        if (Type == 1) Find_Anchor();
        invisiblePos = This_Transform.LocalPosition;
        invisibleAngY = This_Transform.LocalEulerAngles.Y;
    }

    private void Find_Anchor()
    {
        if (Anchor_Transform == null && Anchor_Name.Length > 0 && Anchor_Parent_Name.Length > 0)
            Anchor_Transform = This_Transform!.Parent?.Parent?.Find(Anchor_Parent_Name + "/" + Anchor_Name);
        if (Anchor_Transform == null)
        {
            Log.Warning("'Anchor_Transform' cannot be found in " + GameObject.Name + ".");
            Type = 2;
            return;
        }
        initialPosX = This_Transform!.LocalPosition.X;
        anchorInitialPosX = AnchorHeight();
    }

    /// <summary>
    /// The anchor's local X in the track's frame, whose X is the hull's up: the wheel's travel on its
    /// suspension, whatever frame the wheel itself hangs in.
    /// </summary>
    private float AnchorHeight()
    {
        var track = This_Transform!.Parent;
        return track == null ? Anchor_Transform!.LocalPosition.X : track.InverseTransformPoint(Anchor_Transform!.Position).X;
    }

    protected override void LateUpdate()
    {
        if (Parent_Script == null || !Parent_Script.Is_Visible) return;
        if (Type == 2) Dynamic_Control();
        else if (Type == 1) Anchor_Control();
        Place();
    }

    private void Anchor_Control()
    {
        invisiblePos.X = initialPosX + (AnchorHeight() - anchorInitialPosX);
        if (Simple_Flag || Rear_Script == null || Front_Script == null) return;
        var r = RearEnd();
        var f = FrontEnd();
        invisibleAngY = AngleBetween(r, f, invisibleAngY);
    }

    private void Dynamic_Control()
    {
        if (Rear_Script == null || Front_Script == null) return;
        if (Simple_Flag)
        {
            invisiblePos = (Rear_Script.invisiblePos + Front_Script.invisiblePos) * 0.5f;
            invisibleAngY = Maths.LerpAngle(Rear_Script.invisibleAngY, Front_Script.invisibleAngY, 0.5f);
            return;
        }
        var r = RearEnd();
        var f = FrontEnd();
        invisiblePos = (r + f) * 0.5f;
        invisibleAngY = AngleBetween(r, f, invisibleAngY);
    }

    /// <summary>The rear neighbour's front end point.</summary>
    private Vector3 RearEnd()
    {
        var p = Rear_Script!.invisiblePos;
        float a = Rear_Script.invisibleAngY * Maths.Deg2Rad;
        return new Vector3(p.X + Half_Length * MathF.Sin(a), p.Y, p.Z + Half_Length * MathF.Cos(a));
    }

    /// <summary>The front neighbour's rear end point.</summary>
    private Vector3 FrontEnd()
    {
        var p = Front_Script!.invisiblePos;
        float a = Front_Script.invisibleAngY * Maths.Deg2Rad;
        return new Vector3(p.X - Half_Length * MathF.Sin(a), p.Y, p.Z - Half_Length * MathF.Cos(a));
    }

    /// <summary>The angle of the line from R to F; where the two coincide there is no line, and the last angle stands.</summary>
    private float AngleBetween(Vector3 r, Vector3 f, float previous)
    {
        float dx = f.X - r.X, dz = f.Z - r.Z;
        if (dx == 0f && dz == 0f) return previous;
        return MathF.Atan(dx / dz) * 57.29578f + Invert_Angle;
    }

    private void Place()
    {
        var rear = Rear_Script ?? this;
        float t = Maths.Clamp01(Is_Left ? Parent_Script!.Rate_L : Parent_Script!.Rate_R);
        This_Transform!.LocalPosition = Vector3.Lerp(invisiblePos, rear.invisiblePos, t);
        currentAngles.Y = Maths.LerpAngle(invisibleAngY, rear.invisibleAngY, t);
        This_Transform.LocalEulerAngles = currentAngles;
    }

    /// <summary>
    /// Turns copies of the loop's pieces, from this one on round the front neighbours, into a loose
    /// chain that lies on the ground for <paramref name="lifeTime"/> seconds.
    /// </summary>
    public void Start_Breaking(float lifeTime)
    {
        if (Parent_Script != null)
        {
            Parent_Script.Rate_L = 0f;
            Parent_Script.Rate_R = 0f;
        }
        var copies = new List<GameObject>(Math.Max(Pieces_Count, 0));
        var piece = this;
        for (int i = 0; i < Pieces_Count; i++)
        {
            // A gap in the loop ends the chain there; the copies made so far are still joined.
            if (piece == null || !piece.IsAlive) break;
            var copy = Engine.Instantiate(piece.GameObject, Transform.Parent);
            copy.BroadcastMessage("Duplicated");
            Destroy(copy, lifeTime);
            copies.Add(copy);
            piece = piece.Front_Script;
        }
        for (int i = 0; i < copies.Count - 1; i++)
        {
            var hinge = copies[i].AddComponent<HingeJoint>();
            hinge.ConnectedBody = copies[i + 1].GetComponent<Rigidbody>();
            hinge.Anchor = new Vector3(0f, 0f, Half_Length);
            hinge.Axis = Vector3.UnitX;
            hinge.BreakForce = 100000f;
        }
    }

    private void Duplicated()
    {
        ShowRenderer(true);
        // Loose before it gets its body, so the hull's body does not take it in as a part.
        Transform.SetParent(null, worldPositionStays: true);
        var body = GameObject.AddComponent<Rigidbody>();
        body.Mass = Parent_Script?.Mass ?? 30f;
        foreach (var collider in GameObject.GetComponents<Collider>()) collider.Enabled = true;
        var reinforce = Engine.CreateObject("Reinforce", Transform);
        reinforce.Layer = Layer_Settings_CS.Reinforce_Layer;
        reinforce.AddComponent<SphereCollider>().Radius = 2f * Half_Length;
        Enabled = false;
        Destroy(this);
    }

    protected override bool IsLeftSide => Is_Left;

    protected override bool HidesRenderer => true;
}
