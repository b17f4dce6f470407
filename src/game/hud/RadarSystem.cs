using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

/// <summary>
/// A round top-down radar in a corner of the screen: a background, one blip per tagged object within
/// range, and a compass in the middle. It centres on the selected tank unless given a centre.
/// </summary>
public class RadarSystem : Component
{
    private Vector2 inposition;

    [Designer("Side of the radar square in pixels on a screen 1300 pixels wide; it grows and shrinks with the screen's width. With a Canvas_Scaler, in that scaler's reference pixels.")]
    public float Size = 200f;

    private float sizein;

    [Designer("Range in world units at scale 1.")]
    public float Distance = 100f;

    [Designer("Opacity of the blips and the compass.")]
    public float Alpha = 0.5f;

    [Designer("Blip sprite per tag, in the order of EnemyTag.")]
    public List<Sprite> Navtexture = new();

    [Designer("Object tags shown; a tag without a sprite is skipped.")]
    public List<string> EnemyTag = new();

    [Designer("Mark drawn at the centre; optional.")]
    public Sprite? NavCompass;

    [Designer("Background; without it nothing is drawn.")]
    public Sprite? NavBG;

    [Designer("Added to the aligned position, in pixels (y downward); with a Canvas_Scaler, in its reference pixels.")]
    public Vector2 PositionOffset;

    [Designer("World units per radar pixel; 0 or less is taken as 1.")]
    public float Scale = 1f;

    [Designer("None 0, LeftTop 1, RightTop 2, LeftBot 3, RightBot 4, MiddleTop 5, MiddleBot 6.")]
    public Alignment PositionAlignment = Alignment.None;

    [Designer("Turn the map with the centre's heading, so ahead is always up.")]
    public bool MapRotation;

    [Designer("The radar's centre; the selected tank when unset.")]
    public GameObject? Player;

    [Designer("Draw blips and compass.")]
    public bool Show = true;

    [Designer("Tint of the blips and the compass; its alpha is replaced by Alpha.")]
    public Color ColorMult = Color.White;

    [Designer("The scaler of the HUD canvas the radar sits among; optional. When set, the radar's size and offset scale with that canvas, so it keeps its place beside the canvas widgets at any window size.")]
    public CanvasScaler? Canvas_Scaler;

    /// <summary>Seconds between searches of the scene for tagged objects; the blips follow their objects every frame.</summary>
    private const float SearchInterval = 0.25f;

    private readonly List<List<GameObject>> tagged = new();
    private float nextSearch;
    private ID_Settings_CS? selectedID;
    private Transform? selectedBody;

    /// <summary>Top-left corner of the radar on screen, in interface pixels (y downward).</summary>
    public Vector2 Position => inposition;

    /// <summary>The node the radar centres on this frame; null when there is none.</summary>
    public Transform? Centre_Transform => Player != null && Player.IsAlive ? Player.Transform : Selected_Body() ?? Transform.Root;

    protected override void Start() => sizein = Size;

    protected override void Update()
    {
        if (Scale <= 0f) Scale = 1f;
        int w = Engine.Interface.ScreenWidth, h = Engine.Interface.ScreenHeight;
        float unit = Canvas_Scaler != null ? Canvas_Scaler.ComputeScale(w, h) : 0f;
        if (unit > 0f && float.IsFinite(unit))
        {
            Size = sizein * unit;
            inposition = Place(PositionAlignment, w, h, Size) + PositionOffset * unit;
            return;
        }
        Size = sizein * w / 1300f;
        inposition = Place(PositionAlignment, w, h, Size) + PositionOffset;
    }

    /// <summary>The radar's box on a screen of the given height, in bottom-left pixels like the canvas widgets'.</summary>
    public RectangleF Screen_Rect(int screenHeight) => new(inposition.X, screenHeight - inposition.Y - Size, Size, Size);

    /// <summary>The top-left corner for an alignment on a screen of W × H pixels.</summary>
    public static Vector2 Place(Alignment alignment, int w, int h, float size) => alignment switch
    {
        Alignment.LeftTop => Vector2.Zero,
        Alignment.RightTop => new Vector2(0.75f * w, 0.1f * h),
        Alignment.LeftBot => new Vector2(0f, h - size),
        Alignment.RightBot => new Vector2(w - size, h - size),
        Alignment.MiddleTop => new Vector2(w / 2 - size / 2f, size),
        Alignment.MiddleBot => new Vector2(w / 2 - size / 2f, h - size),
        _ => Vector2.Zero,
    };

