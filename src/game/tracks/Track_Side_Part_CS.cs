using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A part of one side's track (a piece, a link, a belt, a shape switch, an undriven wheel): it stops
/// while its side is broken and starts again at the repair, and a pause cannot wake it before then.
/// </summary>
public abstract class Track_Side_Part_CS : Component
{
    private bool isRepairing;

    /// <summary>The side whose break and repair this part follows.</summary>
    protected abstract bool IsLeftSide { get; }

    /// <summary>Whether a break hides the object's renderer as well.</summary>
    protected virtual bool HidesRenderer => false;

    protected void ShowRenderer(bool on)
    {
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = on;
    }

    private void Track_Destroyed_Linkage(bool isLeft) => Repairing(isLeft, true);

    private void Track_Repaired_Linkage(bool isLeft) => Repairing(isLeft, false);

    private void Repairing(bool isLeft, bool broken)
    {
        if (isLeft != IsLeftSide) return;
        if (HidesRenderer) ShowRenderer(!broken);
        Enabled = !broken;
        isRepairing = broken;
    }

    private void Pause(bool isPaused)
    {
        if (!isRepairing) Enabled = !isPaused;
    }
}
