using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Tells the player what each shell of theirs did where it struck something that takes damage: a
/// short mark at the aim ring and a word under it, "Destroyed" when the strike destroyed a tank,
/// "Hit" when it dealt damage, "Ricochet" when it glanced off a sloped plate, "No damage" when it
/// dealt none. Shells that strike the ground or a wall leave no mark (the tracer shows where they
/// went). It reads the game's journal, so it sees exactly what the shells recorded.
/// </summary>
public class UI_Hit_Marker_Control_CS : UI_Widget_Control_00_Base_CS
{
    [Designer("Name of the HUD object with the mark's image; its first text below it shows the word. Empty for no marker.")]
    public string Hit_Marker_Name = "Hit_Marker";

    [Designer("Seconds a mark stays; it fades out over the second half.")]
    public float Show_Time = 0.9f;

    [Designer("Incidence from the face's normal, degrees, from which a damaging hit reads as a ricochet.")]
    public float Ricochet_Incidence = 70f;

    public const string Destroyed_Word = "Destroyed";
    public const string Hit_Word = "Hit";
    public const string Ricochet_Word = "Ricochet";
    public const string No_Damage_Word = "No damage";

    private static readonly Color Destroyed_Color = new(1f, 0.35f, 0.2f, 1f);
    private static readonly Color Hit_Color = new(1f, 0.9f, 0.3f, 1f);
    private static readonly Color Ricochet_Color = new(0.55f, 0.8f, 1f, 1f);
    private static readonly Color No_Damage_Color = new(0.75f, 0.75f, 0.75f, 1f);

    private Image? markImage;
    private Text? wordText;
    private Transform? markTransform;
    private Transform? ringTransform;
    private GameJournal journal = null!;
    private ID_Settings_CS? identity;
    private long seen;
    private float shownAt = float.NegativeInfinity;
    private Color colour;

    /// <summary>The word of the mark on show; null while none shows.</summary>
    public string? Shown_Word { get; private set; }

    /// <summary>How many marks this tank's shots have made, for the range and the tests.</summary>
    public int Marks { get; private set; }

    // The tanks struck by this frame's hits, in the order seen; a few suffice for any one frame.
    private readonly List<(Transform? Root, string Word)> struck = new();
    private readonly List<Transform> destroyed = new();

    protected override void Start()
    {
        var go = Find_Widget(Hit_Marker_Name);
        if (go == null) return;
        markImage = go.GetComponent<Image>();
        wordText = go.GetComponentInChildren<Text>(includeInactive: true);
        markTransform = go.Transform;
        ringTransform = Engine.Find("Aim_Marker")?.Transform;
        identity = GetComponentInParent<ID_Settings_CS>();
        journal = GameJournal.Of(Engine);
        seen = journal.Total;
        if (markImage == null)
        {
            Log.Warning("'UI_Hit_Marker_Control_CS' on '" + Name + "' needs an Image on '" + Hit_Marker_Name + "'.");
            Destroy(this);
            return;
        }
        Hide_Images();
    }

    protected override void LateUpdate()
    {
        if (markImage == null) return;
        if (!isSelected || identity == null)
        {
            seen = journal.Total;
            return;
        }
        Read_New_Records(identity.Tank_ID);
        Show_Mark();
    }

    private void Read_New_Records(int shooter)
    {
        struck.Clear();
        destroyed.Clear();
        for (int i = journal.IndexOf(seen); i < journal.Count; i++)
        {
            ref readonly var e = ref journal[i];
            if (e.Kind == JournalKind.Destroyed && e.Tank != null) destroyed.Add(e.Tank.Transform);
            else if (e.Kind == JournalKind.Hit && e.TankId == shooter && e.Other != null) struck.Add((TankRoot.Of(e.Other.Transform), Word_Of(e)));
        }
        seen = journal.Total;
        if (struck.Count == 0) return;
        // One mark a frame: its most telling word (a burst strikes several parts at once).
        string word = No_Damage_Word;
        foreach (var (root, w) in struck)
        {
            if (root != null && destroyed.Contains(root)) word = Destroyed_Word;
            else if (Rank(w) > Rank(word)) word = w;
        }
        Mark(word);
    }

    private string Word_Of(in JournalEntry hit)
    {
        if (!(hit.Amount > 0.5f)) return No_Damage_Word;
        return hit.Number == 0 && hit.Angle >= Ricochet_Incidence ? Ricochet_Word : Hit_Word;
    }

    private static int Rank(string word) => word switch
    {
        Destroyed_Word => 3,
        Hit_Word => 2,
        Ricochet_Word => 1,
        _ => 0,
    };

    private void Mark(string word)
    {
        Marks++;
        Shown_Word = word;
        shownAt = Time.Time;
        colour = word switch
        {
            Destroyed_Word => Destroyed_Color,
            Hit_Word => Hit_Color,
            Ricochet_Word => Ricochet_Color,
            _ => No_Damage_Color,
        };
        if (wordText != null) wordText.Value = word;
    }

    private void Show_Mark()
    {
        float age = Time.Time - shownAt;
        if (Shown_Word == null || age > Show_Time)
        {
            if (Shown_Word != null) Hide_Images();
            return;
        }
        float alpha = Maths.Clamp01(2f * (1f - age / Show_Time));
        var c = new Color(colour.R, colour.G, colour.B, alpha);
        markImage!.Color = c;
        Show(markImage, true);
        if (wordText != null)
        {
            wordText.Color = c;
            Show(wordText, true);
        }
        // At the aim ring while it shows; the screen centre (the gun sight's ring) otherwise.
        var at = ringTransform != null && ringTransform.GameObject.GetComponent<Image>() is { Enabled: true }
            ? ringTransform.Position
            : new Vector3(Engine.Interface.ScreenWidth * 0.5f, Engine.Interface.ScreenHeight * 0.5f, 128f);
        markTransform!.Position = at;
    }

    protected override void Hide_Images()
    {
        Shown_Word = null;
        Show(markImage, false);
        Show(wordText, false);
    }

    private void MainBody_Destroyed_Linkage() => Remove();
}
