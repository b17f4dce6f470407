using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// What a pointer event carries. One instance belongs to each pointer and is reused for every
/// event it sends, so keep the values, not the instance.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The finger id of a touch (the mouse's button 0 is touch 0); −1 for the mouse hovering without a press.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Where the pointer is, in pixels from the bottom-left corner of the screen.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event this pointer delivered, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>
    /// A drag begins once the pointer has moved the interface's drag threshold from where it went down;
    /// a drag handler may clear this while the drag is being set up, to follow every movement.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object that received the pointer-down, or that will receive the click.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object receiving the drag, once one is possible.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object the pointer is over (the nearest with an enter handler).</summary>
    public GameObject? PointerEnter { get; internal set; }
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press and release on the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Called on the drag handler when its pointer goes down, before any drag.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
