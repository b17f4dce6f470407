/*
 * Builds the touch layout and acts as the engine's input device at the same time. Press, MoveTo
 * and Release change the mouse and held fields and then step one frame, in which the engine calls
 * Poll and the widgets see the new state. The constructor ends with a step of its own, so the
 * widgets have run once before a test touches them. Disposing the rig disposes the host and its
 * engine.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>
/// The touch widgets of a phone layout built in code on a headless engine, with the mouse as the
/// finger: a driving stick at (200, 200), an aiming stick at (900, 200), a drag area over the right
/// half behind them, and the collector that publishes their values.
/// </summary>
public sealed class TouchRig : IDisposable, IInputDevice
{
    public static readonly Vector2 DriveStick = new(200f, 200f);
    public static readonly Vector2 AimStick = new(900f, 200f);
    /// <summary>
    /// A point inside the drag area that neither stick covers, so a press here reaches the area
    /// itself.
    /// </summary>
    public static readonly Vector2 DragArea = new(1000f, 500f);

    /// <summary>
    /// Starts off the screen, so no widget is under the pointer before the first press.
    /// </summary>
    private Vector2 mouse = new(-50f, -50f);
    private bool held;

    public TouchRig()
    {
        // These fields are static and outlive a rig, so values left by an earlier test would leak
        // into the next one without this reset.
        Halvard_UIMobileButtons.JoyH = Halvard_UIMobileButtons.JoyY = Halvard_UIMobileButtons.DragH = Halvard_UIMobileButtons.DragY = 0f;
        Halvard_UIDashboardButton.isFire = Halvard_UIDashboardButton.isAmo = Halvard_UIDashboardButton.isCam = Halvard_UIDashboardButton.isZoom = false;
        Halvard_UIDashboardButton.amo = 0;
        Halvard_UIDashboardButton.camMode = 1;
        ScrolVal.scrolValue = 0f;
        Engine.Input.Device = this;

        Settings = Engine.CreateObject("Touch_Settings").AddComponent<Halvard_Settings>();
        // The decay after a drag depends on this number: 2 per second.
        Settings.UIButtonGravity = 2f;
        Canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
        // Created before the sticks, so that they lie in front and take the press where they
        // overlap: the area spans x 640 to 1280 and the aiming stick sits at 900.
        Drag = Widget<Halvard_UIDragController>("Drag_Area", new Vector2(960f, 360f), new Vector2(640f, 720f));
        Drive = Widget<Halvard_UIJoystickController>("Drive_Stick", DriveStick, new Vector2(100f, 100f));
        Aim = Widget<Halvard_UIJoystickController>("Aim_Stick", AimStick, new Vector2(100f, 100f));
        Aim.joystickType = Halvard_UIJoystickController.JoystickType.Aiming;
        Collector = Engine.CreateObject("Mobile_Buttons").AddComponent<Halvard_UIMobileButtons>();
        Collector.controllingJoystick = Drive;
        Collector.aimingJoystick = Aim;
        Collector.aimingDrag = Drag;
        Host.Step();
    }

    /// <summary>
    /// Property initialisers run before the constructor body, which already needs the host through
    /// Engine.
    /// </summary>
    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public Halvard_Settings Settings { get; }

    public Canvas Canvas { get; }

    public Halvard_UIJoystickController Drive { get; }

    public Halvard_UIJoystickController Aim { get; }

    public Halvard_UIDragController Drag { get; }

    public Halvard_UIMobileButtons Collector { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>An image widget centred at a screen point with a component on it.</summary>
    public T Widget<T>(string name, Vector2 centre, Vector2 size) where T : Component, new()
    {
        var go = Engine.CreateObject(name, Canvas.Transform);
        go.AddComponent<RectLayout>().Set(Vector2.Zero, new Vector2(0.5f), centre, size);
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Hands over the fields as they stand; the reset first clears the previous frame's state, so
    /// only the left button can be down.
    /// </summary>
    public void Poll(InputSnapshot state)
    {
        state.Reset();
        state.MousePosition = mouse;
        state.Keys[KeyCode.Mouse0] = held;
    }

    public void Press(Vector2 at)
    {
        mouse = at;
        held = true;
        Host.Step();
    }

    public void MoveTo(Vector2 at)
    {
        mouse = at;
        Host.Step();
    }

    public void Release()
    {
        held = false;
        Host.Step();
    }

    /// <summary>
    /// Takes two frames, down and then up at the same point, so the button sees a press and a
    /// release.
    /// </summary>
    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }
}
