using System.Globalization;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A practice plate that shows where it was struck and how often: every hit the game's journal
/// records on the plate leaves a mark on its face, and its line on the range's score card counts
/// the hits. The oldest mark goes once the plate carries its most.
/// </summary>
[RequiresComponent(typeof(Damage_Control_Target_CS))]
public class Target_Marks_CS : Component
{
    [Designer("Template of one mark, placed on the face at the struck point.")]
    public Template? Mark_Template;

    [Designer("Most marks the plate carries at once.")]
    public int Max_Marks = 40;

    [Designer("Half the plate's thickness, metres: marks sit just outside the struck face.")]
    public float Half_Thickness = 0.15f;

    [Designer("The plate's line on the score card; none to show no count.")]
    public Text? Label;

    [Designer("What the line calls the plate, before its count (\"250 m\").")]
    public string Label_Name = "";

    private Damage_Control_Target_CS? target;
    private GameJournal journal = null!;
    private long seen;
    private readonly Queue<GameObject> marks = new();
    private int shownCount = -1;

    /// <summary>Marks on the plate now.</summary>
    public int Mark_Count => marks.Count;

    protected override void Start()
    {
        target = GetComponent<Damage_Control_Target_CS>();
        if (target == null)
        {
            Log.Warning("'Target_Marks_CS' on '" + Name + "' needs 'Damage_Control_Target_CS' on its object.");
            Destroy(this);
            return;
        }
        journal = GameJournal.Of(Engine);
        seen = journal.Total;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        for (int i = journal.IndexOf(seen); i < journal.Count; i++)
        {
            ref readonly var e = ref journal[i];
            if (e.Kind == JournalKind.Hit && e.Other == GameObject) Mark(e.Point);
        }
        seen = journal.Total;
        Show_Label();
    }

    private void Mark(Vector3 point)
    {
        if (Mark_Template == null || Max_Marks <= 0) return;
        // On the face the shell came to, at the struck point's place across it.
        var local = Transform.InverseTransformPoint(point);
        local.Z = local.Z < 0f ? -Half_Thickness - 0.01f : Half_Thickness + 0.01f;
        GameObject mark;
        if (marks.Count >= Max_Marks)
        {
            mark = marks.Dequeue();
        }
        else
        {
            mark = Engine.Content.Instantiate(Mark_Template, Transform.Position, Transform.Rotation, Transform);
        }
        mark.Transform.LocalPosition = local;
        mark.Transform.LocalRotation = Quaternion.Identity;
        marks.Enqueue(mark);
    }

    private void Show_Label()
    {
        if (Label == null || target == null || shownCount == target.Hit_Count) return;
        shownCount = target.Hit_Count;
        Label.Value = string.Format(CultureInfo.InvariantCulture, "{0}  {1} {2}", Label_Name, shownCount, shownCount == 1 ? "hit" : "hits");
    }
}
