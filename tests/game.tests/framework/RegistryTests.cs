/*
 * Exercises the tank registry: the IDs tanks get on joining, which tank is selected, and what
 * happens when one leaves. The constructor sets up the controller and the ID manager first,
 * Register adds tanks in order and runs a frame so that they join, and Press sends the selection
 * keys. Order matters, because of two tanks with the same ID the later one is renumbered. A
 * separate class covers tanks without a registry.
 */
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

public class RegistryTests : IDisposable
{
    private const string Duplicate = "'Tank ID' is duplicated. It will be changed to proper value by 'ID_Manager_CS' script.";
    private readonly HeadlessHost host = new();

    public RegistryTests() => Tanks.Controller(host.Engine);

    public void Dispose() => host.Dispose();

    private ID_Settings_CS[] Register(params int[] ids)
    {
        // ToArray creates the tanks now, in the order of the arguments. A lazy query would create
        // them after the step, and again each time it is read.
        var tanks = ids.Select((id, i) => Tanks.Tank(host.Engine, $"Tank{i}", id)).ToArray();
        host.Step();
        return tanks;
    }

    private void Press(int key)
    {
        var state = new PressOnce(key);
        host.Engine.Input.Device = state;
        host.Step();
        host.Engine.Input.Device = null;
        host.Step();
    }

    /// <summary>
    /// Single throws unless exactly one tank is selected, so each call checks that rule too.
    /// </summary>
    private static int Selected(IEnumerable<ID_Settings_CS> tanks) => tanks.Single(t => t.Is_Selected).Tank_ID;

    [Fact]
    public void A_duplicate_id_becomes_the_lowest_free_number_with_one_warning_and_one_selected_tank()
    {
        var t = Register(1, 1);
        Assert.Equal(new[] { 1, 2 }, t.Select(x => x.Tank_ID));
        Assert.Equal(new[] { Duplicate }, host.Warnings);
        Assert.Equal(1, Selected(t));
        Assert.True(Tanks.Recorder(t[0]).LastSelected);
        Assert.False(Tanks.Recorder(t[1]).LastSelected);
    }

    [Fact]
    public void Id_zero_is_never_selected_nor_renumbered_and_a_lone_id_3_keeps_its_number()
    {
        var t = Register(0, 3, 0);
        Assert.Equal(new[] { 0, 3, 0 }, t.Select(x => x.Tank_ID));
        Assert.All(t, x => Assert.False(x.Is_Selected));
        // Index 2 stands for ID 3. The list ends at the highest ID in use, and the two zeros leave
        // no mark in it.
        Assert.Equal(new[] { false, false, true }, ID_Manager_CS.Instance!.Used_IDs);
        Assert.Empty(host.Warnings);
        // With no tank 1 nothing is selected at first, and the key moves on to the next ID in use.
        Press(General_Settings_CS.Increase_ID_Key);
        Assert.Equal(3, Selected(t));
        Assert.False(t[0].Is_Selected);
    }

    [Fact]
    public void Two_tanks_with_id_3_give_the_second_id_1_and_make_it_the_player_tank()
    {
        var t = Register(3, 3);
        // ID 3 is taken and 1 is the lowest free number. ID 1 is also the one selected at the
        // start.
        Assert.Equal(new[] { 3, 1 }, t.Select(x => x.Tank_ID));
        Assert.Equal(1, Selected(t));
    }

