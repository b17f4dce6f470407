using Tankbattle.Platform;

namespace Tankbattle.App;

/// <summary>An input script played in the window: each poll first moves the script on to the game's clock.</summary>
public sealed class ScriptedWindowInput(Engine engine, ScriptedInputDevice script) : IInputDevice
{
    public void Poll(InputSnapshot snapshot)
    {
        script.Advance(engine.Time.Time);
        script.Poll(snapshot);
    }
}
