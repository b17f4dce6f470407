using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Keeps one marker per registered tank at the edge of the screen in that tank's direction: along the
/// top for tanks in front, along the bottom for tanks behind, on a side for tanks beyond the side
/// margins. Colour says friend, hostile or landmark; alpha and size say whether its AI attacks.
/// Sits on the tank registry's object, which receives every tank's registration and removal.
/// </summary>
public class UI_Position_Marker_Control_CS : Component
{
    [Designer("One marker; must carry an image.")]
    public Template? Marker_Prefab;

    [Designer("Name of the object whose canvas holds the markers.")]
    public string Canvas_Name = "Canvas_Markers";

    [Designer("Colour of friendly markers; its alpha is rewritten at run time (below).")]
    public Color Friend_Color = new(0f, 0f, 1f, 1f);

    [Designer("Colour of hostile markers; its alpha is rewritten at run time.")]
    public Color Hostile_Color = new(1f, 0f, 0f, 1f);

    [Designer("Colour of landmark markers.")]
    public Color Landmark_Color = new(0f, 1f, 0f, 1f);

    [Designer("Alpha of a tank whose AI defends.")]
    public float Defensive_Alpha = 0.25f;

    [Designer("Alpha of a tank whose AI attacks.")]
    public float Offensive_Alpha = 1f;

    [Designer("Distance of the top row from the top edge, reference pixels.")]
    public float Upper_Offset = 96f;

    [Designer("A tank projected within this many screen pixels of a side goes to that side; markers there sit this many reference pixels in.")]
    public float Side_Offset = 96f;

    [Designer("Height of the bottom row, reference pixels.")]
    public float Bottom_Offset = 120f;

    [Designer("Show the markers of tanks without AI and of defending hostile tanks.")]
    public bool Show_Always = true;

    [RuntimeState]
    public List<ID_Settings_CS> idScriptsList = new();

    [RuntimeState]
    public Dictionary<ID_Settings_CS, Position_Marker_Prop> markerDictionary = new();

    private Canvas? canvas;
    private CanvasScaler? canvasScaler;
    private static readonly Quaternion leftRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion rightRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    private static readonly Vector3 Offensive_Scale = new(1.5f, 1.5f, 1.5f);

    /// <summary>Distance from the camera, in metres, at which a side marker reaches its highest point.</summary>
    private const float Far_Distance = 500f;

    protected override void Awake()
    {
        if (Marker_Prefab == null)
        {
            Log.Warning("'Prefab for 'Position Maker' is not assigned.");
            Destroy(this);
            return;
        }
        if (string.IsNullOrEmpty(Canvas_Name))
        {
            Log.Warning("Canvas name for 'Position Maker' is not assigned.");
            Destroy(this);
            return;
        }
        var go = Engine.Find(Canvas_Name);
        canvas = go?.GetComponent<Canvas>();
        if (canvas == null)
        {
            Log.Warning("Canvas for 'Position Maker' cannot be found.");
            Destroy(this);
            return;
        }
        // A nested marker canvas is scaled by the scaler of the canvas it sits in.
        canvasScaler = canvas.GetComponentInParent<CanvasScaler>();
    }

    public void Receive_ID_Script(ID_Settings_CS idScript)
    {
        if (canvas == null || Marker_Prefab == null || markerDictionary.ContainsKey(idScript)) return;
        var copy = Engine.Content.Instantiate(Marker_Prefab, parent: canvas.Transform);
        var image = copy.GetComponentInChildren<Image>();
        if (image == null)
        {
            Log.Warning("'Prefab for 'Position Maker' has no image; the marker of '" + idScript.GameObject.Name + "' is not shown.");
            Destroy(copy);
            return;
        }
        var prop = new Position_Marker_Prop
        {
            Marker_Image = image,
            Marker_Transform = copy.Transform,
            Root_Transform = idScript.Transform,
        };
        Find_Body(idScript, prop);
        idScriptsList.Add(idScript);
        markerDictionary.Add(idScript, prop);
    }

    public void Remove_ID(ID_Settings_CS idScript)
    {
        if (!markerDictionary.Remove(idScript, out var prop)) return;
        idScriptsList.Remove(idScript);
        Destroy(prop.Marker_Transform.GameObject);
    }

    private static void Find_Body(ID_Settings_CS idScript, Position_Marker_Prop prop)
    {
        prop.Body_Transform = idScript.GetComponentInChildren<Rigidbody>()?.Transform;
        prop.AI_Script = idScript.GetComponentInChildren<AI_CS>();
    }

    protected override void LateUpdate() => Control_Markers();