    [Fact]
    public void Selection_keys_skip_unused_ids_and_wrap_both_ways()
    {
        var t = Register(1, 2, 5);
        // Going up from 1 gives 2, then 5 past the unused 3 and 4, then 1 again. Going down from 1
        // wraps to 5, and the default key returns to 1.
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Press(General_Settings_CS.Increase_ID_Key);
            seen.Add(Selected(t));
        }
        Press(General_Settings_CS.Decrease_ID_Key);
        seen.Add(Selected(t));
        Press(General_Settings_CS.Select_Default_Tank_Key);
        seen.Add(Selected(t));
        Assert.Equal(new[] { 2, 5, 1, 5, 1 }, seen);
        // The one that lost the selection was told so.
        Assert.False(Tanks.Recorder(t[2]).LastSelected);
    }

    [Fact]
    public void An_id_above_the_maximum_is_renumbered_and_costs_the_registry_nothing_of_its_size()
    {
        // A registry sized by the raw ID would need over two billion entries; the limit of 10
        // million bytes catches such growth.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var t = Register(int.MaxValue, 2, ID_Manager_CS.Max_Tank_ID);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 10_000_000);
        Assert.Equal(new[] { 1, 2, ID_Manager_CS.Max_Tank_ID }, t.Select(x => x.Tank_ID));
        Assert.Contains(host.Warnings, w => w.Contains("above 9999"));
        Assert.Equal(1, Selected(t));
        // The wrap has to cross the whole range both ways: down from 1 to the maximum, then up to
        // 1 again.
        Press(General_Settings_CS.Decrease_ID_Key);
        Assert.Equal(ID_Manager_CS.Max_Tank_ID, Selected(t));
        Press(General_Settings_CS.Increase_ID_Key);
        Assert.Equal(1, Selected(t));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Removing_the_selected_tank_falls_back_to_id_1(bool withTankOne, int expectedSelected)
    {
        var t = withTankOne ? Register(1, 2) : Register(3, 2);
        // This lands on tank 2 in both rows: from the selected tank 1, or from no selection when
        // the tanks are 3 and 2.
        Press(General_Settings_CS.Increase_ID_Key);
        var two = t.Single(x => x.Tank_ID == 2);
        Assert.True(two.Is_Selected);
        // Only the message is sent and the object is not destroyed, so the lists below are emptied
        // of it by the removal path itself.
        two.GameObject.SendMessage("Prepare_Removing");
        var rest = t.Where(x => x != two).ToList();
        // Tank 1 takes over if it exists. With only tank 3 left nobody is selected.
        Assert.Equal(expectedSelected, rest.Count(x => x.Is_Selected));
        Assert.DoesNotContain(two, ID_Manager_CS.Instance!.ID_Scripts_List);
        Assert.DoesNotContain(two, Game_Controller_CS.Instance!.Pause_List);
    }

    [Theory]
    [InlineData(2, new[] { 3, 1, 3 })]
    [InlineData(1, new[] { 2, 3, 2 })]
    public void A_tank_destroyed_without_the_removal_path_is_passed_over_by_the_selection_keys(int ghost, int[] expected)
    {
        var t = Register(1, 2, 3);
        // The IDs are 1 to 3 in order, so the index is one less than the ID.
        host.Engine.Destroy(t[ghost - 1].GameObject);
        host.Step();
        // With ghost 2 the keys go from 1 to 3, wrap to 1 and go back to 3. With ghost 1 they go
        // to 2, to 3 and back to 2.
        var seen = new List<int>();
        foreach (var key in new[] { General_Settings_CS.Increase_ID_Key, General_Settings_CS.Increase_ID_Key, General_Settings_CS.Decrease_ID_Key })
        {
            Press(key);
            seen.Add(ID_Manager_CS.Instance!.Current_ID);
        }
        Assert.Equal(expected, seen);
        // The default-tank key finds no living tank 1 when that one is the ghost.
        Press(General_Settings_CS.Select_Default_Tank_Key);
        // If tank 1 is the ghost the selection stays where the last key left it, at 2.
        Assert.Equal(ghost == 1 ? expected[^1] : 1, ID_Manager_CS.Instance!.Current_ID);
        Assert.Single(t.Where(x => x.IsAlive), x => x.Is_Selected);
    }

    [Fact]
    public void A_tank_that_joins_later_compares_with_the_current_selection()
    {
        var t = Register(1, 2);
        Press(General_Settings_CS.Increase_ID_Key);
        var late = Tanks.Tank(host.Engine, "Late", 1);
        host.Step();
        // ID 1 is taken, so the newcomer becomes 3; the player keeps tank 2.
        Assert.Equal(3, late.Tank_ID);
        Assert.Equal(2, Selected(t.Append(late)));
    }

    /// <summary>A device that holds one key down.</summary>
    internal sealed class PressOnce(int key) : IInputDevice
    {
        /// <summary>
        /// The key stays down for as long as the device is installed, so a caller releases it by
        /// taking the device away.
        /// </summary>
        public void Poll(InputSnapshot state) => state.Keys[key] = true;
    }
}

/// <summary>
/// Kept apart from RegistryTests, whose constructor would create a registry.
/// </summary>
public class UnregisteredTankTests
{
    [Fact]
    public void Without_a_registry_a_tank_keeps_its_id_and_is_selected_exactly_when_it_is_1()
    {
        using var bare = new HeadlessHost();
        var one = Tanks.Tank(bare.Engine, "One", 1);
        var four = Tanks.Tank(bare.Engine, "Four", 4);
        bare.Step();
        Assert.True(one.Is_Selected);
        Assert.False(four.Is_Selected);
        Assert.Equal(4, four.Tank_ID);
    }
}
