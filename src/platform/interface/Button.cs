namespace Tankbattle.Platform;

/// <summary>
/// A push button: a press and release over it, while interactable, clicks it. A click first tells
/// the interface (the click sound listens there), then raises <see cref="Clicked"/>, then makes the
/// calls bound in content, in order.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    [Designer("The component methods called when the button is clicked.")]
    public List<BoundCall> OnClick = new();

    public event Action? Clicked;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        Engine.Interface.NotifyClick(this);
        try
        {
            Clicked?.Invoke();
        }
        catch (Exception e)
        {
            Engine.ReportException(this, nameof(Clicked), e);
        }
        // A call may load a scene or change the list; the calls bound at the click all run.
        int count = OnClick.Count;
        for (int i = 0; i < count && i < OnClick.Count; i++) OnClick[i].Invoke();
    }
}
