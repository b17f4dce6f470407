using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Plays an input script as a device: keys, axes and the pointer change at their step times and
/// the engine polls them like any device. A click presses the pointer on a widget for one frame.
/// Mouse steps and pointer moves are mouse motion, read at the next poll; a click's jump to its widget
/// is not.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly InputSnapshot state = new();
    private readonly InputScript script;
    private readonly Log log;
    private readonly int[] pressedInAdvance = new int[KeyCode.MaxCode];
    private int advances;
    private int next;
    private bool releaseClick;
    private Vector2 motion;

    public ScriptedInputDevice(InputScript script, Log log)
    {
        this.script = script;
        this.log = log;
        state.MousePosition = new Vector2(640f, 360f);
    }

    /// <summary>Finds the screen point (bottom-left pixels) of the widget at an object path; null when there is none.</summary>
    public Func<string, Vector2?>? ClickTarget { get; set; }

    /// <summary>Applies every step due at or before this time (seconds since the run began).</summary>
    public void Advance(float time)
    {
        advances++;
        if (releaseClick)
        {
            state.Keys[KeyCode.Mouse0] = false;
            releaseClick = false;
        }
        while (next < script.Steps.Count && script.Steps[next].Time <= time + 1e-6f)
        {
            Apply(script.Steps[next++]);
        }
    }

    private void Apply(InputStep step)
    {
        switch (step.Kind)
        {
            case InputStepKind.KeyDown:
                Press(step.Key);
                break;
            case InputStepKind.KeyUp:
                Release(step.Key);
                break;
            case InputStepKind.Axis:
                foreach (var (name, value) in step.Axes) state.VirtualAxes[name] = value;
                break;
            case InputStepKind.Pointer:
                motion += step.Position - state.MousePosition;
                state.MousePosition = step.Position;
                if (step.Phase == TouchPhase.Began) Press(KeyCode.Mouse0);
                else if (step.Phase == TouchPhase.Ended) Release(KeyCode.Mouse0);
                break;
            case InputStepKind.Click:
                var point = ClickTarget?.Invoke(step.Path);
                if (point == null)
                {
                    log.Error($"Input script step {step.Index}: there is no button at '{step.Path}' to click.");
                    break;
                }
                state.MousePosition = point.Value;
                state.Keys[KeyCode.Mouse0] = true;
                releaseClick = true;
                break;
            case InputStepKind.Mouse:
                motion += step.Motion;
                state.MousePosition += step.Motion;
                break;
        }
    }

    private void Press(int key)
    {
        state.Keys[key] = true;
        pressedInAdvance[key] = advances;
    }

    // Released in the same advance as it was pressed: a tap shorter than a frame.
    private void Release(int key)
    {
        if (state.Keys[key] && pressedInAdvance[key] == advances) state.Tapped[key] = true;
        state.Keys[key] = false;
    }

    public void Poll(InputSnapshot snapshot)
    {
        state.MouseMotion = motion;
        state.CopyTo(snapshot);
        Array.Clear(state.Tapped);
        motion = Vector2.Zero;
    }
}
