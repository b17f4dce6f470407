using System.Numerics;

namespace Tankbattle.Platform;

public enum CursorLockMode
{
    None,
    Locked,
    Confined,
}

/// <summary>
/// What the game reads of the input devices: keys by code (held, went down, went up this frame),
/// named axes, the mouse, touches and the cursor state. Devices and input scripts feed it through
/// <see cref="IInputDevice"/>, so the game cannot tell them apart.
/// </summary>
public sealed class InputService
{
    private readonly Engine engine;
    private readonly InputSnapshot current = new();
    private readonly InputSnapshot previous = new();
    private readonly Dictionary<string, List<InputAxis>> axes = new(StringComparer.Ordinal);
    private readonly List<Touch> touches = new();
    private readonly int[] taps = new int[KeyCode.MaxCode];
    private int tapCount;
    private bool anyKeyDown;
    private Vector2 mouseDelta;
    private bool mouseTouchDown;

    internal InputService(Engine engine) => this.engine = engine;

    /// <summary>The device polled every frame; the headless backend polls nothing unless a script is set.</summary>
    public IInputDevice? Device { get; set; }

    public bool CursorVisible { get; set; } = true;

    public CursorLockMode CursorLock { get; set; } = CursorLockMode.None;

    /// <summary>
    /// The cursor really is captured: locked, and no card of the platform's own (the advert) covers the
    /// game, which always needs a free cursor to be closed.
    /// </summary>
    public bool CursorCaptured => CursorLock == CursorLockMode.Locked && !Covered;

    /// <summary>Set by the interface layer while a card of its own covers the game.</summary>
    internal bool Covered { get; set; }

    /// <summary>Set by the interface layer each frame: the pointer is over an interface element.</summary>
    public Func<int, bool>? PointerOverInterface { get; set; }

    public Vector2 MousePosition => current.MousePosition;

    public bool MousePresent => current.MousePresent;

    /// <summary>How far the pointer's position moved this frame (touches and drags follow it).</summary>
    public Vector2 MouseDelta => Suspended ? Vector2.Zero : mouseDelta;

    /// <summary>
    /// How far the mouse itself moved this frame, in pixels (x right, y up), captured cursor or not:
    /// what mouse look reads, and the mouse axes.
    /// </summary>
    public Vector2 MouseMotion => Suspended ? Vector2.Zero : current.MouseMotion;

    public float MouseScroll => Suspended ? 0f : current.Scroll;

    public int TouchCount => Suspended ? 0 : touches.Count;

    public IReadOnlyList<Touch> Touches => Suspended ? Array.Empty<Touch>() : touches;

    public Touch GetTouch(int index) => Touches[index];

    /// <summary>
    /// While set (the advert card covers the game) the game reads no keys, axes, wheel or touches;
    /// the interface layer, which runs first each frame, still sees them to close the card.
    /// </summary>
    internal bool Suspended { get; set; }

    /// <summary>Replaces every binding of the axes named in the list.</summary>
    public void SetAxes(IEnumerable<InputAxis> list)
    {
        var grouped = list.GroupBy(a => a.Name).ToList();
        foreach (var g in grouped) axes.Remove(g.Key);
        foreach (var a in grouped.SelectMany(g => g)) AddAxis(a);
    }

    private void AddAxis(InputAxis a)
    {
        if (!axes.TryGetValue(a.Name, out var l)) axes[a.Name] = l = new List<InputAxis>();
        l.Add(a);
    }

    public bool GetKey(int code) => !Suspended && KeyCode.IsValid(code) && current.Keys[code];

    public bool GetKeyDown(int code) => !Suspended && KeyCode.IsValid(code) && current.Keys[code] && !previous.Keys[code];

    public bool GetKeyUp(int code) => !Suspended && KeyCode.IsValid(code) && !current.Keys[code] && previous.Keys[code];

