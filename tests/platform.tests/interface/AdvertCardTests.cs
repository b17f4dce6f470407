/*
 * Tests the offline advert card as the player meets it: lying over the game, taking its input and
 * halting its time. The constructor puts a game button mid-screen and takes the provider through
 * Initialize, Load, a wait and Show, in that order, so every test starts with a card showing. Two
 * small components record in Update what game code gets to see while the card is up and after it
 * closes.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests.Interface;

/// <summary>Reads the Escape key as the game's own components would, after the interface had its turn.</summary>
public class EscapeReader : Component
{
    public int Seen;

    protected internal override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Seen++;
    }
}

/// <summary>What the game sees each frame: scaled time and a held key.</summary>
public class GameWatcher : Component
{
    public float Scaled;
    public int KeyFrames;

    protected internal override void Update()
    {
        Scaled += Time.DeltaTime;
        // Key and axis are both read, so blocking only one of the two would still be noticed.
        if (Input.GetKey('w') || Input.GetAxisRaw("Vertical") != 0f) KeyFrames++;
    }
}

public class AdvertCardTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly OfflineAdvertProvider adverts;
    private readonly Button gameButton;
    private int gameClicks;

    public AdvertCardTests()
    {
        adverts = (OfflineAdvertProvider)ui.Engine.Adverts;
        var canvas = ui.Canvas();
        // Centred on the screen, so a click at (640, 360) hits this button whenever nothing covers
        // it.
        gameButton = ui.Image("Play", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 200f)).GameObject.AddComponent<Button>();
        gameButton.Clicked += () => gameClicks++;
        adverts.Initialize();
        adverts.Load();
        // Loading takes LoadSeconds of running time; the extra tenth makes sure it has ended
        // before Show.
        ui.Host.Run(OfflineAdvertProvider.LoadSeconds + 0.1f);
        adverts.Show();
        ui.Host.Step();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void The_card_covers_the_game_until_its_button_closes_it()
    {
        Assert.True(adverts.IsShowing);
        Assert.Equal(adverts.CurrentTip, ui.Engine.Interface.Find<Text>("/Advert_Card/Card/Tip")!.Value);
        Assert.Null(ui.Engine.Interface.Painter);
        ui.Click(new Vector2(640f, 360f));
        Assert.Equal(0, gameClicks);
        Assert.True(adverts.IsShowing);

        ui.Click(ui.Centre("/Advert_Card/Card/Close"));
        Assert.False(adverts.IsShowing);
        // The same click as before now counts, which shows that the card was what stopped the
        // first one.
        ui.Click(new Vector2(640f, 360f));
        Assert.Equal(1, gameClicks);
        Assert.False(ui.Engine.Interface.TryGetScreenPoint("/Advert_Card/Card/Close", out _));
    }

    [Fact]
    public void Escape_closes_the_card_and_is_used_up_and_the_card_survives_a_scene_load()
    {
        var reader = ui.Engine.CreateObject("Reader").AddComponent<EscapeReader>();
        ui.Fingers.Keys.Add(KeyCode.Escape);
        ui.Host.Step();
        Assert.False(adverts.IsShowing);
        Assert.Equal(0, reader.Seen);
        // Escape must be let go for a frame, or the next press would not count as a new key down.
        ui.Fingers.Keys.Clear();
        ui.Host.Step();
        // Without a card on screen, Escape reaches the game as usual.
        ui.Fingers.Keys.Add(KeyCode.Escape);
        ui.Host.Step();
        Assert.Equal(1, reader.Seen);

        Directory.CreateDirectory(ui.Host.DataDirectory);
        var scene = Path.Combine(ui.Host.DataDirectory, "next.json");
        File.WriteAllText(scene, """{ "objects": [ { "name": "Next" } ] }""");
        ui.Engine.Scenes.LoadSceneFile(scene);
        ui.Host.Step();
        // The scene takes its name from the file name, next.json.
        Assert.Equal("next", ui.Engine.ActiveScene.Name);
        // Showing a card again after the scene change proves that its interface still works.
        adverts.Load();
        ui.Host.Run(OfflineAdvertProvider.LoadSeconds + 0.1f);
        adverts.Show();
        ui.Host.Step();
        Assert.True(ui.Engine.Interface.TryGetScreenPoint("/Advert_Card/Card/Close", out _));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    // The game paused while the card showed (the pause runs the advert checkpoint): it stays paused.
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    public void The_game_stands_still_under_the_card_and_goes_on_as_it_was_left(float scaleBefore, float scaleSetMeanwhile)
    {
        ui.Engine.Time.TimeScale = scaleBefore;
        var watcher = ui.Engine.CreateObject("Watcher").AddComponent<GameWatcher>();
        // The axis hangs on the same key, so holding 'w' drives both reads in GameWatcher.
        ui.Engine.Input.SetAxes(new[] { new InputAxis { Name = "Vertical", Kind = InputAxisKind.Keys, Positive = 'w' } });
        ui.Fingers.Keys.Add('w');
        long steps = ui.Engine.PhysicsSteps;
        ui.Host.Step(50);
        // A scale set under the card must not start the game; it takes effect once the card
        // closes.
        ui.Engine.Time.TimeScale = scaleSetMeanwhile;
        ui.Host.Step(50);
        // A hundred frames passed without scaled time, key reads or physics steps.
        Assert.Equal((0f, 0, steps), (watcher.Scaled, watcher.KeyFrames, ui.Engine.PhysicsSteps));

        ui.Click(ui.Centre("/Advert_Card/Card/Close"));
        Assert.False(adverts.IsShowing);
        ui.Host.Step(10);
        Assert.Equal(scaleSetMeanwhile, ui.Engine.Time.TimeScale);
        // Ten frames at scale 0.5 add 10 * 0.02 * 0.5 = 0.1 seconds; at scale 0 they add nothing.
        Assert.Equal(10 * 0.02f * scaleSetMeanwhile, watcher.Scaled, 4);
        // Keys return even at scale 0, because input is read per frame and not per scaled second.
        Assert.True(watcher.KeyFrames >= 10);
    }
}
