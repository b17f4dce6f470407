using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The desktop mouse in a battle: captured, its motion turns the view and lays the gun sight; freed
/// (a panel is up), it points at widgets and turns nothing.
/// </summary>
public static class MouseLook
{
    public static bool Captured(InputService input) => input.CursorCaptured;

    /// <summary>This frame's mouse motion in degrees at the player's sensitivity, scaled by zoom; zero while the cursor is free.</summary>
    public static Vector2 Degrees(InputService input, float zoomScale) =>
        Captured(input) ? input.MouseMotion * (General_Settings_CS.Mouse_Look_Speed * zoomScale) : Vector2.Zero;
}