    public bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>True when any key, button or pad button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get => anyKeyDown && !Suspended;
        private set => anyKeyDown = value;
    }

    /// <summary>Smoothed value of a named axis (−1..1 for keys and sticks); 0 for an unknown name.</summary>
    public float GetAxis(string name) => Evaluate(name, raw: false);

    /// <summary>Unsmoothed value of a named axis.</summary>
    public float GetAxisRaw(string name) => Evaluate(name, raw: true);

    public bool HasAxis(string name) => axes.ContainsKey(name);

    public bool IsPointerOverInterface(int pointerId = -1) => PointerOverInterface?.Invoke(pointerId) ?? false;

    internal void BeginFrame()
    {
        current.CopyTo(previous);
        current.Scroll = 0f;
        current.MouseMotion = Vector2.Zero;
        // A tap held last frame is let go again now, whatever the device leaves in that slot.
        for (int i = 0; i < tapCount; i++) current.Keys[taps[i]] = false;
        tapCount = 0;
        if (Device != null) Device.Poll(current);
        else current.Reset();
        HoldTaps();
        mouseDelta = engine.Time.FrameCount <= 1 ? Vector2.Zero : current.MousePosition - previous.MousePosition;
        bool any = false;
        for (int i = 1; i < KeyCode.MaxCode && !any; i++) any = current.Keys[i] && !previous.Keys[i];
        AnyKeyDown = any;
        UpdateKeyAxes(engine.Time.UnscaledDeltaTime);
        UpdateTouches();
    }

    /// <summary>
    /// A key pressed and released between two polls reads as went down and held this frame and as went
    /// up the next, so a quick tap acts like any press instead of being lost.
    /// </summary>
    private void HoldTaps()
    {
        var tapped = current.Tapped;
        for (int i = 1; i < KeyCode.MaxCode; i++)
        {
            if (!tapped[i]) continue;
            tapped[i] = false;
            if (current.Keys[i] || previous.Keys[i]) continue;
            current.Keys[i] = true;
            taps[tapCount++] = i;
        }
    }

    /// <summary>Makes a key that went down this frame read as held already, so no later reader acts on it too.</summary>
    internal void ConsumeKeyDown(int code)
    {
        if (KeyCode.IsValid(code)) previous.Keys[code] = current.Keys[code];
    }

    private void UpdateTouches()
    {
        touches.Clear();
        if (current.Touches.Count > 0)
        {
            touches.AddRange(current.Touches);
            mouseTouchDown = false;
            return;
        }
        // On the desktop the mouse is one finger: button 0 down begins a touch. A captured mouse is no
        // finger: its button fires the gun and must not press whatever widget lies under the hidden cursor.
        bool held = current.Keys[KeyCode.Mouse0] && !CursorCaptured;
        bool was = mouseTouchDown;
        if (held)
        {
            var phase = !was ? TouchPhase.Began : mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch(0, current.MousePosition, was ? mouseDelta : Vector2.Zero, phase));
        }
        else if (was)
        {
            touches.Add(new Touch(0, current.MousePosition, mouseDelta, TouchPhase.Ended));
        }
        mouseTouchDown = held;
    }

    private void UpdateKeyAxes(float dt)
    {
        foreach (var list in axes.Values)
        {
            foreach (var a in list)
            {
                if (a.Kind != InputAxisKind.Keys) continue;
                float target = KeyTarget(a);
                float v = a.smoothed;
                if (a.Snap && target != 0f && MathF.Sign(target) != MathF.Sign(v) && v != 0f) v = 0f;
                v = target == 0f ? Maths.MoveTowards(v, 0f, a.Gravity * dt) : Maths.MoveTowards(v, target, a.Sensitivity * dt);
                a.smoothed = v;
            }
        }
    }

    private float KeyTarget(InputAxis a)
    {
        float t = 0f;
        if (GetKey(a.Positive) || GetKey(a.AltPositive)) t += 1f;
        if (GetKey(a.Negative) || GetKey(a.AltNegative)) t -= 1f;
        return a.Invert ? -t : t;
    }

    private float Evaluate(string name, bool raw)
    {
        float best = 0f;
        if (Suspended) return best;
        if (axes.TryGetValue(name, out var list))
        {
            foreach (var a in list)
            {
                float v = a.Kind switch
                {
                    InputAxisKind.Keys => raw ? KeyTarget(a) : a.smoothed,
                    InputAxisKind.Mouse => MouseValue(a),
                    _ => PadValue(a),
                };
                if (MathF.Abs(v) > MathF.Abs(best)) best = v;
            }
        }
        if (current.VirtualAxes.TryGetValue(name, out float scripted) && MathF.Abs(scripted) > MathF.Abs(best)) best = scripted;
        return best;
    }

    private float MouseValue(InputAxis a)
    {
        float v = a.Axis switch
        {
            0 => current.MouseMotion.X,
            1 => current.MouseMotion.Y,
            _ => current.Scroll,
        };
        v *= a.Sensitivity;
        return a.Invert ? -v : v;
    }

    private float PadValue(InputAxis a)
    {
        if (a.Axis < 0 || a.Axis >= current.PadAxes.Length) return 0f;
        float v = current.PadAxes[a.Axis];
        if (MathF.Abs(v) < a.Dead) return 0f;
        v *= a.Sensitivity;
        return a.Invert ? -v : v;
    }
}
