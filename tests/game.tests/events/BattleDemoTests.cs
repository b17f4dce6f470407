/*
 * Boots a headless engine through GameBootstrap, plays the Battle_Demo scene with simulated keys,
 * and deals damage straight to hulls instead of shooting. The constructor queues the scene and
 * runs two frames, so tests can look objects up by name at once. Run advances a fixed time and
 * Run_Until stops as soon as a condition holds; outcomes are read from the canvases, the journal
 * and the captured log. The tests depend on the scene's object names and event timing.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Events;

/// <summary>The scripted demonstration battle played out to its victory and to its defeat.</summary>
public class BattleDemoTests : IDisposable
{
    /// <summary>
    /// A fresh name per test keeps runs from sharing saved data; Dispose deletes the directory.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tankbattle-demo-" + Guid.NewGuid().ToString("N"));
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly Engine engine;
    private readonly CaptureLogSink log = new();
    private readonly HeldDevice keys = new();

    public BattleDemoTests()
    {
        engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(dataDirectory, 1, false, "none", Headless: true, LogToConsole: false));
        engine.Log.AddSink(log);
        engine.Input.Device = keys;
        Assert.True(GameBootstrap.QueueScene(engine, "Battle_Demo"));
        // Queueing only requests the scene; these two frames let it load and start.
        Run(0.04f);
    }

    public void Dispose()
    {
        // The engine is shut down before its data directory is deleted, as it may still hold files
        // there.
        engine.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    private void Run(float seconds)
    {
        // Rounds because a float quotient can land just under a whole number, and truncating would
        // lose a frame: 0.04 s gives 2 frames and 1.1 s gives 55.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++) engine.RunFrame(0.02f);
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a condition already
    /// true costs no frame and a change in the final frame still counts.
    /// </summary>
    private bool Run_Until(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < (int)(seconds / 0.02f); i++)
        {
            if (condition()) return true;
            engine.RunFrame(0.02f);
        }
        return condition();
    }

    private Canvas Canvas(string name) => engine.Find(name)!.GetComponent<Canvas>()!;

    /// <summary>
    /// Null both when the wave's event object is gone and when it has no tank yet, so it can be
    /// polled safely from the start.
    /// </summary>
    private Transform? Wave_Tank(string wave) => engine.Find(wave) is { } e && e.Transform.ChildCount > 0 ? e.Transform.GetChild(0) : null;

    /// <summary>Direct damage to a tank's hull, as a killing shot would deal.</summary>
    private static void Kill(Transform tank) => tank.GameObject.GetComponentInChildren<Damage_Control_Center_CS>()!.Receive_Damage(float.PositiveInfinity, 0, 0);

    private int Count(JournalKind kind) => GameJournal.Of(engine).CountOf(kind);

    /// <summary>When the journal first recorded a kind for an event object.</summary>
    private float Time_Of(JournalKind kind, string eventName)
    {
        var journal = GameJournal.Of(engine);
        for (int i = 0; i < journal.Count; i++)
        {
            if (journal[i].Kind == kind && journal[i].Other?.Name == eventName) return journal[i].Time;
        }
        // NaN makes a comparison such as >= 1 false, so an event that was never recorded fails the
        // assertion instead of passing it.
        return float.NaN;
    }

    /// <summary>
    /// Keeps journal order and repeats, so an event that starts twice shows up twice in the
    /// comparison.
    /// </summary>
    private List<string> Started()
    {
        var journal = GameJournal.Of(engine);
        var names = new List<string>();
        for (int i = 0; i < journal.Count; i++)
        {
            if (journal[i].Kind == JournalKind.Event_Started) names.Add(journal[i].Other!.Name);
        }
        return names;
    }

    [Fact]
    public void Destroying_every_hostile_ends_in_the_victory_canvas_with_pausing_over_and_the_cursor_free()
    {
        Assert.False(Canvas("Victory_Canvas").Enabled);
        Assert.False(Canvas("Defeat_Canvas").Enabled);

        // The player drives onto the bridge: a message and the call for artillery.
        for (int i = 0; i < 4; i++)
        {
            // Four separate presses of two frames each, with two frames between them. No key is
            // held afterwards, and the tank drives on to the bridge by itself.
            keys.Keys.Add(General_Settings_CS.Drive_Up_Key);
            Run(0.04f);
            keys.Keys.Clear();
            Run(0.04f);
        }
        Assert.True(Run_Until(() => Count(JournalKind.Message) >= 2, 30f));
        Assert.Null(engine.Find("Bridge_Message"));

        // The wave: the second tank waits, in one-second steps, while the first stands on the spawn point.
        Assert.True(Run_Until(() => Wave_Tank("Wave_2") != null, 20f));
        // A blocked point is tested again only after a second, so a gap of at least 1 s shows that
        // the first tank really held up the second.
        Assert.True(Time_Of(JournalKind.Spawned, "Wave_2") - Time_Of(JournalKind.Event_Started, "Wave_2") >= 1f);
        var waveAI = Wave_Tank("Wave_2")!.GameObject.GetComponent<AI_Settings_CS>()!;
        Assert.True(waveAI.No_Attack);

        // One of the wave down: the others change their AI settings and attack.
        Kill(Wave_Tank("Wave_1")!);
        Run(0.1f);
        Assert.Null(engine.Find("Wave_Broken"));
        Assert.False(waveAI.No_Attack);

        Kill(engine.Find("Hostile_Guard")!.Transform);
        // Wave_1 and the guard are down but Wave_2 still lives, so a whole second must pass
        // without a victory.
        Run(1f);
        Assert.False(Canvas("Victory_Canvas").Enabled);
        Kill(Wave_Tank("Wave_2")!);
        Assert.True(Run_Until(() => Canvas("Victory_Canvas").Enabled, 2f));

        Assert.False(Canvas("Defeat_Canvas").Enabled);
        // The defeat event was removed without running, which is also why the list of started
        // events below lacks it.
        Assert.Null(engine.Find("Defeat"));
        Assert.False(Game_Controller_CS.Instance!.Allow_Pause);
        Assert.Equal((CursorLockMode.None, true), (engine.Input.CursorLock, engine.Input.CursorVisible));
        Assert.Equal(2, Count(JournalKind.Spawned));
        Assert.Equal(1, Count(JournalKind.Result));
        Assert.True(Count(JournalKind.Artillery) >= 1);
        // Sorted by name, so the order of starting is not checked, only that each of these events
        // started exactly once.
        Assert.Equal(["Bridge_Artillery", "Bridge_Message", "Victory", "Wave_1", "Wave_2", "Wave_Broken", "Welcome"], Started().Order());
        Assert.DoesNotContain(log.At(LogLevel.Error), _ => true);
    }

    [Fact]
    public void Losing_the_players_tank_with_no_respawns_left_ends_in_the_defeat_canvas()
    {
        Run(1f);
        Kill(engine.Find("Player_Tank")!.Transform);
        Assert.True(Run_Until(() => Canvas("Defeat_Canvas").Enabled, 2f));
        Assert.False(Canvas("Victory_Canvas").Enabled);
        Assert.Null(engine.Find("Victory"));
        Assert.False(Game_Controller_CS.Instance!.Allow_Pause);
        Assert.Equal(1, Count(JournalKind.Result));
        Assert.DoesNotContain(log.At(LogLevel.Error), _ => true);
    }

    [Fact]
    public void The_screen_fades_in_from_black_with_the_sound_and_a_fade_out_leaves_the_next_scene_its_sound()
    {
        var fade = engine.Find("Fade_Canvas")!.GetComponent<Image>()!;
        // The constructor has already run two frames, about 0.04 s of a one-second fade, so the
        // alpha is a little below 1.
        Assert.InRange(fade.Color.A, 0.9f, 1f);
        Run(1.1f);
        Assert.Equal((0f, 1f), (fade.Color.A, engine.Audio.MasterGain));
        Fade_Control_CS.Instance!.StartCoroutine("Fade_Out");
        Run(1.1f);
        Assert.Equal((1f, 0f), (fade.Color.A, engine.Audio.MasterGain));
        // Starts from a gain of 0, so the 1 read afterwards can only come from the scene change.
        Assert.True(GameBootstrap.QueueScene(engine, "Range"));
        Run(0.1f);
        Assert.Equal(1f, engine.Audio.MasterGain);
    }
}
