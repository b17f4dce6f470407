using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Plays an input script as a device: keys, axes and the pointer change at their step times and
/// the engine polls them like any device. A click presses the pointer on a widget for one frame.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly InputSnapshot state = new();
    private readonly InputScript script;
    private readonly Log log;
    private int next;
    private bool releaseClick;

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
                state.Keys[step.Key] = true;
                break;
            case InputStepKind.KeyUp:
                state.Keys[step.Key] = false;
                break;
            case InputStepKind.Axis:
                foreach (var (name, value) in step.Axes) state.VirtualAxes[name] = value;
                break;
            case InputStepKind.Pointer:
                state.MousePosition = step.Position;
                if (step.Phase == TouchPhase.Began) state.Keys[KeyCode.Mouse0] = true;
                else if (step.Phase == TouchPhase.Ended) state.Keys[KeyCode.Mouse0] = false;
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
        }
    }

    public void Poll(InputSnapshot snapshot) => state.CopyTo(snapshot);
}
