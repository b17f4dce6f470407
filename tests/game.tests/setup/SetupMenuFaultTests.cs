/*
 * Feeds SetupRig faulty sets of setup controls and checks which choice survives and whether a
 * warning is logged. Each test joins object texts from the rig's builders, opens the setup scene,
 * and then reads the controls or the static Menu_Dictionary_CS.
 */
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Setup;

/// <summary>Setup scenes made wrong: repeated slot keys, a negative default choice.</summary>
public class SetupMenuFaultTests
{
    [Fact]
    public void Two_controls_of_a_kind_with_one_key_keep_the_first_ones_choice_and_warn()
    {
        // The paired controls start from different values, so the stored one tells which control
        // won: entry 0 against 1, and 1.2 against 1.8.
        var objects = string.Join(",", SetupRig.Choices, SetupRig.Dropdown("Tank_A", "Enemy_1", 0), SetupRig.Dropdown("Tank_B", "Enemy_1", 1),
            SetupRig.Slider("Attack_A", "Enemy_1", 0, 1.2f), SetupRig.Slider("Attack_B", "Enemy_1", 0, 1.8f), SetupRig.Buttons);
        using var rig = new SetupRig(objects);
        rig.Open(SetupRig.SetupScene);
        var choices = Menu_Dictionary_CS.Instance!;
        Assert.Equal("Alpha_Late", choices.tankDictionary!["Enemy_1"]!.Name);
        Assert.Equal(1.2f, choices.attackMultiplierDictionary!["Enemy_1"]);
        Assert.Contains(rig.Host.Warnings, w => w.Contains("second tank dropdown has the key 'Enemy_1'", StringComparison.Ordinal));
        Assert.Contains(rig.Host.Warnings, w => w.Contains("second attack slider has the key 'Enemy_1'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_negative_default_choice_is_rejected_with_a_warning_and_the_first_entry_is_chosen()
    {
        var objects = string.Join(",", SetupRig.Choices, SetupRig.Dropdown("Tank", "Enemy_1", -2), SetupRig.Buttons);
        using var rig = new SetupRig(objects);
        rig.Open(SetupRig.SetupScene);
        // The dropdown itself must show entry 0 as well, so that display and stored choice agree.
        Assert.Equal(0, rig.Find<Dropdown>("Tank").Value);
        Assert.Equal("Alpha_Late", Menu_Dictionary_CS.Instance!.tankDictionary!["Enemy_1"]!.Name);
        Assert.Contains(rig.Host.Warnings, w => w.Contains("default choice -2 is negative", StringComparison.Ordinal));
    }

    [Fact]
    public void A_default_choice_beyond_the_entries_leaves_the_first_chosen()
    {
        // The dropdown has three entries, 0 to 2, so 3 is the first index past the end. Unlike a
        // negative default, it falls back to entry 0 without a warning.
        var objects = string.Join(",", SetupRig.Choices, SetupRig.Dropdown("Tank", "Enemy_1", 3), SetupRig.Buttons);
        using var rig = new SetupRig(objects);
        rig.Open(SetupRig.SetupScene);
        Assert.Equal(0, rig.Find<Dropdown>("Tank").Value);
        Assert.Empty(rig.Host.Warnings);
    }
}
