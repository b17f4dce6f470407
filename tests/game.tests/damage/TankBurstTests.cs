using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>High-explosive bursts beside generated tanks, whose hull is several colliders with a receiver each.</summary>
public class TankBurstTests
{
    public static TheoryData<string> Classes => new() { "light", "scout", "medium", "heavy" };

    /// <summary>
    /// A shell of the tank's own high-explosive attack bursts on the ground just ahead of its nose,
    /// within reach of the lower hull, the upper hull, the glacis (and the heavy tank's armour plate
    /// over it): the hull takes the blast once, from its nearest collider.
    /// </summary>
    [Theory]
    [MemberData(nameof(Classes))]
    public void One_burst_damages_the_hull_once_however_many_colliders_it_reaches(string recipe)
    {
        using var world = new DriveWorld();
        world.FlatGround();
        var tank = world.Tank(recipe);
        world.Run(1.5f);
        var centre = tank.Body.GameObject.GetComponent<Damage_Control_Center_CS>()!;
        var spawner = tank.Top.GetComponentInChildren<Bullet_Generator_CS>()!;
        var hullColliders = tank.Body.GameObject.GetComponentsInChildren<Damage_Control_01_MainBody_CS>().Select(r => r.GetComponent<Collider>()!).ToList();
        Assert.True(hullColliders.Count >= 3);
        float nose = hullColliders.Max(c => ColliderGeometry.ClosestPoint(c, tank.Position + tank.Body.Forward * 50f).Z);
        float hullBefore = centre.MainBody_HP;

        var e = world.Engine;
        var shell = e.Content.Instantiate(e.Content.FindTemplate("HE_Shell")!, new Vector3(tank.Position.X, 0.4f, nose + 0.9f), Quaternion.Identity);
        var bullet = shell.GetComponent<Bullet_Control_CS>()!;
        bullet.Attack_Point = spawner.Attack_Point_HE;
        bullet.Initial_Velocity = spawner.Initial_Velocity_HE;
        bullet.Life_Time = 5f;
        var journal = GameJournal.Of(e);
        long before = journal.Total;
        world.Run(1f);

        var records = Enumerable.Range(0, journal.Count).Select(i => journal[i]).Skip(journal.Count - (int)(journal.Total - before)).ToList();
        var burst = Assert.Single(records, r => r.Kind == JournalKind.Explosion);
        var hullHits = records.Where(r => r.Kind == JournalKind.Hit && (r.Part == typeof(Damage_Control_01_MainBody_CS) || r.Part == typeof(Damage_Control_09_Armor_Collider_CS))).ToList();
        var hit = Assert.Single(hullHits);
        float nearest = hullColliders.Min(c => Vector3.Distance(ColliderGeometry.ClosestPoint(c, burst.Point), burst.Point));
        Assert.InRange(nearest, 0.8f, 1.3f);
        float loss = MathF.Pow((bullet.Explosion_Radius - nearest) / bullet.Explosion_Radius, 2f);
        Assert.Equal(spawner.Attack_Point_HE * loss, hit.Amount, spawner.Attack_Point_HE * 0.01f);
        Assert.Equal(hullBefore - hit.Amount, centre.MainBody_HP, 0.01f);
        Assert.False(centre.isDead);
    }
}
