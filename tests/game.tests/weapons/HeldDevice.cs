using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>An input device that holds whatever keys the test sets.</summary>
public sealed class HeldDevice : IInputDevice
{
    public readonly HashSet<int> Keys = new();

    public void Poll(InputSnapshot snapshot)
    {
        snapshot.Reset();
        foreach (var k in Keys) snapshot.Keys[k] = true;
    }
}
