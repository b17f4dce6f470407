/*
 * Follows the mouse and each finger from press to release and calls the matching handler
 * interfaces on the objects under them. Process runs once a frame, after the layout, because
 * Raycast accepts only widgets placed by the latest pass. It updates the hovering mouse first,
 * then leads each touch through Press, Move and End, and last ends the pointers that were not
 * reported. The targets found at the press are kept in the Pointer, so a drag stays with its
 * object wherever the finger goes. Handlers are reached through Send, which contains their
 * exceptions.
 */
using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Turns each frame's touches (the mouse's button 0 is one) and the hovering mouse into pointer
/// events for the widgets under them. Every finger is followed on its own. A press goes to the
/// nearest object, from the topmost widget hit upwards, with a handler for it; the drag, click and
/// hover handlers are found the same way. A drag that starts on another object than the press
/// cancels the press (the pressed object gets its pointer-up and no click).
/// </summary>
internal sealed class PointerRouter
{
    private sealed class Pointer
    {
        public readonly PointerEventData Data = new();
        public GameObject? Press;
        public GameObject? Click;
        public GameObject? Drag;
        public GameObject? Enter;
        public bool Dragging;

        // The mouse's button 0: the hovering mouse already tracks what it is over.
        public bool FromMouse;

        // Pressed on an open dropdown list, or first seen already down: it reaches no widget.
        public bool Ignored;
        /// <summary>
        /// Where the last drag event was sent, or the press position before any; Delta is measured
        /// from here.
        /// </summary>
        public Vector2 LastEvent;
        /// <summary>
        /// The frame number in which the device last reported this finger; Process ends pointers
        /// whose number is behind.
        /// </summary>
        public int Seen;

        public void Reset(int id, Vector2 position)
        {
            Press = Click = Drag = Enter = null;
            Dragging = Ignored = FromMouse = false;
            LastEvent = position;
            Data.PointerId = id;
            Data.Position = Data.PressPosition = position;
            Data.Delta = Vector2.Zero;
            Data.Dragging = false;
            // A drag handler may have cleared this for one press, so it must be set again when the
            // pointer is reused.
            Data.UseDragThreshold = true;
            Data.PointerPress = Data.PointerDrag = Data.PointerEnter = null;
        }
    }

    private readonly InterfaceSystem ui;
    private readonly Engine engine;
    private readonly List<Pointer> active = new();
    private readonly Stack<Pointer> spare = new();
    /// <summary>
    /// Serves hovering alone and stays out of the active list, so the sweep for missing fingers
    /// cannot end it.
    /// </summary>
    private readonly Pointer mouse = new();
    private int frame;

    public PointerRouter(InterfaceSystem ui, Engine engine)
    {
        this.ui = ui;
        this.engine = engine;
        mouse.Reset(-1, Vector2.Zero);
    }

