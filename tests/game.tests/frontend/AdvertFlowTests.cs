using System.Numerics;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>
/// The house advert in a whole run of the game as a player clicks through it: the menu, the tank
/// store, a battle played by the computer to its result and back to the menu.
/// </summary>
public class AdvertFlowTests : IDisposable
{
    private const float Frame = 0.02f;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "adverts-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink log = new();
    private readonly Pointer pointer = new();
    private Engine engine = null!;

    public void Dispose()
    {
        engine?.Dispose();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>A mouse the test moves and presses by hand.</summary>
    private sealed class Pointer : IInputDevice
    {
        public Vector2 At = new(-100f, -100f);
        public bool Held;

        public void Poll(InputSnapshot state)
        {
            state.Reset();
            state.MousePosition = At;
            state.MousePresent = true;
            state.Keys[KeyCode.Mouse0] = Held;
        }
    }

    private void Start(string? adverts, string? storedChoice)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        if (storedChoice != null) new Preferences(Path.Combine(data, "preferences.json"), new Log()).SetString(GameBootstrap.AdvertPreference, storedChoice);
        engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(data, 1, false, adverts, Headless: true, LogToConsole: false, Capture: log));
        GameBootstrap.Autoplay(engine);
        engine.Input.Device = pointer;
        Assert.True(GameBootstrap.QueueScene(engine, "Menu"));
        engine.Scenes.FinishPendingLoads();
    }

    private void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) engine.RunFrame(Frame);
    }

    private bool RunUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            if (done()) return true;
            engine.RunFrame(Frame);
        }
        return done();
    }

    private void Click(string path)
    {
        Assert.True(engine.Interface.TryGetScreenPoint(path, out var at), $"there is no '{path}' on screen");
        pointer.At = at;
        pointer.Held = true;
        engine.RunFrame(Frame);
        pointer.Held = false;
        engine.RunFrame(Frame);
    }

    private int Shown => log.At(LogLevel.Information).Count(l => l.StartsWith("Advert shown", StringComparison.Ordinal));

    private bool CardOnScreen => engine.Interface.TryGetScreenPoint("/Advert_Card/Card/Close", out _);

    /// <summary>The card is up, the game stands still under it for a second, and its button closes it.</summary>
    private void Card_Holds_The_Game_Until_Closed(string where)
    {
        Assert.True(CardOnScreen, $"the card is on screen {where}");
        float before = engine.Time.Time;
        Run(1f);
        Assert.Equal(before, engine.Time.Time);
        Click("/Advert_Card/Card/Close");
        Assert.False(CardOnScreen);
        Run(0.1f);
        Assert.True(engine.Time.Time > before, $"the game goes on once the card {where} is closed");
    }

    [Theory]
    [InlineData("offline", null, true)]
    [InlineData(null, null, true)]
    [InlineData("none", null, false)]
    [InlineData(null, "none", false)]
    public void The_card_appears_at_the_store_and_the_result_and_never_with_adverts_off(string? option, string? stored, bool cards)
    {
        Start(option, stored);
        Assert.Equal(cards, engine.Find(StartAdsTimer.ObjectName) != null);
        // The timer started with the game asks for an advert 2 s in; the card is ready 1.5 s later.
        Run(4f);
        Assert.Equal(0, Shown);
        Click("/Menu_Canvas/Main_Panel/Store");
        Assert.Equal(cards ? 1 : 0, Shown);
        if (cards) Card_Holds_The_Game_Until_Closed("over the store");
        else Assert.False(CardOnScreen);

        Click("/Menu_Canvas/Store_Panel/Back");
        Click("/Menu_Canvas/Main_Panel/Play");
        Click("/Menu_Canvas/Level_Panel/Page_1/Level_1");
        Assert.True(RunUntil(() => engine.Scenes.ActiveSceneName == "Outpost_01_Battle", 5f));
        var ui = engine.FindObjectOfType<GAmeUIScript>()!;
        Assert.True(RunUntil(() => ui.Ended, 120f), "the computer plays the level to its result");
        Assert.Equal(cards ? 2 : 0, Shown);
        if (cards) Card_Holds_The_Game_Until_Closed("over the result");
        else Assert.False(CardOnScreen);

        var canvas = engine.Find("/Battle_Result/Victory_Canvas")!.ActiveInHierarchy ? "Victory_Canvas" : "Defeat_Canvas";
        Click($"/Battle_Result/{canvas}/Panel/Menu");
        Assert.True(RunUntil(() => engine.Scenes.ActiveSceneName == "Menu", 5f));
        // Back at the menu the way home asked for the next one, and the store shows it.
        Run(2f);
        Click("/Menu_Canvas/Main_Panel/Store");
        Assert.Equal(cards ? 3 : 0, Shown);
        Assert.Equal(cards, CardOnScreen);
    }
}
