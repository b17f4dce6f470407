using System.Collections;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The hit points of the tank the player's aim is locked on, just above the tank's top on screen (kept
/// inside the screen, stepping aside for the HUD's fixed widgets; none while the tank is out of the
/// view), tinted by whether it is a friend or an enemy, larger when it is near.
/// </summary>
public class UI_HP_Bars_Target_CS : UI_HP_Bars_00_Base_CS
{
    public static UI_HP_Bars_Target_CS? Instance;

    [Designer("The canvas scaler whose scale turns the bars' reference pixels into screen pixels; the one on this object when unset.")]
    public CanvasScaler? This_Canvas_Scaler;

    [Designer("The bars' alpha between flashes.")]
    public float Normal_Alpha = 0.4f;

    [Designer("Colour of a friendly target's bars; the bars fade by its alpha.")]
    public Color Friend_Color = new(0f, 0f, 1f, 1f);

    [Designer("Colour of a hostile target's bars; the bars fade by its alpha.")]
    public Color Hostile_Color = new(1f, 0f, 0f, 1f);

    private const float Disable_Delay = 2f;

    /// <summary>Reference pixels between the tank's top on screen and the bars' lower edge.</summary>
    public const float Gap = 6f;

    // Parts thinner than this across, both ways on the ground (aerials, wires), do not make the tank's top.
    private const float Thin = 0.1f;

    private Aiming_Control_CS? aimingScript;
    private Rigidbody? currentTargetRigidbody;
    private Damage_Control_Center_CS? targetDamageScript;
    private bool cancelDisableTimer;
    private bool disableTimerRunning;
    private readonly List<MeshRenderer> targetParts = new();
    private readonly List<RectangleF> keepClear = new(4);
    private RadarSystem? radar;
    private UI_Text_Control_CS? messages;

    internal Damage_Control_Center_CS? Target_Damage_Script => targetDamageScript;

    internal bool Disable_Timer_Running => disableTimerRunning;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override bool Initialize()
    {
        This_Canvas_Scaler ??= GetComponent<CanvasScaler>();
        radar = Engine.FindObjectOfType<RadarSystem>();
        messages = Engine.FindObjectOfType<UI_Text_Control_CS>();
        return base.Initialize();
    }

    /// <summary>Shows the locks of this aiming from now on.</summary>
    public void Get_Aiming_Script(Aiming_Control_CS aimingScript)
    {
        this.aimingScript = aimingScript;
        Update_Traget_Information();
    }

    protected override void LateUpdate()
    {
        if (Bars_Parent_Transform == null) return;
        if (aimingScript == null || !aimingScript.Is_Selected)
        {
            Disable_Canvas(true);
            return;
        }
        var locked = aimingScript.Target_Rigidbody;
        if (locked != null && locked != currentTargetRigidbody)
        {
            Update_Traget_Information();
            return;
        }
        if (currentTargetRigidbody == null || targetDamageScript == null || targetDamageScript.MainBody_HP <= 0f)
        {
            Disable_Canvas(true);
            return;
        }
        if (locked == null) Disable_Canvas(false);
        if (Set_Appearance_And_Position()) Control_Bars(targetDamageScript);
    }

    private void Update_Traget_Information()
    {
        var locked = aimingScript != null ? aimingScript.Target_Rigidbody : null;
        if (locked == null)
        {
            currentTargetRigidbody = null;
            return;
        }
        currentTargetRigidbody = locked;
        Collect_Parts(locked);
        // A lock on something that has no hit points shows no bars (not the last tank's).
        targetDamageScript = locked.GetComponentInParent<Damage_Control_Center_CS>();
        if (targetDamageScript == null) return;
        Take_Previous(targetDamageScript);
        var id = locked.GetComponentInParent<ID_Settings_CS>();
        if (id == null) return;
        var colour = id.Relationship switch { 0 => Friend_Color, 1 => Hostile_Color, _ => Color.White };
        colour = colour with { A = Normal_Alpha };
        Set_Color(bodyBarImages, colour);
        Set_Color(turretBarImages, colour);
        Set_Color(leftTrackBarImages, colour);
        Set_Color(rightTrackBarImages, colour);
    }

    private static void Set_Color(List<Image> images, Color colour)
    {
        foreach (var image in images)
        {
            if (image != null) image.Color = colour;
        }
    }

    /// <summary>Places and sizes the bars over the target; false when they are not to be drawn this frame.</summary>
    private bool Set_Appearance_And_Position()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera == null) return false;
        var target = currentTargetRigidbody!.Transform.Position;
        var p = camera.WorldToScreenPoint(target);
        int w = Engine.Interface.ScreenWidth, h = Engine.Interface.ScreenHeight;
        // The bars belong to a tank the player sees: one out of the view, behind or aside, shows none
        // (its position marker at the edge tells where it is) rather than bars pinned to an edge.
        if (p.Z < 0f || p.X < 0f || p.X > w || p.Y < 0f || p.Y > h)
        {
            Disable_Canvas(true);
            return false;
        }
        if (aimingScript!.Target_Transform != null) Enable_Canvas();
        float f = Nearness(Vector3.Distance(camera.Transform.Position, target), camera.FieldOfView);
        float scale = Maths.Lerp(0.5f, 1.5f, f);
        var t = Bars_Parent_Transform!;
        var wanted = new Vector3(scale, scale, scale);
        if (t.LocalScale != wanted) t.LocalScale = wanted;
        float unit = This_Canvas_Scaler != null ? This_Canvas_Scaler.ComputeScale(w, h) : 1f;
        if (!(unit > 0f) || !float.IsFinite(unit)) unit = 1f;
        var rect = t.GameObject.GetComponent<RectLayout>()?.Rect ?? default;
        var pivot = Place(p.X, Top_On_Screen(camera, p.Y), rect, scale * unit, Gap * unit, w, h);
        Gather_Keep_Clear(h);
        t.Position = new Vector3(Step_Aside(pivot, rect, scale * unit, keepClear, w, h), 128f);
        return true;
    }

    // The HUD's fixed widgets on screen this frame: the radar, the own bars, the speed panel and a message's plate.
    private void Gather_Keep_Clear(int screenHeight)
    {
        keepClear.Clear();
        if (radar != null && radar.IsActiveAndEnabled) keepClear.Add(radar.Screen_Rect(screenHeight));
        Add_Box(UI_HP_Bars_Self_CS.Instance?.Bars_Parent_Transform?.GameObject.GetComponent<RectLayout>());
        Add_Box(UI_Speed_Indicator_Control_CS.Instance?.GameObject.GetComponent<RectLayout>());
        if (messages != null && messages.Is_Displaying) Add_Box(messages.Plate?.GameObject.GetComponent<RectLayout>());
    }

    private void Add_Box(RectLayout? layout)
    {
        if (layout != null && layout.OnScreen && layout.IsActiveAndEnabled) keepClear.Add(layout.ScreenRect);
    }

    /// <summary>
    /// Moves the bars (their pivot, bottom-left pixels) the shortest way off any box they would cover,
    /// staying on screen; where no move clears them all they stay where they were placed.
    /// </summary>
    public static Vector2 Step_Aside(Vector2 pivot, RectangleF rect, float pixels, List<RectangleF> keepClear, float screenWidth, float screenHeight)
    {
        var size = new Vector2(rect.Width, rect.Height) * pixels;
        var offset = new Vector2(rect.X, rect.Y) * pixels;
        var at = pivot + offset;
        Span<Vector2> moves = stackalloc Vector2[4];
        for (int round = 0; round < 3; round++)
        {
            int hit = Covered(at, size, keepClear);
            if (hit < 0) return at - offset;
            var k = keepClear[hit];
            Vector2 best = at;
            float bestLength = float.MaxValue;
            moves[0] = new(k.X + k.Width - at.X, 0f);
            moves[1] = new(k.X - (at.X + size.X), 0f);
            moves[2] = new(0f, k.Y - (at.Y + size.Y));
            moves[3] = new(0f, k.Y + k.Height - at.Y);
            foreach (var move in moves)
            {
                var to = at + move;
                bool inside = to.X >= 0f && to.Y >= 0f && to.X + size.X <= screenWidth && to.Y + size.Y <= screenHeight;
                // A step down puts the bars over their own tank: taken only when nothing else is as short.
                float length = move.Y < 0f ? -2f * move.Y : move.Length();
                if (inside && Covered(to, size, keepClear) < 0 && length < bestLength) (best, bestLength) = (to, length);
            }
            if (bestLength == float.MaxValue) return pivot;
            at = best;
        }
        return Covered(at, size, keepClear) < 0 ? at - offset : pivot;
    }

    private static int Covered(Vector2 at, Vector2 size, List<RectangleF> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (at.X < b.X + b.Width && b.X < at.X + size.X && at.Y < b.Y + b.Height && b.Y < at.Y + size.Y) return i;
        }
        return -1;
    }

    /// <summary>
    /// Where the bars' pivot goes (bottom-left pixels): their lower edge a gap above the tank's top and
    /// centred over it, moved in where that would leave the screen. The rectangle is the bars' own,
    /// relative to their pivot, and pixels is how many screen pixels one of its units takes.
    /// </summary>
    public static Vector2 Place(float x, float top, RectangleF rect, float pixels, float gap, float screenWidth, float screenHeight)
    {
        float y = top + gap - rect.Y * pixels;
        x -= (rect.X + rect.Width * 0.5f) * pixels;
        // Inside the screen: the bars may cover the tank at an edge rather than be cut off.
        x = Math.Clamp(x, -rect.X * pixels, MathF.Max(-rect.X * pixels, screenWidth - (rect.X + rect.Width) * pixels));
        y = Math.Clamp(y, -rect.Y * pixels, MathF.Max(-rect.Y * pixels, screenHeight - (rect.Y + rect.Height) * pixels));
        return new Vector2(x, y);
    }

    // The parts the tank's top is read from, gathered once per lock: everything drawn below the locked body but its aerials.
    private void Collect_Parts(Rigidbody locked)
    {
        targetParts.Clear();
        foreach (var r in locked.GetComponentsInChildren<MeshRenderer>())
        {
            var size = r.Mesh?.Bounds.Transformed(r.Transform.WorldMatrix).Size ?? default;
            if (size.X >= Thin || size.Z >= Thin) targetParts.Add(r);
        }
    }

    /// <summary>The highest screen height (bottom-left pixels) of the locked tank's parts; the body's own when it has none in view.</summary>
    private float Top_On_Screen(Camera camera, float bodyY)
    {
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var r in targetParts)
        {
            if (r == null || !r.IsActiveAndEnabled || r.Mesh == null) continue;
            var b = r.WorldBounds;
            min = any ? Vector3.Min(min, b.Min) : b.Min;
            max = any ? Vector3.Max(max, b.Max) : b.Max;
            any = true;
        }
        if (!any) return bodyY;
        float top = bodyY;
        // The top face's corners: seen from above, the far edge stands highest on screen.
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, max.Y, (i & 2) == 0 ? min.Z : max.Z);
            var s = camera.WorldToScreenPoint(corner);
            if (s.Z > 0f) top = MathF.Max(top, s.Y);
        }
        return top;
    }

    /// <summary>One over the height of the view at that distance: 1 or more when the view there is a unit high or less.</summary>
    public static float Nearness(float distance, float fieldOfView)
    {
        float h = 2f * distance * MathF.Tan(fieldOfView * 0.5f * 0.017453292f);
        return h > 0f ? 1f / h : 1f;
    }

    private void Enable_Canvas()
    {
        cancelDisableTimer = true;
        Show_Canvas(true);
    }

    private void Disable_Canvas(bool isImmediate)
    {
        if (!Canvas_Shown) return;
        if (isImmediate)
        {
            Show_Canvas(false);
            return;
        }
        // One timer at a time: the lost lock asks for it every frame.
        if (disableTimerRunning) return;
        cancelDisableTimer = false;
        StartCoroutine(nameof(Disable_Timer));
    }

    private IEnumerator Disable_Timer()
    {
        disableTimerRunning = true;
        float elapsed = 0f;
        while (true)
        {
            if (elapsed >= Disable_Delay)
            {
                Show_Canvas(false);
                break;
            }
            if (!Canvas_Shown) break;
            if (cancelDisableTimer)
            {
                cancelDisableTimer = false;
                break;
            }
            elapsed += Time.DeltaTime;
            yield return null;
        }
        disableTimerRunning = false;
    }

    protected override float Rest_Alpha => Normal_Alpha;

    protected override Color Flash_Color(Color current, float alpha) => current with { A = alpha };
}
