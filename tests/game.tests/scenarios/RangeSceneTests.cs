/*
 * Loads the shipped range through the base class, checks what stands on it, and measures how well
 * the aiming controller lays the gun. Shoot locks the aiming on a target, fires whenever gun,
 * turret and elevation are ready, and returns the shots fired, while the hits are read from the
 * target itself. Touch presses live in static state shared between tests, so they are cleared
 * before the scene loads and after it is disposed.
 */
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The range as a player gets it, and the gun laid on its targets by the aiming controller.</summary>
public class RangeSceneTests : ShippedSceneTest
{
    /// <summary>
    /// The base constructor already loads the scene and runs two frames, so clearing in this
    /// constructor's body would come too late. An argument to base is evaluated before that.
    /// </summary>
    public RangeSceneTests() : base(WithoutTouchPresses("Range")) { }

    // Presses left by another test must not fire the gun while the range loads.
    private static string WithoutTouchPresses(string scene)
    {
        GunRig.Clear_Touch_Presses();
        return scene;
    }

    public override void Dispose()
    {
        base.Dispose();
        GunRig.Clear_Touch_Presses();
    }

    private GameObject Tank => engine.Find("Player_Tank")!;

    private Damage_Control_Target_CS Target(string name) => engine.Find(name)!.GetComponent<Damage_Control_Target_CS>()!;

    [Fact]
    public void The_range_has_its_plates_the_crossing_vehicle_and_a_loaded_tank_and_no_error()
    {
        Assert.Equal("Range", engine.Scenes.ActiveSceneName);
        foreach (var (name, distance) in new[] { ("Plate_100", 100f), ("Plate_250", 250f), ("Plate_500", 500f), ("Plate_1000", 1000f) })
            Assert.Equal(distance, engine.Find(name)!.Transform.Position.Z, 1);
        var gun = Tank.GetComponentInChildren<Cannon_Fire_CS>()!;
        Assert.True(gun.Is_Loaded);
        Assert.Equal("Bullet_Generator", gun.Bullet_Generator_Scripts.Single().Name);
        var vehicle = engine.Find("Target_Vehicle")!;
        float x = vehicle.Transform.Position.X;
        // 50 frames of 0.02 s make one second, in which the vehicle should cover about 5 m.
        for (int i = 0; i < 50; i++) engine.RunFrame(0.02f);
        Assert.Equal(5f * 1f, vehicle.Transform.Position.X - x, 0.1f);
        Assert.Empty(log.At(LogLevel.Error));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>Locks the tank's aiming on a node and fires each time the gun is loaded and laid; returns the shots fired.</summary>
    private int Shoot(Transform target, int shots, bool lead)
    {
        var aiming = Tank.GetComponentInChildren<Aiming_Control_CS>()!;
        var gun = Tank.GetComponentInChildren<Cannon_Fire_CS>()!;
        var traverse = Tank.GetComponentInChildren<Turret_Horizontal_CS>()!;
        var elevation = Tank.GetComponentInChildren<Cannon_Vertical_CS>()!;
        gun.Reload_Time = 0.6f;
        aiming.Use_Auto_Turn = true;
        aiming.Use_Auto_Lead = lead;
        aiming.Aiming_Blur_Multiplier = 1f;
        aiming.OpenFire_Angle = 0.25f;
        aiming.AI_Lock_On(target);
        int fired = 0;
        // At most 6000 frames, or 120 s of game time. If the gun is not ready often enough, the
        // loop ends with fewer shots, which the callers catch by checking the returned count.
        for (int frame = 0; frame < 50 * 120 && fired < shots; frame++)
        {
            // The first 101 frames, about 2 s, never fire, so the aiming has time to turn to the
            // new target before its ready flags count.
            if (gun.Is_Loaded && traverse.Is_Ready && elevation.Is_Ready && frame > 100)
            {
                gun.Fire();
                fired++;
            }
            engine.RunFrame(0.02f);
        }
        // Let the last shell arrive.
        for (int i = 0; i < 150; i++) engine.RunFrame(0.02f);
        return fired;
    }

    [Fact]
    public void Locked_on_the_plate_at_500_m_the_gun_hits_it_with_nearly_every_shot()
    {
        var plate = Target("Plate_500");
        int fired = Shoot(plate.Transform, 20, lead: true);
        Assert.Equal(20, fired);
        Assert.True(plate.Hit_Count >= 19, $"{plate.Hit_Count} hits of {fired}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Locked_on_a_vehicle_crossing_at_10_m_s_lead_makes_the_hits(bool lead)
    {
        var vehicle = Target("Target_Vehicle");
        var mover = vehicle.GetComponent<Crossing_Target_CS>()!;
        mover.Speed = 10f;
        mover.Half_Run = 150f;
        int fired = Shoot(vehicle.Transform, 15, lead);
        Assert.Equal(15, fired);
        // The two cases differ only in lead. The limits, at least 12 of 15 with it and at most 6
        // without, lie far apart, so a few stray shots cannot make one pass for the other.
        if (lead) Assert.True(vehicle.Hit_Count >= 12, $"{vehicle.Hit_Count} hits of {fired} with lead");
        else Assert.True(vehicle.Hit_Count <= 6, $"{vehicle.Hit_Count} hits of {fired} without lead");
    }
}