    /// <summary>How many blips the last interface pass drew.</summary>
    internal int Blips_Drawn { get; private set; }

    protected override void OnGui()
    {
        var gui = Engine.Interface.Gui;
        Blips_Drawn = 0;
        if (NavBG == null) return;
        var stored = gui.Matrix;
        var storedColour = gui.Color;
        gui.DrawTexture(new RectangleF(inposition.X, inposition.Y, Size, Size), NavBG);
        if (!Show) return;
        var centreNode = Centre_Transform;
        if (centreNode == null) return;
        gui.Color = ColorMult with { A = Alpha };
        float heading = centreNode.EulerAngles.Y;
        var middle = inposition + new Vector2(Size / 2f);
        if (MapRotation) gui.RotateAroundPivot(-heading, middle);
        var centre = centreNode.Position;
        int count = Math.Min(EnemyTag.Count, Navtexture.Count);
        // Searching a battle scene's whole tree is the radar's dearest work: it is done a few times a second.
        float now = Engine.Time.RealtimeSinceStartup;
        bool search = now >= nextSearch;
        if (search) nextSearch = now + SearchInterval;
        while (tagged.Count < count) tagged.Add(new List<GameObject>());
        for (int i = 0; i < count; i++)
        {
            var texture = Navtexture[i];
            string tag = EnemyTag[i];
            if (texture == null || string.IsNullOrEmpty(tag)) continue;
            var found = tagged[i];
            if (search) Engine.FindObjectsWithTag(tag, found);
            foreach (var go in found)
            {
                // Between searches an object may have gone, been put away or retagged.
                if (!go.IsAlive || !go.ActiveInHierarchy || !go.CompareTag(tag)) continue;
                if (Blip(inposition, Size, Scale, Distance, centre, go.Transform.Position, texture.Width, texture.Height, out var rect))
                {
                    gui.DrawTexture(rect, texture);
                    Blips_Drawn++;
                }
            }
        }
        gui.RotateAroundPivot(heading, middle);
        if (NavCompass != null)
            gui.DrawTexture(new RectangleF(middle.X - NavCompass.Width / 2f, middle.Y - NavCompass.Height / 2f, NavCompass.Width, NavCompass.Height), NavCompass);
        gui.Matrix = stored;
        gui.Color = storedColour;
    }

    /// <summary>
    /// Where an object's blip goes (top-left pixels): false when it is out of range or its blip would
    /// cross the rim. World x is to the right, world z up; the blip shrinks as the scale grows past 1.
    /// </summary>
    public static bool Blip(Vector2 inposition, float size, float scale, float distance, Vector3 centre, Vector3 target,
        int textureWidth, int textureHeight, out RectangleF rect)
    {
        rect = default;
        if (Vector3.Distance(centre, target) > distance * scale) return false;
        var p = inposition + new Vector2(size / 2f + (target.X - centre.X) / scale, size / 2f - (target.Z - centre.Z) / scale);
        var middle = inposition + new Vector2(size / 2f);
        if (Vector2.Distance(p, middle) + textureWidth / 2 >= size / 2f) return false;
        float s = MathF.Max(scale, 1f);
        float w = textureWidth / s, h = textureHeight / s;
        rect = new RectangleF(p.X - w / 2f, p.Y - h / 2f, w, h);
        return true;
    }

    // The selected tank's main body, looked up again only when the selection changes or the body goes.
    private Transform? Selected_Body()
    {
        var registry = ID_Manager_CS.Instance;
        if (registry == null || !registry.IsAlive) return null;
        if (selectedID == null || !selectedID.IsAlive || !selectedID.Is_Selected || selectedBody == null || !selectedBody.GameObject.IsAlive)
        {
            selectedID = null;
            selectedBody = null;
            var list = registry.ID_Scripts_List;
            for (int i = 0; i < list.Count; i++)
            {
                var id = list[i];
                if (id == null || !id.IsAlive || !id.Is_Selected) continue;
                selectedID = id;
                selectedBody = id.GetComponentInChildren<Rigidbody>()?.Transform ?? id.Transform;
                break;
            }
        }
        return selectedBody;
    }
}
