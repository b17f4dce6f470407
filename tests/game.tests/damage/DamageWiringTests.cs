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
            Assert.Same(hull.GameObject.GetComponent<Rigidbody>(), track.GetComponent<Collider>()!.AttachedRigidbody);
        }
        var armour = hull.Find("Glacis/Glacis_Armour")!.GameObject.GetComponent<Damage_Control_09_Armor_Collider_CS>()!;
        Assert.Equal(0.6f, armour.Damage_Multiplier);
        Assert.Same(hull.Find("Glacis")!.GameObject.GetComponent<Damage_Control_01_MainBody_CS>(), armour.parentDamageScript);
        Assert.Same(template, top.GetComponent<Respawn_Controller_CS>()!.This_Prefab);
    }
}
