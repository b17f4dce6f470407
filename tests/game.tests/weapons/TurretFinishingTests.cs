/*
 * Builds turrets whose parts lie side by side under one node and checks how Turret_Finishing_CS
 * nests them as base, gun and barrel. Flat makes the parts and adds the component within one
 * BeginBuild/EndBuild pair, and the tests then read the tree through Transform.Find. Nesting is
 * checked as soon as Flat returns, while mounting a child turret, removal of the component and
 * reported errors are checked after host.Step().
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class TurretFinishingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the engine and its recorded errors
    /// start fresh.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A turret laid out flat: its parts side by side under one node.</summary>
    private GameObject Flat(string name, Action<Turret_Finishing_CS>? setUp = null, params string[] parts)
    {
        var e = host.Engine;
        e.BeginBuild();
        var turret = e.CreateObject(name);
        foreach (var part in parts) e.CreateObject(part, turret.Transform);
        var finishing = turret.AddComponent<Turret_Finishing_CS>();
        // Flags must be set before EndBuild: the parts are already nested when Flat returns, so a
        // later change would miss that work.
        setUp?.Invoke(finishing);
        e.EndBuild();
        return turret;
    }

    /// <summary>
    /// The path itself proves the nesting; null means nothing was found there.
    /// </summary>
    private static string? Parent_Name(GameObject turret, string path) => turret.Transform.Find(path)?.Parent?.Name;

    [Fact]
    public void One_barrel_goes_under_the_gun_and_the_gun_under_the_turret_base_at_creation()
    {
        var turret = Flat("Turret", null, "Turret_Base", "Cannon_Base", "Barrel_Base");
        Assert.Equal("Cannon_Base", Parent_Name(turret, "Turret_Base/Cannon_Base/Barrel_Base"));
        Assert.Equal("Turret_Base", Parent_Name(turret, "Turret_Base/Cannon_Base"));
        host.Step();
        Assert.Null(turret.GetComponent<Turret_Finishing_CS>());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Every_barrel_of_a_multiple_barrel_gun_goes_under_the_gun()
    {
        var turret = Flat("Turret", f => f.Multiple_barrels_Flag = true, "Barrel_Base", "Turret_Base", "Barrel_Base", "Cannon_Base");
        var gun = turret.Transform.Find("Turret_Base/Cannon_Base")!;
        // Both barrels share a name, so a path lookup could not tell one from two; counting the
        // children can.
        Assert.Equal(2, gun.Children.Count(c => c.Name == "Barrel_Base"));
        Assert.Single(turret.Transform.Children);
    }

    [Fact]
    public void A_missing_part_is_reported_and_the_parts_keep_their_parents()
    {
        var turret = Flat("Turret", null, "Turret_Base", "Barrel_Base");
        host.Step();
        Assert.Contains("'Turret_Finishing_CS' could not change the hierarchy of the turret.", host.Errors);
        Assert.Contains("Make sure the names of 'Turret_Base', 'Cannon_Base' and 'Barrel_Base'.", host.Warnings);
        Assert.Equal(2, turret.Transform.ChildCount);
    }

    [Fact]
    public void A_child_turret_mounts_on_its_parent_turret_base_before_its_first_frame()
    {
        var main = Flat("Main_Turret", null, "Turret_Base", "Cannon_Base", "Barrel_Base");
        var child = Flat("Child_Turret", f =>
        {
            f.Child_Flag = true;
            f.Parent_Transform = main.Transform;
        }, "Turret_Base", "Cannon_Base", "Barrel_Base");
        // The nesting is done by now but the mounting is not: the child turret still stands at the
        // top until the step.
        Assert.Null(child.Transform.Parent);
        host.Step();
        Assert.Equal(main.Transform.Find("Turret_Base"), child.Transform.Parent);

        var orphan = Flat("Orphan", f => f.Child_Flag = true, "Turret_Base", "Cannon_Base", "Barrel_Base");
        host.Step();
        Assert.Contains("'Parent_Transform' for the child Turret is not assigned.", host.Errors);
        Assert.Null(orphan.GetComponent<Turret_Finishing_CS>());
    }
}
