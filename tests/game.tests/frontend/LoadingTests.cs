/*
 * Stores a target index, opens the loading scene and steps frames until the target scene replaces
 * it. LoadThrough does this for most tests and gathers the label texts; the progress bar test runs
 * its own loop because it needs the fill of each frame. A target that cannot be loaded must end in
 * the menu with a warning. The loader goes away with its scene, so a test has to take its
 * references before the switch.
 */
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>The loading scene: what it loads, and how it shows the progress.</summary>
public class LoadingTests : IDisposable
{
    private readonly FrontendHost front = new();

    private HeadlessHost Host => front.Host;

    public void Dispose() => front.Dispose();

    /// <summary>Opens the loading scene and runs until the loaded scene replaces it; the labels it showed on the way.</summary>
    private List<string> LoadThrough(Action<Loading>? before = null)
    {
        var engine = Host.Engine;
        engine.Scenes.LoadScene("LoadingLevel");
        engine.Scenes.FinishPendingLoads();
        var loading = engine.FindObjectOfType<Loading>()!;
        // The hook runs after the scene is loaded but before its first frame, in time for a test
        // to change what the loader will open.
        before?.Invoke(loading);
        var labels = new List<string>();
        // The limit of 500 frames turns a load that does not finish into a failed check instead of
        // a hanging test.
        for (int frame = 0; frame < 500 && engine.Scenes.ActiveSceneName == "LoadingLevel"; frame++)
        {
            Host.Step();
            // The step may have replaced the scene, so the loader must still be alive before its
            // label is read. Repeated texts are skipped, leaving one entry for each change.
            if (loading.IsAlive && (labels.Count == 0 || labels[^1] != loading.loadingLabel!.Value)) labels.Add(loading.loadingLabel!.Value);
        }
        return labels;
    }

    [Fact]
    public void With_nothing_stored_it_loads_the_main_menu_and_counts_up_on_the_way()
    {
        var labels = LoadThrough();
        Assert.Equal("Menu", Host.Engine.Scenes.ActiveSceneName);
        Assert.True(labels.Count >= 2, string.Join(", ", labels));
        Assert.All(labels, l => Assert.Matches(@"^Loading \d{1,3}%$", l));
        // The slice drops the eight characters of "Loading " and the percent sign, so "Loading
        // 42%" gives 42.
        var percents = labels.Select(l => int.Parse(l[8..^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Equality with a sorted copy proves that the numbers do not fall on the way.
        Assert.Equal(percents.OrderBy(p => p), percents);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void It_loads_the_stored_scene()
    {
        Host.Engine.Preferences.SetInt("LevelToLoad", 21);
        LoadThrough();
        Assert.Equal("Controls", Host.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(false, 14)]
    [InlineData(false, -3)]
    public void A_target_the_game_does_not_have_leads_back_to_the_menu_with_a_warning(bool isNext, int stored)
    {
        Host.Engine.Preferences.SetInt("LevelToLoad", stored);
        LoadThrough(l => l.isNext = isNext);
        Assert.Equal("Menu", Host.Engine.Scenes.ActiveSceneName);
        // The warning must quote the rejected index, such as 14 or -3, so that the log shows which
        // stored value was wrong.
        Assert.Contains(Host.Warnings, w => w.Contains($"scene index {(isNext ? 2 : stored)} is not in the scene list", StringComparison.Ordinal));
    }

    [Fact]
    public void A_loading_scene_marked_next_loads_scene_2_whatever_is_stored()
    {
        Host.Engine.Preferences.SetInt("LevelToLoad", 21);
        LoadThrough(l => l.isNext = true);
        Assert.Equal(2, Host.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void A_target_that_is_the_loading_scene_itself_leads_to_the_menu_instead_of_loading_for_ever()
    {
        // The index is looked up by name, so the test survives a reordered scene list.
        Host.Engine.Preferences.SetInt("LevelToLoad", Host.Engine.Content.Scenes.ByName("LoadingLevel")!.Index);
        LoadThrough();
        Assert.Equal("Menu", Host.Engine.Scenes.ActiveSceneName);
        Assert.Contains(Host.Warnings, w => w.Contains("is the loading scene itself", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bar_moves_with_the_load_of_a_battle_ground_until_the_ground_replaces_the_loading_scene()
    {
        Host.Engine.Preferences.SetInt("LevelToLoad", 13);
        var engine = Host.Engine;
        engine.Scenes.LoadScene("LoadingLevel");
        engine.Scenes.FinishPendingLoads();
        var loading = engine.FindObjectOfType<Loading>()!;
        var label = loading.loadingLabel!;
        var fills = new List<float>();
        // The load operation is null until the loader has begun it, and the comparison with true
        // counts null as not finished.
        for (int frame = 0; frame < 500 && loading.async?.IsDone != true; frame++)
        {
            Host.Step();
            fills.Add(loading.loadingUI!.FillAmount);
        }
        Assert.True(loading.async!.IsDone);
        Assert.Equal("Exercise", engine.Scenes.ActiveSceneName);
        Assert.False(loading.IsAlive);
        // The load is spread over many frames, and the bar passes through the building of the ground, not only its reading.
        Assert.True(fills.Distinct().Count() >= 8, string.Join(" ", fills));
        // A value in the middle shows that the bar does not jump from its early part straight to
        // the end.
        Assert.Contains(fills, f => f is > 0.3f and < 0.9f);
        Assert.Equal(fills.OrderBy(f => f), fills);
        // Bar and label must agree on the last progress value, even though the loader is gone by
        // now.
        Assert.Equal($"Loading {Loading.Percent(fills[^1])}%", label.Value);
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// Cutting keeps 0.999 at 99, so 100 appears only when the load is complete, and 1.5 is capped
    /// at 100. The float 0.29 lies slightly below 0.29, so cutting its product at higher precision
    /// would give 28; the expected result is 29.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 50)]
    [InlineData(0.999f, 99)]
    [InlineData(0.29f, 29)]
    [InlineData(1f, 100)]
    [InlineData(1.5f, 100)]
    public void The_percentage_is_cut_toward_zero(float progress, int percent) => Assert.Equal(percent, Loading.Percent(progress));
}