    private void Control_Markers()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera == null) return;
        float w = Engine.Interface.ScreenWidth, h = Engine.Interface.ScreenHeight;
        float reference = canvasScaler != null && canvasScaler.ReferenceResolution.X > 0f ? canvasScaler.ReferenceResolution.X : w;
        float g = w / reference;
        var eye = camera.Transform.Position;
        for (int i = 0; i < idScriptsList.Count; i++)
        {
            var idScript = idScriptsList[i];
            var prop = markerDictionary[idScript];
            if (idScript == null)
            {
                // Destroyed without being removed from the registry: its marker goes with it.
                markerDictionary.Remove(idScript!);
                idScriptsList.RemoveAt(i--);
                Destroy(prop.Marker_Transform.GameObject);
                continue;
            }
            var image = prop.Marker_Image;
            if (image == null) continue;
            if (idScript.Is_Selected || prop.Root_Transform.GameObject.CompareTag("Finish"))
            {
                Show(image, false);
                continue;
            }
            if (!Alive(prop.Body_Transform)) Find_Body(idScript, prop);
            if (!Alive(prop.Body_Transform))
            {
                Show(image, false);
                continue;
            }
            Set_Appearance(idScript.Relationship, prop);
            if (!image.Enabled) continue;
            var body = prop.Body_Transform!.Position;
            var p = camera.WorldToScreenPoint(body);
            var (position, rotation) = Placement(p, w, h, g, Vector3.Distance(eye, body) / Far_Distance);
            var t = prop.Marker_Transform;
            t.Position = position;
            if (t.Rotation != rotation) t.Rotation = rotation;
        }
    }

    /// <summary>Visibility, colour and size by the tank's side and its AI's action; each marker gets its own colour.</summary>
    private void Set_Appearance(int relationship, Position_Marker_Prop prop)
    {
        var image = prop.Marker_Image;
        var ai = prop.AI_Script;
        switch (relationship)
        {
            case 2:
                Show(image, true);
                Set_Color(image, Landmark_Color);
                break;
            case 1 when ai != null:
                if (ai.Action_Type == 1)
                {
                    Show(image, true);
                    Set_Color(image, Hostile_Color with { A = Offensive_Alpha });
                    Set_Scale(prop.Marker_Transform, Offensive_Scale);
                }
                else if (ai.Action_Type == 0)
                {
                    Show(image, Show_Always);
                    Set_Color(image, Hostile_Color with { A = Defensive_Alpha });
                    Set_Scale(prop.Marker_Transform, Vector3.One);
                }
                break;
            case 1:
                Show(image, Show_Always);
                Set_Color(image, Hostile_Color);
                break;
            case 0 when ai != null:
                Show(image, true);
                var colour = ai.Action_Type switch
                {
                    0 => Friend_Color with { A = Defensive_Alpha },
                    1 => Friend_Color with { A = Offensive_Alpha },
                    _ => Friend_Color,
                };
                Set_Color(image, colour);
                break;
            case 0:
                Show(image, Show_Always);
                Set_Color(image, Friend_Color);
                break;
        }
    }

    /// <summary>
    /// Where a marker goes for a tank projected to p (pixels, depth in z) on a w × h screen, with g screen
    /// pixels per reference pixel and the tank's distance as a fraction of the far distance. Behind the
    /// camera the projection is mirrored, so its sides swap and the bottom row runs the other way.
    /// </summary>
    internal (Vector3 Position, Quaternion Rotation) Placement(Vector3 p, float w, float h, float g, float distanceFraction)
    {
        float sideHeight = Maths.Lerp(0.2f, 0.9f, Maths.Clamp01(distanceFraction)) * h;
        var left = (new Vector3(g * Side_Offset, sideHeight, 0f), leftRot);
        var right = (new Vector3(w - g * Side_Offset, sideHeight, 0f), rightRot);
        if (p.Z > 0f)
        {
            var (position, rotation) = p.X < Side_Offset ? left : p.X > w - Side_Offset ? right : (new Vector3(p.X, h - g * Upper_Offset, 0f), Quaternion.Identity);
            return (position with { Z = 100f }, rotation);
        }
        var (back, backRotation) = p.X > w - Side_Offset ? left : p.X < Side_Offset ? right : (new Vector3(w - p.X, g * Bottom_Offset, 0f), Quaternion.Identity);
        return (back with { Z = -100f }, backRotation);
    }

    private static bool Alive(Transform? t) => t != null && t.GameObject.IsAlive;

    private static void Show(Image image, bool on)
    {
        if (image.Enabled != on) image.Enabled = on;
    }

    private static void Set_Color(Image image, Color colour)
    {
        if (image.Color != colour) image.Color = colour;
    }

    private static void Set_Scale(Transform t, Vector3 scale)
    {
        if (t.LocalScale != scale) t.LocalScale = scale;
    }
}
