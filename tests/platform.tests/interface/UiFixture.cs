/*
 * Drives the UI of a headless engine from test code and records what comes back. UiFixture plugs
 * Fingers in as the engine's input device, builds canvases and widgets, and its pointer helpers
 * change the Fingers fields and then step the host once. PointerProbe and CallProbe turn the
 * callbacks they receive into strings that a test can compare, while RecordingRenderer hands the
 * interface a RecordingPainter that keeps the draw calls as lists. The pointer journal is static,
 * so it is shared by all probes and emptied whenever a fixture is constructed.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests.Interface;

/// <summary>A pointer device the test moves by hand: the mouse (button 0 is touch 0) or real touches.</summary>
public sealed class Fingers : IInputDevice
{
    /// <summary>
    /// Starts at negative coordinates, off the screen, so no widget lies under the pointer until a
    /// test moves it.
    /// </summary>
    public Vector2 Mouse = new(-100f, -100f);
    public bool Held;
    public bool MousePresent = true;
    /// <summary>
    /// Poll copies this list without emptying it, so a touch is reported on each poll until the
    /// test changes or removes it.
    /// </summary>
    public readonly List<Touch> Touches = new();
    public readonly HashSet<int> Keys = new();

    public void Poll(InputSnapshot state)
    {
        // Must come before the fills below, since touches are appended and keys are only ever set
        // to true in the loop.
        state.Reset();
        state.MousePosition = Mouse;
        state.MousePresent = MousePresent;
        state.Keys[KeyCode.Mouse0] = Held;
        // Runs after the Held line, so Mouse0 in Keys reads as pressed even while Held is false.
        foreach (var k in Keys) state.Keys[k] = true;
        state.Touches.AddRange(Touches);
    }
}

/// <summary>Writes every pointer event it receives into a shared journal.</summary>
public class PointerProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// One list for all probes keeps the order of events between widgets, but two fixtures in use
    /// at once would mix or clear each other's entries.
    /// </summary>
    public static readonly List<string> Journal = new();

    public void OnPointerEnter(PointerEventData e) => Journal.Add($"{Name}.enter");
    public void OnPointerExit(PointerEventData e) => Journal.Add($"{Name}.exit");
    public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}.down#{e.PointerId}");
    public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}.up#{e.PointerId}");
    public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}.click#{e.PointerId}");
    public void OnBeginDrag(PointerEventData e) => Journal.Add($"{Name}.begin#{e.PointerId}");
    public void OnDrag(PointerEventData e) => Journal.Add($"{Name}.drag#{e.PointerId}({e.Delta.X},{e.Delta.Y})");
    public void OnEndDrag(PointerEventData e) => Journal.Add($"{Name}.end#{e.PointerId}");
}

/// <summary>The target of bound calls: records what it was called with.</summary>
public class CallProbe : Component
{
    public readonly List<string> Calls = new();

    public void Ping() => Calls.Add("Ping");

    public void Level(int index) => Calls.Add($"Level({index})");

    /// <summary>
    /// The number is formatted in the current culture, so 0.5 gives "Volume(0.5)" or "Volume(0,5)".
    /// </summary>
    public void Volume(float value) => Calls.Add($"Volume({value})");
}

/// <summary>Records the painter calls of a frame.</summary>
public sealed class RecordingPainter : IUiPainter
{
    public readonly List<(Sprite Sprite, Vector2 TopLeft, Vector2 Size, Color Tint, float Rotation, Vector2 Pivot)> Sprites = new();
    public readonly List<(Sprite? Sprite, UiVertex[] Vertices, Color Tint)> Triangles = new();
    public readonly List<(Vector2 TopLeft, Vector2 Size, Color Color)> Rects = new();
    public readonly List<(string Text, Vector2 TopLeft, float Size)> Texts = new();

    /// <summary>Every call in the order it came: what was drawn over what.</summary>
    public readonly List<string> Order = new();

    /// <summary>
    /// Fixed size: UiFixture.Screen changes the engine's application size, not what this painter
    /// reports.
    /// </summary>
    public int ScreenWidth => 1280;

    public int ScreenHeight => 720;

    public void Clear()
    {
        Sprites.Clear();
        Triangles.Clear();
        Rects.Clear();
        Texts.Clear();
        Order.Clear();
    }

    public void FillRect(Vector2 topLeft, Vector2 size, Color color)
    {
        Rects.Add((topLeft, size, color));
        Order.Add($"rect {topLeft} {size}");
    }

    public void DrawSprite(Sprite sprite, Vector2 topLeft, Vector2 size, Color tint, float rotationDegrees = 0f, Vector2? pivot = null, RectangleF? source = null)
    {
        // A missing pivot is stored as the centre, (0.5, 0.5); the source rectangle is not
        // recorded.
        Sprites.Add((sprite, topLeft, size, tint, rotationDegrees, pivot ?? new Vector2(0.5f)));
        Order.Add($"sprite {topLeft} {size}");
    }

    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> vertices, Color tint)
    {
        // A span cannot be kept in a list, so the vertices are copied out during the call.
        Triangles.Add((sprite, vertices.ToArray(), tint));
        Order.Add("triangles");
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        Texts.Add((text, topLeft, size));
        Order.Add("text " + text);
    }

    /// <summary>
    /// Each character is half the size wide, whatever it is: "Play" at size 20 measures 40 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(0.5f * size * text.Length, size);
}

/// <summary>A renderer that draws nothing of the world and hands the canvases to a recording painter.</summary>
public sealed class RecordingRenderer : IRenderBackend
{
    public RecordingPainter Recorder { get; } = new();

    public IUiPainter? Painter => Recorder;

    public void Render(Engine engine)
    {
        // Clearing first means the recorder holds the latest render only.
        Recorder.Clear();
        engine.Interface.Draw(Recorder);
    }

    public void Present(Engine engine)
    {
    }
}

/// <summary>A headless engine with a pointer device and helpers to build widgets in code.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        // Host and Fingers are set by property initialisers, which run before this body.
        Engine.Input.Device = Fingers;
        PointerProbe.Journal.Clear();
    }

    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public Fingers Fingers { get; } = new();

    public void Dispose() => Host.Dispose();

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0, Vector2? reference = null)
    {
        var go = Engine.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // Without a reference resolution the canvas gets no scaler at all.
        if (reference is { } r)
        {
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = r;
            scaler.MatchWidthOrHeight = 0.5f;
        }
        return canvas;
    }

    /// <summary>A widget pinned at an anchor with its centre at an offset from it.</summary>
    public RectLayout Widget(string name, Component parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = Engine.CreateObject(name, parent.Transform);
        var layout = go.AddComponent<RectLayout>();
        // The middle pivot makes the offset point at the widget's centre: 100 wide at offset 60
        // spans 10 to 110 from the anchor.
        layout.Set(anchor, new Vector2(0.5f), offset, size);
        return layout;
    }

    public Image Image(string name, Component parent, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Widget(name, parent, anchor, offset, size).GameObject.AddComponent<Image>();

    public void Screen(int width, int height)
    {
        Engine.Application.ScreenWidth = width;
        Engine.Application.ScreenHeight = height;
    }

    /// <summary>
    /// Position and button change within the same step, and the button stays held until Release.
    /// </summary>
    public void Press(Vector2 at)
    {
        Fingers.Mouse = at;
        Fingers.Held = true;
        Host.Step();
    }

    /// <summary>
    /// Leaves Held as it is, so it drags after Press and merely hovers otherwise.
    /// </summary>
    public void MoveTo(Vector2 at)
    {
        Fingers.Mouse = at;
        Host.Step();
    }

    public void Release()
    {
        Fingers.Held = false;
        Host.Step();
    }

    /// <summary>
    /// Takes two steps, because a press and release within one step would leave only the released
    /// state to poll.
    /// </summary>
    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>
    /// Throws on an unknown path, so a mistyped name stops the test here instead of pointing at a
    /// default position.
    /// </summary>
    public Vector2 Centre(string path) => Engine.Interface.TryGetScreenPoint(path, out var p) ? p : throw new InvalidOperationException($"no widget at {path}");
}
