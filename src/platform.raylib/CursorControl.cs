using static Raylib_cs.Raylib;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// Applies the game's cursor visibility and lock to the window when they change. The advert card
/// frees a locked cursor while it shows, so it can be closed.
/// </summary>
public sealed class CursorControl
{
    private bool? visible;
    private bool? captured;

    public void Apply(InputService input)
    {
        bool capture = input.CursorCaptured;
        if (captured != capture)
        {
            // A captured cursor is held by the window (and hidden) so the mouse turns the view without limit.
            if (capture) DisableCursor();
            else if (captured == true) EnableCursor();
            captured = capture;
            visible = null;
        }
        // A lock held off by the card still wants the cursor seen, to close the card with.
        bool wantVisible = !capture && (input.CursorVisible || input.CursorLock == CursorLockMode.Locked);
        if (visible == wantVisible) return;
        if (wantVisible) ShowCursor();
        else HideCursor();
        visible = wantVisible;
    }
}
