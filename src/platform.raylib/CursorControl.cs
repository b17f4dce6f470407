using static Raylib_cs.Raylib;

namespace Tankbattle.Platform.Raylib;

/// <summary>Applies the game's cursor visibility and lock to the window when they change.</summary>
public sealed class CursorControl
{
    private bool? visible;
    private CursorLockMode? lockMode;

    public void Apply(InputService input)
    {
        if (lockMode != input.CursorLock)
        {
            // A locked cursor is captured by the window (and hidden) so the mouse turns the view without limit.
            if (input.CursorLock == CursorLockMode.Locked) DisableCursor();
            else if (lockMode == CursorLockMode.Locked) EnableCursor();
            lockMode = input.CursorLock;
            visible = null;
        }
        bool wantVisible = input.CursorVisible && input.CursorLock != CursorLockMode.Locked;
        if (visible == wantVisible) return;
        if (wantVisible) ShowCursor();
        else HideCursor();
        visible = wantVisible;
    }
}
