using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Scenarios;

/// <summary>
/// A game engine as `simulate --autoplay` makes it: the player's tank of every loaded scene handed to
/// the computer, the log captured, preferences in a throwaway folder.
/// </summary>
public sealed class BattleLevelRun : IDisposable
{
    public const float FrameTime = 0.02f;

    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tankbattle-level-" + Guid.NewGuid().ToString("N"));
    private readonly int storedInputType = General_Settings_CS.Input_Type;

    /// <param name="autoplay">False leaves handing over to the test (the menu's stand has tanks too).</param>
    public BattleLevelRun(bool autoplay = true)
    {
        Engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(dataDirectory, 1, false, "none", Headless: true, LogToConsole: false));
        Engine.Log.AddSink(Log);
        if (autoplay) GameBootstrap.Autoplay(Engine);
    }

    public Engine Engine { get; }

    public CaptureLogSink Log { get; } = new();

    public GameJournal Journal => GameJournal.Of(Engine);

    /// <summary>Runs frames until a condition holds or the scaled seconds are spent; whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < (int)(seconds / FrameTime); i++)
        {
            if (condition()) return true;
            Engine.RunFrame(FrameTime);
        }
        return condition();
    }

    /// <summary>The canvas of the last result the journal recorded, or null.</summary>
    public string? LastResult()
    {
        for (int i = Journal.Count - 1; i >= 0; i--)
        {
            if (Journal[i].Kind == JournalKind.Result) return Journal[i].Other?.Name;
        }
        return null;
    }

    public int Count(JournalKind kind) => Journal.CountOf(kind);

    /// <summary>Tanks whose hull has a position or rotation that is no number.</summary>
    public IEnumerable<string> Broken_Poses() =>
        Engine.FindObjectsOfType<Drive_Control_CS>()
            .Where(d => !float.IsFinite(d.Transform.Position.Length()) || !float.IsFinite(d.Transform.Rotation.Length()))
            .Select(d => d.GameObject.Name);

    /// <summary>
    /// Before a level's first frame: its spawn events give the enemies they spawn a factor more attack
    /// and the friends they spawn that much less, so a lost battle is not won by a friend.
    /// </summary>
    public static void Scale_Spawned_Attack(Engine engine, float factor)
    {
        foreach (var e in engine.FindObjectsOfType<Event_Controller_CS>().Where(e => e.Event_Type == 0))
            e.Attack_Multiplier *= e.Relationship == 1 ? factor : 1f / factor;
    }

    public void Dispose()
    {
        Engine.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }
}
