/*
 * Checks how the "Selected_Tank" template turns into a concrete tank according to the stored menu
 * and gun shop preferences. Each test stores its preferences first, then calls Build, which
 * instantiates a template and steps the engine once, and then reads the components of the result.
 * The engine and its preferences belong to one FrontendHost, which xUnit's new class instance per
 * test case keeps apart from the others.
 */
using System.Text.Json.Nodes;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The "Selected_Tank" slot a battle level places the player's tank from: the menu's tank, armed with the equipped gun.</summary>
public class SelectedTankTests : IDisposable
{
    private readonly FrontendHost host = new();

    public void Dispose() => host.Dispose();

    private GameObject Build(string template = SelectedTank.SlotName)
    {
        var tank = host.Engine.Content.Instantiate(host.Engine.Content.FindTemplate(template)!);
        host.Host.Step();
        return tank;
    }

    [Theory]
    [InlineData(null, "Medium_Tank")]
    [InlineData(0, "Medium_Tank")]
    [InlineData(1, "Light_Tank")]
    [InlineData(2, "Scout_Tank")]
    [InlineData(3, "Heavy_Tank")]
    [InlineData(4, "Medium_Tank")]
    [InlineData(-1, "Medium_Tank")]
    public void The_slot_becomes_the_tank_chosen_in_the_menu(int? stored, string template)
    {
        // Null leaves the key unset; that case ends at Medium_Tank, as do the stored ids 0, 4 and
        // -1.
        if (stored is int id) host.Prefs.SetInt(Menu.TankSelectedKey, id);
        var tank = Build();
        Assert.Equal(template, tank.GetComponent<Respawn_Controller_CS>()!.This_Prefab?.Name);
        Assert.Null(tank.Transform.Find(EquippedGun.ObjectName));
        Assert.DoesNotContain(host.Host.Warnings, w => w.Contains("EquippedGun"));
        Assert.Empty(host.Host.Errors);
    }

    [Theory]
    [InlineData(null, 1.1f)]
    [InlineData(1, 1.5f)]
    [InlineData(3, 1.25f)]
    [InlineData(99, 1f)]
    public void The_equipped_gun_scales_the_attack_of_every_gun_of_the_tank(int? gun, float multiplier)
    {
        // An unset key and an odd id are different cases: nothing stored gives 1.1, while a stored
        // 99 gives 1.
        if (gun is int g) host.Prefs.SetInt(GunShop.GunKey, g);
        var tank = Build();
        Assert.Equal(multiplier, tank.GetComponent<Special_Settings_CS>()!.Attack_Multiplier, 4);
        var generators = tank.GetComponentsInChildren<Bullet_Generator_CS>(includeInactive: true);
        Assert.NotEmpty(generators);
        Assert.All(generators, b => Assert.Equal(multiplier, b.Attack_Multiplier, 4));
    }

    [Fact]
    public void A_level_that_sets_its_own_attack_has_it_scaled_once_and_a_plain_tank_template_is_left_alone()
    {
        host.Prefs.SetInt(GunShop.GunKey, 1);
        host.Engine.Content.AddTemplate("Strong_Player", JsonNode.Parse(
            """{ "template": "Selected_Tank", "components": { "Special_Settings_CS": { "Attack_Multiplier": 2 } } }""")!.AsObject());
        // The template's own 2 times the 1.5 of gun 1 gives 3; scaling twice would give 4.5.
        Assert.Equal(3f, Build("Strong_Player").GetComponent<Special_Settings_CS>()!.Attack_Multiplier, 4);
        Assert.Equal(1f, Build("Medium_Tank").GetComponent<Special_Settings_CS>()!.Attack_Multiplier, 4);
    }
}
