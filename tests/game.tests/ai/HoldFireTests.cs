using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>A guard told to hold its fire watches an enemy in plain view and shoots only once provoked.</summary>
public class HoldFireTests
{
    public enum Provocation
    {
        None,
        EnemyFires,
        OtherTankFires,
        Hit,
    }

    [Theory]
    [InlineData(60f, 100f, Provocation.None, false)]
    [InlineData(60f, 40f, Provocation.None, true)]
    [InlineData(60f, 100f, Provocation.EnemyFires, true)]
    [InlineData(60f, 100f, Provocation.OtherTankFires, true)]
    [InlineData(60f, 100f, Provocation.Hit, true)]
    [InlineData(0f, 100f, Provocation.None, true)]
    public void A_guard_holds_its_fire_until_it_is_provoked(float holdDistance, float enemyDistance, Provocation provocation, bool fires)
    {
        using var w = new AiWorld();
        w.Engine.CreateObject("AI_Headquaters").AddComponent<AI_Headquaters_CS>().Order_Interval = 1f;
        var (guard, brain, settings) = w.Computer(new Vector3(0f, 0.1f, 0f), id: 2, relationship: 1);
        settings.Hold_Fire_Distance = holdDistance;
        var enemy = w.Standing(new Vector3(0f, 0.1f, enemyDistance), 1, 0, heading: 180f);
        var other = w.Standing(new Vector3(-60f, 0.1f, 20f), 3, 1, heading: 270f);
        var journal = GameJournal.Of(w.Engine);
        int GuardShots() => Enumerable.Range(0, journal.Count).Count(i => journal[i].Kind == JournalKind.Fired && journal[i].TankId == 2);

        // Long enough to have seen the enemy and to have fired twice over, were it free to.
        w.Run(10f);
        // Held, the guard has the enemy in its sights all the same.
        if (holdDistance > 0f && enemyDistance > holdDistance) Assert.True(brain.Detect_Flag);
        switch (provocation)
        {
            case Provocation.EnemyFires:
                // Into the air: heard, not felt.
                enemy.Top.GetComponentInChildren<Cannon_Vertical_CS>()!.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
                enemy.Top.GetComponentInChildren<Cannon_Fire_CS>()!.Fire();
                break;
            case Provocation.OtherTankFires:
                other.Top.GetComponentInChildren<Cannon_Fire_CS>()!.Fire();
                break;
            case Provocation.Hit:
                guard.Top.GetComponentInChildren<Damage_Control_Center_CS>()!.Receive_Damage(1f, 0, 0);
                break;
        }
        bool provoked = provocation != Provocation.None;
        if (provoked) Assert.Equal(0, GuardShots());
        w.Run(10f);
        Assert.Equal(fires, GuardShots() > 0);
        Assert.Equal(holdDistance > 0f && fires, brain.Provoked);
        Assert.Empty(w.Log.At(LogLevel.Error));
    }
}
