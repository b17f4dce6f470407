using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

public class SceneManagerTests : IDisposable
{
    private readonly ContentFolder folder = new(new Dictionary<string, string>
    {
        ["scenes.json"] = """{ "scenes": [ { "index": 0, "name": "Menu", "file": "scenes/menu.json" }, { "index": 1, "name": "Battle", "file": "scenes/battle.json" } ] }""",
        ["scenes/menu.json"] = """{ "objects": [ { "name": "MenuRoot" } ] }""",
        ["scenes/battle.json"] = """{ "objects": [ { "name": "A" }, { "name": "B" }, { "name": "C" }, { "name": "D" }, { "name": "E" }, { "name": "F" }, { "name": "G" }, { "name": "H" }, { "name": "I" }, { "name": "J" } ] }""",
    });

    private readonly HeadlessHost host;
    private readonly List<string> loaded = new();

    public SceneManagerTests()
    {
        host = new HeadlessHost(folder.Root);
        host.Engine.Scenes.SceneLoaded += s => loaded.Add($"{s.Name}:{s.Index}");
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private SceneManager Scenes => host.Engine.Scenes;

    [Fact]
    public void Scenes_load_by_name_and_index_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        Scenes.LoadScene("Menu");
        Scenes.FinishPendingLoads();
        Assert.Equal(("Menu", 0), (Scenes.ActiveSceneName, Scenes.ActiveSceneIndex));
        var kept = host.Engine.CreateObject("Kept");
        host.Engine.DontDestroyOnLoad(kept);
        var menuRoot = host.Engine.Find("MenuRoot")!;

        Scenes.LoadScene(1);
        Assert.Equal("Menu", Scenes.ActiveSceneName);
        host.Step();
        Assert.Equal(("Battle", 1), (Scenes.ActiveSceneName, Scenes.ActiveSceneIndex));
        Assert.True(menuRoot == null);
        Assert.True(kept.IsAlive);
        Assert.NotNull(host.Engine.Find("Kept"));
        Assert.Equal(new[] { "Menu:0", "Battle:1" }, loaded);
    }

    [Fact]
    public void A_scene_that_is_not_in_the_list_logs_an_error_and_the_current_scene_stays()
    {
        Scenes.LoadScene("Menu");
        Scenes.FinishPendingLoads();
        Scenes.LoadScene(13);
        Scenes.LoadScene("Nowhere");
        Assert.Null(Scenes.LoadSceneAsync(99));
        host.Step();
        Assert.Equal("Menu", Scenes.ActiveSceneName);
        Assert.Equal(3, host.Errors.Count());
        Assert.Contains(host.Errors, e => e.Contains("13"));
    }

    [Fact]
    public void An_async_load_reports_growing_progress_and_activates_once_done()
    {
        Scenes.LoadScene("Menu");
        Scenes.FinishPendingLoads();
        var op = Scenes.LoadSceneAsync("Battle")!;
        var seen = new List<float>();
        for (int i = 0; i < 20 && !op.IsDone; i++)
        {
            host.Step();
            seen.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(seen.Count >= 3, $"loaded in {seen.Count} frames");
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.True(seen[0] is > 0f and < 1f);
        Assert.Equal("Battle", Scenes.ActiveSceneName);
        Assert.Equal(10, host.Engine.ActiveScene.Roots.Count);
    }
}