    public void Process(InputService input)
    {
        frame++;
        // A captured cursor points at nothing: it is hidden and stands for the view, not the screen.
        if (input.MousePresent && !input.CursorCaptured)
        {
            mouse.Data.Position = input.MousePosition;
            // An open dropdown list hides the widgets beneath it, so they get their exit event
            // while the mouse is over the list.
            Hover(mouse, ui.OverOpenList(input.MousePosition) ? null : ui.Raycast(input.MousePosition));
        }
        else
        {
            Leave(mouse);
        }
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var p = Find(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    // A second press without a release in between closes the old one first, so its
                    // object still gets its pointer-up, but no click.
                    if (p != null) End(p, click: false);
                    p = Take(touch.FingerId, touch.Position);
                    p.FromMouse = touch.FingerId == 0 && input.MousePresent && input.GetMouseButton(0) && touch.Position == input.MousePosition;
                    Press(p);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (p == null)
                    {
                        p = Take(touch.FingerId, touch.Position);
                        p.Ignored = true;
                    }
                    Move(p, touch.Position);
                    break;
                default:
                    if (p != null)
                    {
                        // Moving first delivers the last stretch of a drag and sets the position
                        // that End uses for its click test.
                        Move(p, touch.Position);
                        End(p, click: touch.Phase == TouchPhase.Ended);
                    }
                    // The pointer is gone from the active list, or was never there, so there is
                    // nothing to mark as seen.
                    continue;
            }
            p.Seen = frame;
        }
        // A finger the device no longer reports was lifted without a release; it clicks nothing.
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (active[i].Seen != frame) End(active[i], click: false);
        }
    }

    private Pointer? Find(int id)
    {
        foreach (var p in active)
        {
            if (p.Data.PointerId == id) return p;
        }
        return null;
    }

    private Pointer Take(int id, Vector2 position)
    {
        var p = spare.Count > 0 ? spare.Pop() : new Pointer();
        p.Reset(id, position);
        active.Add(p);
        return p;
    }

    private void Press(Pointer p)
    {
        var position = p.Data.Position;
        // With a list open the press is used up even when it lands outside the list, where it
        // merely closes it.
        if (ui.PressOpenList(position))
        {
            p.Ignored = true;
            return;
        }
        var hit = ui.Raycast(position);
        if (!p.FromMouse) Hover(p, hit);
        var down = FindHandler<IPointerDownHandler>(hit);
        p.Click = FindHandler<IPointerClickHandler>(hit);
        // An object that handles clicks but not presses still counts as pressed, so a drag
        // elsewhere can cancel its click.
        p.Press = down ?? p.Click;
        p.Data.PointerPress = p.Press;
        if (down != null) Send<IPointerDownHandler>(down, p.Data, static (h, d) => h.OnPointerDown(d), "OnPointerDown");
        // Looked up after OnPointerDown has run, so components which that handler enabled or
        // disabled are taken into account.
        p.Drag = FindHandler<IDragHandler>(hit);
        p.Data.PointerDrag = p.Drag;
        if (p.Drag != null)
            Send<IInitializePotentialDragHandler>(p.Drag, p.Data, static (h, d) => h.OnInitializePotentialDrag(d), "OnInitializePotentialDrag");
    }

    private void Move(Pointer p, Vector2 position)
    {
        p.Data.Position = position;
        if (p.Ignored) return;
        if (!p.FromMouse) Hover(p, ui.Raycast(position));
        if (p.Drag == null || position == p.LastEvent) return;
        if (!p.Dragging)
        {
            float threshold = ui.DragThreshold;
            // Squares are compared to spare a root. With a threshold of 5, a move of (3, 4) gives
            // 25, which is not below 25, so the drag begins.
            if (p.Data.UseDragThreshold && Vector2.DistanceSquared(position, p.Data.PressPosition) < threshold * threshold) return;
            // Pressing a button inside a draggable list and then dragging ends here: the button is
            // released without a click. When one object handles both, the press and its possible
            // click survive the drag.
            if (p.Press != null && p.Press != p.Drag)
            {
                Send<IPointerUpHandler>(p.Press, p.Data, static (h, d) => h.OnPointerUp(d), "OnPointerUp");
                p.Press = p.Click = null;
                p.Data.PointerPress = null;
            }
            p.Dragging = true;
            p.Data.Dragging = true;
            p.Data.Delta = position - p.LastEvent;
            Send<IBeginDragHandler>(p.Drag, p.Data, static (h, d) => h.OnBeginDrag(d), "OnBeginDrag");
        }
        // LastEvent is unchanged since the press, so the first OnDrag carries the same Delta as
        // OnBeginDrag, including the distance moved below the threshold.
        p.Data.Delta = position - p.LastEvent;
        p.LastEvent = position;
        Send<IDragHandler>(p.Drag, p.Data, static (h, d) => h.OnDrag(d), "OnDrag");
    }

    private void End(Pointer p, bool click)
    {
        active.Remove(p);
        // Data stays valid for the events below, since a spare pointer is reset when it is taken
        // again, not here.
        spare.Push(p);
        if (p.Ignored) return;
        if (p.Press != null) Send<IPointerUpHandler>(p.Press, p.Data, static (h, d) => h.OnPointerUp(d), "OnPointerUp");
        // The release point is tested afresh: the click is sent if the nearest click handler there
        // is still the one found at the press.
        if (click && p.Click != null && FindHandler<IPointerClickHandler>(ui.Raycast(p.Data.Position)) == p.Click)
            Send<IPointerClickHandler>(p.Click, p.Data, static (h, d) => h.OnPointerClick(d), "OnPointerClick");
        if (p.Dragging && p.Drag != null)
        {
            p.Data.Dragging = false;
            Send<IEndDragHandler>(p.Drag, p.Data, static (h, d) => h.OnEndDrag(d), "OnEndDrag");
        }
        Leave(p);
    }

    private void Hover(Pointer p, GameObject? hit)
    {
        var target = FindHandler<IPointerEnterHandler>(hit);
        // Moving between children of the same handling object changes nothing, so it sends neither
        // exit nor enter.
        if (target == p.Enter) return;
        Leave(p);
        p.Enter = target;
        p.Data.PointerEnter = target;
        if (target != null) Send<IPointerEnterHandler>(target, p.Data, static (h, d) => h.OnPointerEnter(d), "OnPointerEnter");
    }

    private void Leave(Pointer p)
    {
        // Sent before the fields are cleared, so the handler can still read which object is being
        // left.
        if (p.Enter != null) Send<IPointerExitHandler>(p.Enter, p.Data, static (h, d) => h.OnPointerExit(d), "OnPointerExit");
        p.Enter = null;
        p.Data.PointerEnter = null;
    }

    /// <summary>The object, from the given one up through its ancestors, with an enabled component handling T.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.GameObject;
            }
        }
        return null;
    }

    private void Send<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call, string what) where T : class
    {
        // A target destroyed or deactivated since the press is skipped silently.
        if (!target.IsAlive || !target.ActiveInHierarchy) return;
        var components = target.Components;
        int count = components.Count;
        // The count is taken beforehand so that components added by a handler miss this event; the
        // second test guards against a list that has become shorter.
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                engine.ReportException(c, what, e);
            }
        }
    }
}
