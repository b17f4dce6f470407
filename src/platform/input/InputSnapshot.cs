using System.Numerics;

namespace Tankbattle.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen, in pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Raw device state for one frame, as a device (real or scripted) reports it. Mouse buttons are the
/// key codes Mouse0..Mouse2; gamepad buttons are Pad1Button0..; sticks and triggers are pad axes.
/// </summary>
public sealed class InputSnapshot
{
    public bool[] Keys { get; } = new bool[KeyCode.MaxCode];

    /// <summary>
    /// Keys that went down and came back up since the last poll, so <see cref="Keys"/> shows them
    /// released. The game reads such a tap as a press of one frame; the input layer clears the flags.
    /// </summary>
    public bool[] Tapped { get; } = new bool[KeyCode.MaxCode];

    /// <summary>Pointer position in pixels from the bottom-left corner of the screen.</summary>
    public Vector2 MousePosition { get; set; }

    public bool MousePresent { get; set; } = true;

    /// <summary>
    /// How far the mouse moved since the last poll, in pixels (x right, y up), whether or not the cursor
    /// is captured. Looking reads this; a pointer that jumps (a touch, a click on a path) does not move it.
    /// </summary>
    public Vector2 MouseMotion { get; set; }

    /// <summary>Wheel movement this frame, in notches (positive away from the user).</summary>
    public float Scroll { get; set; }

    /// <summary>Gamepad axes by index: 0/1 left stick x/y, 2/3 right stick x/y, 4/5 left/right trigger (0..1).</summary>
    public float[] PadAxes { get; } = new float[8];

    /// <summary>Named axis values set directly by an input script; they take part like any bound device.</summary>
    public Dictionary<string, float> VirtualAxes { get; } = new();

    /// <summary>Touches reported by a touch screen; when empty, mouse button 0 acts as one touch.</summary>
    public List<Touch> Touches { get; } = new();

    /// <summary>Nothing held, nothing touched (the state with no device).</summary>
    public void Reset()
    {
        Array.Clear(Keys);
        Array.Clear(Tapped);
        Scroll = 0f;
        MouseMotion = Vector2.Zero;
        Array.Clear(PadAxes);
        VirtualAxes.Clear();
        Touches.Clear();
    }

    public void CopyTo(InputSnapshot other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(Tapped, other.Tapped, Tapped.Length);
        other.MousePosition = MousePosition;
        other.MousePresent = MousePresent;
        other.Scroll = Scroll;
        other.MouseMotion = MouseMotion;
        Array.Copy(PadAxes, other.PadAxes, PadAxes.Length);
        other.VirtualAxes.Clear();
        foreach (var kv in VirtualAxes) other.VirtualAxes[kv.Key] = kv.Value;
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
    }
}

/// <summary>A source of device input, polled once at the start of every frame.</summary>
public interface IInputDevice
{
    void Poll(InputSnapshot state);
}
