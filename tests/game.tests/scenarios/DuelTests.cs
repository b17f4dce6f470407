/*
 * Stages a duel without player input and checks the wreck, the journal and the simulation report.
 * The constructor clears touch presses and switches the static input type to none, and Dispose
 * restores it. The test builds ground and two tanks inside BeginBuild and EndBuild, lets them
 * settle, locks the shooter's aim on the target, and fires whenever the gun is loaded and laid
 * until the target is dead.
 */
using System.Numerics;
using System.Text.Json;
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>Two generated tanks 200 m apart on flat ground; one locks on the other and shoots armour-piercing shells until it is a wreck.</summary>
public sealed class DuelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// test changed it.
    /// </summary>
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly HeadlessHost host = new();

    public DuelTests()
    {
        GunRig.Clear_Touch_Presses();
        General_Settings_CS.Input_Type = GunRig.NoInput;
    }

    public void Dispose()
    {
        host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
    }

    [Fact]
    public void Shot_after_shot_the_target_becomes_a_wreck_and_the_journal_tells_it_in_order()
    {
        var e = host.Engine;
        e.Content.Types.Register(typeof(ID_Settings_CS).Assembly);
        Tankbattle.Authoring.AuthoringContent.Register(e.Content);
        Layer_Settings_CS.Layers_Collision_Settings(e.Physics);
        e.BeginBuild();
        var ground = e.CreateObject("Ground");
        // The box is 1 m thick and centred at -0.5, so its top lies at y = 0, just under the
        // tanks.
        ground.Transform.Position = new Vector3(0f, -0.5f, 100f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        var shooter = e.Content.Instantiate(e.Content.FindTemplate("Medium_Tank")!, new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        shooter.Name = "Shooter";
        shooter.GetComponent<ID_Settings_CS>()!.Tank_ID = 1;
        // Turned by 90 degrees, so the target shows its side to the shooter.
        var target = e.Content.Instantiate(e.Content.FindTemplate("Medium_Tank")!, new Vector3(0f, 0.1f, 200f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        target.Name = "Target";
        target.GetComponent<ID_Settings_CS>()!.Tank_ID = 2;
        e.EndBuild();
        host.Step(50);
        var aiming = shooter.GetComponentInChildren<Aiming_Control_CS>()!;
        var gun = shooter.GetComponentInChildren<Cannon_Fire_CS>()!;
        var traverse = shooter.GetComponentInChildren<Turret_Horizontal_CS>()!;
        var elevation = shooter.GetComponentInChildren<Cannon_Vertical_CS>()!;
        var centre = target.GetComponentInChildren<Damage_Control_Center_CS>()!;
        aiming.Use_Auto_Turn = true;
        aiming.Aiming_Blur_Multiplier = 1f;
        aiming.AI_Lock_On(target.GetComponentInChildren<Rigidbody>()!.Transform);
        // At most 6000 steps; the loop ends early once the target is dead.
        for (int frame = 0; frame < 50 * 120 && !centre.isDead; frame++)
        {
            // Fires only when the gun is loaded and both turret and barrel report ready, and not
            // in the first 101 frames after locking on.
            if (gun.Is_Loaded && traverse.Is_Ready && elevation.Is_Ready && frame > 100) gun.Fire();
            host.Step();
        }
        Assert.True(centre.isDead, $"hull {centre.MainBody_HP}, turret {centre.Turret_Props[0].hitPoints}");
        host.Step(5);
        Assert.Equal("Finish", target.Tag);
        Assert.Equal(GameObject.Untagged, shooter.Tag);

        var journal = GameJournal.Of(e);
        var kinds = new List<string>();
        for (int i = 0; i < journal.Count; i++) kinds.Add(journal[i].Kind.Name);
        int fired = kinds.IndexOf("fired"), hit = kinds.IndexOf("hit"), destroyed = kinds.IndexOf("destroyed");
        // IndexOf gives the first entry of a kind, or -1 if there is none. With fired at 0 or
        // later, the chain also proves that a hit and a destruction were recorded.
        Assert.True(fired >= 0 && fired < hit && hit < destroyed, string.Join(",", kinds));
        Assert.Equal(1, journal.CountOf(JournalKind.Destroyed));

        var report = JsonDocument.Parse(new SimulationReport { Engine = e, Log = host.Capture }.ToJson()).RootElement;
        // Single throws unless exactly one tank in the report has this path.
        var hp = report.GetProperty("tanks").EnumerateArray().Single(t => t.GetProperty("path").GetString() == "/Target").GetProperty("hp");
        Assert.Equal(0.0, hp.GetProperty("hull").GetDouble());
        Assert.Equal(0.0, hp.GetProperty("turret").GetDouble());
        Assert.Equal(new[] { 0.0 }, hp.GetProperty("turrets").EnumerateArray().Select(x => x.GetDouble()));
        Assert.True(hp.GetProperty("left_track").GetDouble() >= 0.0);
    }
}
