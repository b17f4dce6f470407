/*
 * Checks that tanks made from authored templates have their damage parts joined up, and that the
 * demonstration scene plays through. The first class registers component types and authored
 * content in a headless host, instantiates a template inside a build and inspects the result after
 * stepping. The second starts the engine through the application's own bootstrap, queues a scene
 * and runs frames by hand. Both treat logged errors as failures, so a wiring fault that is only
 * reported still breaks a test.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class DamageWiringTests
{
    [Fact]
    public void A_generated_tank_carries_its_centre_receivers_track_colliders_armour_effects_and_template()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        // The templates name component types, so the types are registered before the authored
        // content is added.
        e.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        Tankbattle.Authoring.AuthoringContent.Register(e.Content);
        var template = e.Content.FindTemplate("Heavy_Tank")!;
        e.BeginBuild();
        var top = e.Content.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        e.EndBuild();
        host.Step();
        Assert.Empty(host.Errors);
        var hull = top.Transform.Find("MainBody")!;
        var c = hull.GameObject.GetComponent<Damage_Control_Center_CS>()!;
        // Comparing tuples puts every value into one failure message. These numbers repeat the
        // authored heavy tank, so a change of balance there has to be made here too.
        Assert.Equal((1600f, 150f, 1000f, 60f, 20f), (c.MainBody_HP, c.MainBody_Damage_Threshold, c.Left_Track_HP, c.Track_Damage_Threshold, c.Track_Repairing_Time));
        Assert.Equal("Wreck_Fire", c.Destroyed_Effect!.Name);
        var turret = Assert.Single(c.Turret_Props);
        Assert.Equal((1400f, 140f, true, 700f, "Turret_Blast"), (turret.hitPoints, turret.damageThreshold, turret.blowOff, turret.mass, turret.destroyedEffect!.Name));
        Assert.Same(hull.Find("Turret_Base"), turret.turretBaseTransform);
        foreach (var name in new[] { "Hull_Lower", "Hull_Upper", "Glacis" })
            Assert.NotNull(hull.Find(name)!.GameObject.GetComponent<Damage_Control_01_MainBody_CS>());
        Assert.Equal(0, hull.Find("Turret_Base/Turret")!.GameObject.GetComponent<Damage_Control_02_Turret_CS>()!.Turret_Index);
        // Track colliders have moved up from their groups to hang from the main body.
        foreach (var (side, index) in new[] { ("L", 0), ("R", 1) })
        {
            var track = hull.Find($"Track_Collider_{side}")!.GameObject;
            Assert.Equal((index, Layer_Settings_CS.Armor_Collider_Layer), (track.GetComponent<Damage_Control_04_Track_Collider_CS>()!.Track_Index, track.Layer));
            // A hit on a track collider must lead to the hull's body, so moving the collider must
            // not leave it attached to another one.
            Assert.Same(hull.GameObject.GetComponent<Rigidbody>(), track.GetComponent<Collider>()!.AttachedRigidbody);
        }
        var armour = hull.Find("Glacis/Glacis_Armour")!.GameObject.GetComponent<Damage_Control_09_Armor_Collider_CS>()!;
        Assert.Equal(0.6f, armour.Damage_Multiplier);
        // The armour passes hits to the receiver on the plate it hangs from, not to just any
        // receiver of the hull.
        Assert.Same(hull.Find("Glacis")!.GameObject.GetComponent<Damage_Control_01_MainBody_CS>(), armour.parentDamageScript);
        // Nothing here assigns This_Prefab, so instantiating must have done it; the rebuild test
        // below depends on that.
        Assert.Same(template, top.GetComponent<Respawn_Controller_CS>()!.This_Prefab);
    }

    [Fact]
    public void A_generated_tank_is_rebuilt_whole_from_its_own_template()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        Tankbattle.Authoring.AuthoringContent.Register(e.Content);
        Layer_Settings_CS.Layers_Collision_Settings(e.Physics);
        e.BeginBuild();
        var ground = e.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var top = e.Content.Instantiate(e.Content.FindTemplate("Light_Tank")!, new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        var respawn = top.GetComponent<Respawn_Controller_CS>()!;
        respawn.Respawn_Times = 1;
        respawn.Auto_Respawn_Interval = 1f;
        e.EndBuild();
        host.Step(25);
        // Counted after 25 steps because start-up code rearranges the hierarchy; the rebuilt tank
        // is compared in the same settled state. Inactive parts count as well, so a part lost
        // while switched off is noticed.
        int parts = top.GetComponentsInChildren<Component>(includeInactive: true).Count;
        string children = string.Join(",", top.Transform.Children.Select(y => y.Name));
        // Infinite damage exceeds any finite threshold and hit points, so one call is enough to
        // kill.
        top.GetComponentInChildren<Damage_Control_Center_CS>()!.Receive_Damage(float.PositiveInfinity, 0, 0);
        // These steps have to outlast the one-second respawn interval set above.
        host.Step(75);
        Assert.Equal(1, GameJournal.Of(e).CountOf(JournalKind.Respawned));
        Assert.Equal(GameObject.Untagged, top.Tag);
        // The old parts are gone and the new ones stand where the template puts them, the camera rig included.
        Assert.Equal(children, string.Join(",", top.Transform.Children.Select(y => y.Name)));
        var hull = top.Transform.Find("MainBody")!;
        var c = hull.GameObject.GetComponent<Damage_Control_Center_CS>()!;
        Assert.Equal((false, 700f, 700f), (c.isDead, c.MainBody_HP, c.Initial_Body_HP));
        Assert.Equal(parts, top.GetComponentsInChildren<Component>(includeInactive: true).Count);
        Assert.NotNull(top.GetComponentInChildren<Drive_Control_CS>());
        Assert.Empty(host.Errors);
    }
}

/// <summary>
/// Each test gets its own instance, hence its own engine and a data directory with a fresh GUID, so
/// runs side by side don't share files.
/// </summary>
public sealed class DamageDemoSceneTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tankbattle-damage-demo-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink log = new();
    private readonly Engine engine;

    public DamageDemoSceneTests()
    {
        engine = Tankbattle.App.GameBootstrap.CreateEngine(new Tankbattle.App.GameBootstrap.Settings(dataDirectory, 1, false, "none", Headless: true, LogToConsole: false));
        // Added before the scene is queued, so that messages from loading it are also caught by
        // the final assertions.
        engine.Log.AddSink(log);
        Assert.True(Tankbattle.App.GameBootstrap.QueueScene(engine, "Damage_Demo"));
    }

    public void Dispose()
    {
        // The engine is disposed first so that it has finished with the directory before that is
        // deleted.
        engine.Dispose();
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void The_demonstration_wrecks_its_tank_blows_its_turret_off_and_drops_its_barrage_without_a_fault()
    {
        // 500 frames of 0.02 seconds give 10 seconds of scene time, in which the whole
        // demonstration must finish.
        for (int i = 0; i < 500; i++) engine.RunFrame(0.02f);
        var wreck = engine.Find("Wreck_Tank")!;
        Assert.Equal("Finish", wreck.Tag);
        // A whole generated tank holds its turret under MainBody. Finding it directly under the
        // top object, with a body of its own, shows that it came off.
        var turret = wreck.Transform.Find("Turret_Base")!;
        Assert.NotNull(turret.GameObject.GetComponent<Rigidbody>());
        Assert.NotNull(wreck.Transform.Find("MainBody/Wreck_Fire"));
        var journal = GameJournal.Of(engine);
        Assert.Equal(41, journal.CountOf(JournalKind.Artillery));
        // The shell count is exact, while explosions only need to reach a lower bound of 30.
        Assert.True(journal.CountOf(JournalKind.Explosion) >= 30);
        Assert.Equal(GameObject.Untagged, engine.Find("Player_Tank")!.Tag);
        Assert.Empty(log.At(LogLevel.Error));
        Assert.Empty(log.At(LogLevel.Warning));
    }
}
