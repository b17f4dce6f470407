using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>Benchmark-only: pulls every trigger of its tank as soon as the gun is loaded.</summary>
public sealed class TriggerHappy : Component
{
    private List<Cannon_Fire_CS> guns = new();

    /// <summary>Shots pulled by every such component so far.</summary>
    public static long Shots;

    protected override void Start() => guns = GetComponentsInChildren<Cannon_Fire_CS>();

    protected override void Update()
    {
        foreach (var gun in guns)
        {
            if (gun == null || !gun.Is_Loaded) continue;
            gun.Fire();
            Shots++;
        }
    }
}
