using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// The interface layer of an engine: canvases and widgets, pointer routing, and drawing through a
/// backend's painter. Each frame, right after the devices are polled, it lays the canvases out
/// against the screen and routes the pointers; the desktop renderer then has it draw them after the
/// 3D world. Headless, the layout and the routing run the same and nothing is drawn.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> drawn = new();
    // Where each canvas's widgets begin in the drawn list, and its sort order.
    private readonly List<(int First, int SortOrder)> drawnCanvases = new();
    private readonly WidgetPainter widgetPainter = new();
    private readonly PointerRouter pointers;
    private readonly AdvertCard advertCard;
    private int canvasSequence;
    private Dropdown? openDropdown;

    internal InterfaceSystem(Engine engine)
    {
        this.engine = engine;
        engine.Content.Binder.RegisterConverter(typeof(Sprite), new SpriteConverter());
        engine.Content.Binder.RegisterConverter(typeof(BoundCall), new BoundCallConverter());
        engine.Input.PointerOverInterface = IsPointerOver;
        pointers = new PointerRouter(this, engine);
        advertCard = new AdvertCard(engine);
        Gui = new ImmediateGui(this);
    }

    /// <summary>
    /// The painter of the immediate-mode pass of this frame; null when nothing is drawn (headless) and
    /// while the full-screen advert card covers the game.
    /// </summary>
    public IUiPainter? Painter => advertCard.IsShowing ? null : engine.Renderer?.Painter;

    /// <summary>Colour and transform state for drawing textures in the immediate-mode pass.</summary>
    public ImmediateGui Gui { get; }

    /// <summary>How far (screen pixels) a pointer moves from where it went down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>Raised for every button click, before the button's own handlers: where the click sound belongs.</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>Counts layouts; a widget laid out by the latest one carries its number.</summary>
    public int Pass { get; private set; }

    public int ScreenWidth => engine.Application.ScreenWidth;

    public int ScreenHeight => engine.Application.ScreenHeight;

    /// <summary>The enabled canvases, bottom first, as the last layout ordered them.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The dropdown whose list is open, if any.</summary>
    public Dropdown? OpenDropdown
    {
        get => openDropdown != null && openDropdown.IsActiveAndEnabled ? openDropdown : null;
        internal set => openDropdown = value;
    }

    /// <summary>A widget's component by object path ("/Canvas/Panel/Buy") or by object name.</summary>
    public T? Find<T>(string pathOrName) where T : Component => engine.Find(pathOrName)?.GetComponent<T>();

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.sequence = ++canvasSequence;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void NotifyClick(Button button)
    {
        try
        {
            ButtonClicked?.Invoke(button);
        }
        catch (Exception e)
        {
            engine.ReportException(button, nameof(ButtonClicked), e);
        }
    }

    /// <summary>Routes this frame's pointer input to widgets; runs right after the devices are polled.</summary>
    internal void ProcessInput()
    {
        Gui.Reset();
        engine.Input.Suspended = false;
        advertCard.Update();
        engine.Input.Covered = advertCard.IsShowing;
        if (advertCard.IsShowing) openDropdown = null;
        UpdateLayout();
        pointers.Process(engine.Input);
        engine.Input.Suspended = advertCard.IsShowing;
    }

    /// <summary>
    /// The advert card is on screen: the game stands still under it (no scaled time, no input) and goes
    /// on as it was once the card closes; its own time scale and pause are left untouched.
    /// </summary>
    internal bool HoldsGame => advertCard.IsShowing;

    /// <summary>Lays every enabled canvas out against the current screen size.</summary>
    public void UpdateLayout()
    {
        Pass++;
        drawn.Clear();
        drawnCanvases.Clear();
        float width = ScreenWidth, height = ScreenHeight;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            drawnCanvases.Add((drawn.Count, canvas.SortOrder));
            LayOut(canvas, width, height);
        }
    }

    /// <summary>
    /// Draws every enabled canvas, bottom first, with the immediate-mode pass among them (a component
    /// under a canvas draws right after the canvases up to that canvas's sort order, one under none after
    /// all of them), then an open dropdown list; the desktop backend calls it after the 3D world.
    /// </summary>
    public void Draw(IUiPainter painter)
    {
        Gui.Reset();
        UpdateLayout();
        float height = ScreenHeight;
        widgetPainter.Begin(painter, height);
        // While a scene activates no frame calls run, and neither does the immediate-mode pass.
        bool gui = engine.LoadingOverlay == null;
        int canvas = gui ? 0 : drawnCanvases.Count;
        for (int i = 0; i < drawn.Count; i++)
        {
            // Entering a canvas: the immediate-mode drawing of the canvases below it goes first, under it.
            while (canvas < drawnCanvases.Count && drawnCanvases[canvas].First <= i)
            {
                engine.RunGui(drawnCanvases[canvas].SortOrder);
                canvas++;
            }
            var g = drawn[i];
            // A scene still being activated shows nothing until it is ready; the scene waiting for it shows.
            if (!engine.Rendering.Drawn(g)) continue;
            try
            {
                g.Paint(widgetPainter);
            }
            catch (Exception e)
            {
                engine.ReportException(g, "Draw", e);
            }
        }
        if (gui) engine.RunGui(int.MaxValue, everything: true);
        var open = gui ? OpenDropdown : null;
        open?.PaintList(painter, height, engine.Input.MousePresent ? open.ItemAt(engine.Input.MousePosition, height) : -1);
    }

    /// <summary>
    /// The centre of a widget's rectangle on screen, in pixels from the bottom-left corner; false when
    /// there is no active widget at that path under an enabled canvas.
    /// </summary>
    public bool TryGetScreenPoint(string objectPath, out Vector2 bottomLeftPixels)
    {
        bottomLeftPixels = default;
        UpdateLayout();
        var go = engine.Find(objectPath);
        if (go == null) return false;
        var layout = go.GetComponent<RectLayout>();
        if (layout != null && layout.pass == Pass)
        {
            bottomLeftPixels = Vector2.Transform(layout.rect.Center, go.Transform.WorldMatrix);
            return true;
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic == null || graphic.pass != Pass) return false;
        bottomLeftPixels = Vector2.Transform(graphic.rect.Center, graphic.world);
        return true;
    }

    /// <summary>The object of the topmost widget that catches the pointer at a screen point.</summary>
    internal GameObject? Raycast(Vector2 screenPoint)
    {
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            var g = drawn[i];
            if (g.RaycastTarget && g.pass == Pass && g.IsActiveAndEnabled && g.Contains(screenPoint)) return g.GameObject;
        }
        return null;
    }

    internal bool OverOpenList(Vector2 screenPoint) => OpenDropdown is { } open && open.ItemAt(screenPoint, ScreenHeight) >= 0;

    /// <summary>A press while a dropdown list is open chooses the item under it, if any, and closes the list.</summary>
    internal bool PressOpenList(Vector2 screenPoint)
    {
        var open = OpenDropdown;
        if (open == null) return false;
        int item = open.ItemAt(screenPoint, ScreenHeight);
        open.Hide();
        if (item >= 0) open.Value = item;
        return true;
    }

    private bool IsPointerOver(int pointerId)
    {
        var input = engine.Input;
        if (pointerId < 0) return input.MousePresent && OverInterface(input.MousePosition);
        foreach (var touch in input.Touches)
        {
            if (touch.FingerId == pointerId) return OverInterface(touch.Position);
        }
        return false;
    }

    private bool OverInterface(Vector2 screenPoint) => OverOpenList(screenPoint) || Raycast(screenPoint) != null;

    /// <summary>The upright box around a widget rectangle on screen (bottom-left pixels).</summary>
    internal static RectangleF ScreenBounds(RectangleF rect, in Matrix4x4 world)
    {
        var a = Vector2.Transform(rect.Min, world);
        var b = Vector2.Transform(rect.Max, world);
        var c = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), world);
        var d = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), world);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // Stable, and without allocating: the list is short and nearly always already in order.
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && (canvases[j].SortOrder > c.SortOrder || (canvases[j].SortOrder == c.SortOrder && canvases[j].sequence > c.sequence)))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() != null) return true;
        }
        return false;
    }

    /// <summary>
    /// A canvas covers the screen: its object sits at the screen's centre, scaled so one canvas unit
    /// is the scale factor in pixels; so every object below has its screen position as its position.
    /// </summary>
    private void LayOut(Canvas canvas, float width, float height)
    {
        var scaler = canvas.GetComponent<CanvasScaler>();
        float s = scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeScale(width, height) : 1f;
        if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
        canvas.ScaleFactor = s;
        canvas.Size = new Vector2(width / s, height / s);
        var t = canvas.Transform;
        var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(s / parentScale.X, s / parentScale.Y, 1f / parentScale.Z);
        if (Vector3.DistanceSquared(t.Position, centre) > 1e-6f) t.Position = centre;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        if (t.LocalScale != scale) t.LocalScale = scale;
        Visit(canvas.GameObject, new RectangleF(-width * 0.5f / s, -height * 0.5f / s, width / s, height / s), isCanvas: true);
    }

    private void Visit(GameObject go, RectangleF parentRect, bool isCanvas)
    {
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        RectLayout? layout = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!isCanvas && c is Canvas { Enabled: false }) return;
            if (layout == null && c is RectLayout l) layout = l;
        }
        var rect = parentRect;
        if (layout != null)
        {
            if (isCanvas)
            {
                layout.rect = rect;
                layout.pass = Pass;
            }
            else
            {
                rect = layout.Apply(parentRect, Pass);
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable s && s.IsActiveAndEnabled) s.BeforeLayout();
        }
        var world = go.Transform.WorldMatrix;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                g.Place(rect, world, Pass);
                drawn.Add(g);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, rect, isCanvas: false);
    }
}
