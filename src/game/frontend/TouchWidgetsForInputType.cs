using Marrowind.Tarvok;
using Tankbattle.Platform;

/// <summary>
/// Shows only the touch widgets that the current input type reads: the drive stick for the held-key
/// and twin-stick types, the drag area and aiming stick where the view turns by dragging, the pad
/// types' buttons for them, and never the engine start button (no tank of this game reads it).
/// Sits on the object that holds the widgets; each child is shown or hidden by the widget in it.
/// </summary>
public class TouchWidgetsForInputType : Component
{
    private (GameObject Widget, int[] Readers)[] widgets = Array.Empty<(GameObject, int[])>();
    private int shownFor = int.MinValue;

    private static readonly int[] DriveStick = { 1, 3 };
    private static readonly int[] Dragging = { 0, 1, 3 };
    private static readonly int[] FireButton = { 2, 3, 4 };
    private static readonly int[] AmmunitionButton = { 2, 3 };
    private static readonly int[] CameraButtons = { 2, 3, 4 };
    private static readonly int[] ZoomBar = { 3, 4 };
    private static readonly int[] Nobody = Array.Empty<int>();

    protected override void Start()
    {
        var found = new List<(GameObject, int[])>();
        foreach (var child in Transform.Children)
        {
            var read = Readers(child.GameObject);
            if (read != null) found.Add((child.GameObject, read));
        }
        widgets = found.ToArray();
        Show();
    }

    protected override void Update()
    {
        if (shownFor != General_Settings_CS.Input_Type) Show();
    }

    private void Show()
    {
        shownFor = General_Settings_CS.Input_Type;
        foreach (var (widget, readers) in widgets) widget.SetActive(Array.IndexOf(readers, shownFor) >= 0);
    }

    /// <summary>The input types whose components read the widget in this subtree; null when it holds none.</summary>
    internal static int[]? Readers(GameObject widget)
    {
        var stick = widget.GetComponentInChildren<Halvard_UIJoystickController>(includeInactive: true);
        if (stick != null) return stick.joystickType == Halvard_UIJoystickController.JoystickType.Controlling ? DriveStick : Dragging;
        if (widget.GetComponentInChildren<Halvard_UIDragController>(includeInactive: true) != null) return Dragging;
        if (widget.GetComponentInChildren<ScrolVal>(includeInactive: true) != null) return ZoomBar;
        var button = widget.GetComponentInChildren<Halvard_UIDashboardButton>(includeInactive: true);
        if (button == null) return null;
        return button._buttonType switch
        {
            Halvard_UIDashboardButton.ButtonType.Fire => FireButton,
            Halvard_UIDashboardButton.ButtonType.ChangeAmmunation => AmmunitionButton,
            Halvard_UIDashboardButton.ButtonType.ChangeCamera or Halvard_UIDashboardButton.ButtonType.Headlights => CameraButtons,
            _ => Nobody,
        };
    }
}
