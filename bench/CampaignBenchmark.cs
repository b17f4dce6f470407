using System.Diagnostics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>
/// The battle levels in the scene list (indices 1 to 12), headless: for each, the time from asking
/// for the scene to its first frame (navigation baked), and how many times faster than real time it
/// runs, against the budgets (1.5 s and 20). Given a number of seeds, it then lets the computer play
/// every level (autoplay, with the full brain or as a novice) with each seed and prints the difficulty
/// table: wins, mean time to the result, enemy tanks faced and how often they came back.
/// </summary>
public sealed class CampaignBenchmark(int seeds = 0, int firstLevel = CampaignBenchmark.FirstLevel, int lastLevel = CampaignBenchmark.LastLevel,
    AI_Profile profile = AI_Profile.Full) : IBenchmark
{
    public const int FirstLevel = 1;
    public const int LastLevel = 12;
    private const float Frame = 0.02f;
    private const int WarmUpFrames = 250;
    private const int MeasuredFrames = 1000;
    private const double LoadBudget = 1.5;
    private const double SpeedBudget = 20;

    /// <summary>A battle that has not ended by then counts as not won, its time as this.</summary>
    public const float MaxBattleSeconds = 360f;

    public string Name => "Campaign";

    public void Run(TextWriter output)
    {
        int storedInputType = General_Settings_CS.Input_Type;
        try
        {
            var levels = Levels();
            if (levels.Count == 0)
            {
                output.WriteLine($"no battle level from {firstLevel} to {lastLevel} is in the scene list");
                return;
            }
            // A first, unreported load compiles the code, so the figures show the work of a load alone.
            Load(levels[0].Index, 1).Dispose();
            WarmUp.Once();
            foreach (var level in levels) Measure(level, output);
            if (seeds <= 0) return;
            string who = profile == AI_Profile.Novice ? "as a novice" : "with the full brain";
            output.WriteLine($"difficulty, autoplay {who} over {seeds} seeds (at most {MaxBattleSeconds:F0} s each):");
            output.WriteLine("level  scene                    wins  mean time to result  enemies faced  enemy respawns");
            foreach (var level in levels)
            {
                var outcomes = new List<BattleOutcome>();
                for (ulong seed = 1; seed <= (ulong)seeds; seed++) outcomes.Add(Play(level.Index, seed, profile));
                output.WriteLine($"{level.Index,5}  {level.Name,-23}  {outcomes.Count(o => o.Won),2}/{seeds,-2}  " +
                                 $"{outcomes.Average(o => o.Seconds),17:F0} s  {outcomes.Average(o => o.EnemiesFaced),13:F1}  {outcomes.Average(o => o.EnemyRespawns),14:F1}" +
                                 (outcomes.Any(o => o.Errors > 0) ? $"  ({outcomes.Sum(o => o.Errors)} error lines)" : ""));
            }
        }
        finally
        {
            General_Settings_CS.Input_Type = storedInputType;
        }
    }

    private List<SceneEntry> Levels()
    {
        using var host = new HeadlessHost();
        return host.Engine.Content.Scenes.Entries.Where(e => e.Index >= firstLevel && e.Index <= lastLevel).OrderBy(e => e.Index).ToList();
    }

    private static void Measure(SceneEntry level, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        using var host = Load(level.Index, 1);
        double load = clock.Elapsed.TotalSeconds;
        host.Step(WarmUpFrames, Frame);
        clock.Restart();
        host.Step(MeasuredFrames, Frame);
        double factor = MeasuredFrames * Frame / clock.Elapsed.TotalSeconds;
        output.WriteLine($"{level.Index,2} {level.Name}: load {load:F2} s (budget {LoadBudget}, {Verdict(load <= LoadBudget)}), " +
                         $"{factor:F1} times real time (budget {SpeedBudget:F0}, {Verdict(factor >= SpeedBudget)}), " +
                         $"{Tanks(host.Engine)} tanks at the end of {(WarmUpFrames + MeasuredFrames) * Frame:F0} s");
    }

    private static string Verdict(bool met) => met ? "met" : "MISSED";

    private static int Tanks(Engine engine) => engine.FindObjectsOfType<ID_Settings_CS>().Count(id => !id.GameObject.CompareTag("Finish"));

    /// <summary>A level loaded headless up to and through its first frame.</summary>
    private static HeadlessHost Load(int index, ulong seed, AI_Profile? autoplay = null)
    {
        var host = GameHost.Create(seed, backToBack: true);
        var engine = host.Engine;
        engine.Content.LoadInputSettings();
        if (autoplay is { } profile) engine.Scenes.SceneLoaded += _ => AI_Autoplay.Hand_Over(engine, profile);
        engine.Scenes.LoadScene(index);
        engine.Scenes.FinishPendingLoads();
        engine.RunFrame(Frame);
        return host;
    }

    /// <summary>One battle of a level played by the computer to its result, or to the time limit.</summary>
    public static BattleOutcome Play(int index, ulong seed, AI_Profile profile = AI_Profile.Full)
    {
        using var host = Load(index, seed, profile);
        var engine = host.Engine;
        // Tanks are told apart by their top objects: many enemies share the identity number 0.
        var hostile = new HashSet<GameObject>();
        foreach (var id in engine.FindObjectsOfType<ID_Settings_CS>())
        {
            if (id.Relationship == 1) hostile.Add(id.GameObject);
        }
        int respawns = 0;
        var journal = GameJournal.Of(engine);
        long read = 0;
        string? canvas = null;
        float at = MaxBattleSeconds;
        while (canvas == null && engine.Time.Time < MaxBattleSeconds)
        {
            engine.RunFrame(Frame);
            // Read what the frame added: a spawned enemy is one more faced, a respawned one comes back.
            for (; read < journal.Total; read++)
            {
                ref readonly var e = ref journal[(int)(read - (journal.Total - journal.Count))];
                if (e.Kind == JournalKind.Spawned && e.Number == 1 && e.Tank != null) hostile.Add(e.Tank);
                else if (e.Kind == JournalKind.Respawned && e.Tank != null && hostile.Contains(e.Tank)) respawns++;
                else if (e.Kind == JournalKind.Result && canvas == null)
                {
                    canvas = e.Other?.Name;
                    at = e.Time;
                }
            }
        }
        return new BattleOutcome(canvas == "Victory_Canvas", at, hostile.Count, respawns, host.Errors.Count());
    }
}

/// <summary>How one played battle ended: won or not, when, how many enemy tanks took part and how often they respawned, and the error lines logged.</summary>
public readonly record struct BattleOutcome(bool Won, float Seconds, int EnemiesFaced, int EnemyRespawns, int Errors);
