using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.App;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Scenarios;

/// <summary>
/// A shipped scene played as a person plays it: loaded as the window loads it, with the keyboard and
/// the mouse of an input script as the only device and a frame rate of the test's choosing. The
/// player's look settings and input type are put back afterwards.
/// </summary>
public sealed class PersonPlay : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tankbattle-person-" + Guid.NewGuid().ToString("N"));
    private readonly int storedInputType = General_Settings_CS.Input_Type;
    private readonly float storedLook = General_Settings_CS.Mouse_Look_Speed;
    private readonly bool storedInvert = General_Settings_CS.Camera_Invert_Flag;
    private ScriptedInputDevice? device;
    private float clock;

    /// <param name="preferences">Stored before the game starts, as a player's earlier settings would be.</param>
    public PersonPlay(string scene, float frameTime = 0.02f, ulong seed = 1, IReadOnlyDictionary<string, int>? preferences = null)
    {
        FrameTime = frameTime;
        Engine = GameBootstrap.CreateEngine(new GameBootstrap.Settings(dataDirectory, seed, false, "none", Headless: true, LogToConsole: false));
        Engine.Log.AddSink(Log);
        if (preferences != null)
        {
            foreach (var (key, value) in preferences) Engine.Preferences.SetInt(key, value);
            PlayerSettings.Apply(Engine);
        }
        Play("[]");
        Assert.True(GameBootstrap.QueueScene(Engine, scene));
        Frame();
        Frame();
    }

    public float FrameTime { get; }

    public Engine Engine { get; }

    public CaptureLogSink Log { get; } = new();

    public GameJournal Journal => GameJournal.Of(Engine);

    /// <summary>The view the player sees.</summary>
    public Camera View => Engine.Rendering.MainCamera ?? throw new InvalidOperationException("no main camera");

    /// <summary>The view's heading about world up, degrees clockwise from +z.</summary>
    public float View_Yaw
    {
        get
        {
            var f = View.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * Maths.Rad2Deg;
        }
    }

    /// <summary>The view's angle above the horizon, degrees.</summary>
    public float View_Pitch
    {
        get
        {
            var f = View.Transform.Forward;
            return MathF.Atan2(f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z)) * Maths.Rad2Deg;
        }
    }

    /// <summary>Plays an input script from now on: its times count from this moment.</summary>
    public void Play(string scriptJson)
    {
        device = GameBootstrap.ScriptDevice(Engine, InputScript.Parse(scriptJson));
        Engine.Input.Device = device;
        clock = 0f;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until a condition holds or the seconds are spent; whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    private void Frame()
    {
        device?.Advance(clock);
        Engine.RunFrame(FrameTime);
        clock += FrameTime;
    }

    /// <summary>The shots fired by the player's tank so far.</summary>
    public int Player_Shots() => Count(JournalKind.Fired, e => e.Tank == Player);

    /// <summary>Journal records of a kind that pass a test.</summary>
    public int Count(JournalKind kind, Func<JournalEntry, bool> test)
    {
        int n = 0;
        for (int i = 0; i < Journal.Count; i++)
        {
            var e = Journal[i];
            if (e.Kind == kind && test(e)) n++;
        }
        return n;
    }

    public GameObject Player => Engine.Find("Player_Tank") ?? throw new InvalidOperationException("no Player_Tank");

    public static float Angle_Between(float a, float b) => MathF.Abs(Maths.DeltaAngle(a, b));

    public void Dispose()
    {
        Engine.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
        General_Settings_CS.Mouse_Look_Speed = storedLook;
        General_Settings_CS.Camera_Invert_Flag = storedInvert;
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }
}

/// <summary>Writes input scripts as a person's hands would make them.</summary>
public static class Hands
{
    /// <summary>A mouse moved by (dx, dy) pixels over a number of frames-worth of small steps, from time t.</summary>
    public static IEnumerable<string> Move(float t, float dx, float dy, int steps = 10, float every = 0.02f)
    {
        for (int i = 0; i < steps; i++)
            yield return FormattableString.Invariant($$$"""{"t": {{{t + i * every}}}, "mouse": {"dx": {{{dx / steps}}}, "dy": {{{dy / steps}}}}}""");
    }

    /// <summary>A key (or button) pressed at t and let go after the given seconds.</summary>
    public static IEnumerable<string> Tap(float t, string key, float hold = 0.005f)
    {
        yield return FormattableString.Invariant($$"""{"t": {{t}}, "down": "{{key}}"}""");
        yield return FormattableString.Invariant($$"""{"t": {{t + hold}}, "up": "{{key}}"}""");
    }

    public static string Script(params IEnumerable<string>[] parts) => "[" + string.Join(",\n", parts.SelectMany(p => p)) + "]";
}
