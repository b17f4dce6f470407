/*
 * Polls the static values of the touch controls every frame and rewrites a text only when its
 * values differ from those last shown, which saves formatting strings on idle frames. Update keeps
 * one remembered state per text, for sticks, buttons and zoom. ClearFlags changes the shared flags
 * themselves, and the next Update shows the result.
 */
using System.Globalization;
using Tankbattle.Platform;

/// <summary>
/// Shows the touch controls' shared values live, for trying the controls out; a button bound to
/// <see cref="ClearFlags"/> stands in for the readers that clear the one-shot flags in battle.
/// </summary>
public class TouchControlsDisplay : Component
{
    [Designer("Text that explains the on-screen sticks.")]
    public Text? Sticks;
    [Designer("Text that explains the on-screen buttons.")]
    public Text? Buttons;
    [Designer("Text that explains the zoom controls.")]
    public Text? Zoom;

    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison always differs and the text is
    /// filled even while the sticks rest at zero.
    /// </summary>
    private (float, float, float, float) shownSticks = (float.NaN, 0f, 0f, 0f);
    private (bool, bool, int, bool, int, bool) shownButtons;
    /// <summary>
    /// Booleans and integers have no such value, so this flag forces the first write; otherwise an
    /// all-default state would match and leave the text unfilled.
    /// </summary>
    private bool buttonsShown;
    private float shownZoom = float.NaN;

    /// <summary>
    /// Resets the three one-shot flags only; amo, camMode and isZoom keep their values.
    /// </summary>
    public void ClearFlags()
    {
        Halvard_UIDashboardButton.isFire = false;
        Halvard_UIDashboardButton.isAmo = false;
        Halvard_UIDashboardButton.isCam = false;
    }

    protected override void Update()
    {
        var sticks = (Halvard_UIMobileButtons.JoyH, Halvard_UIMobileButtons.JoyY, Halvard_UIMobileButtons.DragH, Halvard_UIMobileButtons.DragY);
        if (Sticks != null && sticks != shownSticks)
        {
            shownSticks = sticks;
            Sticks.Value = string.Format(CultureInfo.InvariantCulture, "JoyH {0:0.00}   JoyY {1:0.00}   DragH {2:0.00}   DragY {3:0.00}",
                sticks.Item1, sticks.Item2, sticks.Item3, sticks.Item4);
        }
        var buttons = (Halvard_UIDashboardButton.isFire, Halvard_UIDashboardButton.isAmo, Halvard_UIDashboardButton.amo,
            Halvard_UIDashboardButton.isCam, Halvard_UIDashboardButton.camMode, Halvard_UIDashboardButton.isZoom);
        if (Buttons != null && (!buttonsShown || buttons != shownButtons))
        {
            buttonsShown = true;
            shownButtons = buttons;
            Buttons.Value = string.Format(CultureInfo.InvariantCulture, "isFire {0}   isAmo {1}   amo {2}   isCam {3}   camMode {4}   isZoom {5}",
                buttons.Item1, buttons.Item2, buttons.Item3, buttons.Item4, buttons.Item5, buttons.Item6);
        }
        if (Zoom != null && ScrolVal.scrolValue != shownZoom)
        {
            shownZoom = ScrolVal.scrolValue;
            Zoom.Value = string.Format(CultureInfo.InvariantCulture, "scrolValue {0:0.#}", shownZoom);
        }
    }
}
