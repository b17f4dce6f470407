using Marrowind.Tarvok;
using Tankbattle.Platform;

/// <summary>
/// Shows the touch widgets only for the touch input type (twin touch sticks), which reads them all:
/// keyboard and mouse look with the mouse and drive with keys, gamepads have buttons of their own,
/// so on the desktop the screen stays clear. The engine start button never shows (no tank of this
/// game reads it). Sits on the object that holds the widgets; each child is shown or hidden by the
/// widget in it.
/// </summary>
public class TouchWidgetsForInputType : Component
{
    private (GameObject Widget, int[] Readers)[] widgets = Array.Empty<(GameObject, int[])>();
    private int shownFor = int.MinValue;

    private static readonly int[] Touch = { 3 };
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
        if (widget.GetComponentInChildren<Halvard_UIJoystickController>(includeInactive: true) != null) return Touch;
        if (widget.GetComponentInChildren<Halvard_UIDragController>(includeInactive: true) != null) return Touch;
        if (widget.GetComponentInChildren<ScrolVal>(includeInactive: true) != null) return Touch;
        var button = widget.GetComponentInChildren<Halvard_UIDashboardButton>(includeInactive: true);
        if (button == null) return null;
        return button._buttonType is Halvard_UIDashboardButton.ButtonType.Fire or Halvard_UIDashboardButton.ButtonType.ChangeAmmunation
            or Halvard_UIDashboardButton.ButtonType.ChangeCamera or Halvard_UIDashboardButton.ButtonType.Headlights
            ? Touch : Nobody;
    }
}
