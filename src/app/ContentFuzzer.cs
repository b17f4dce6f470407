using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tankbattle.App;

/// <summary>What became of one damaged copy of the content.</summary>
public enum MutantOutcome
{
    /// <summary>The checker rejected it and the simulation held.</summary>
    Rejected,

    /// <summary>The checker accepted it and the simulation ran without an error line.</summary>
    Accepted,

    /// <summary>A process died of an unhandled exception or a signal.</summary>
    Crashed,

    /// <summary>A process ran past the time limit and was killed.</summary>
    Hung,

    /// <summary>A stack trace reached the console.</summary>
    StackTrace,

    /// <summary>The checker accepted it, yet the simulation failed or logged an error.</summary>
    AcceptedButFailed,

    /// <summary>A process grew past the memory cap and was stopped.</summary>
    TooMuchMemory,
}

/// <param name="PeakBytes">The most memory either process of this mutant held at once (its resident high-water mark).</param>
public sealed record MutantResult(int Number, string File, MutationKind Kind, string What, MutantOutcome Outcome, string Detail, long PeakBytes = 0);

/// <summary>
/// Damages every shipped content file in every way <see cref="ContentMutator"/> knows, one fault per
/// copy of the content tree, and runs `check-content` and a one-second `simulate` on each copy as
/// separate processes, so a crash, a hang or a stack trace is seen exactly as a player would see it.
/// Each process runs under a memory cap: one that grows past it is stopped and counted a failure,
/// instead of taking the machine's memory.
/// </summary>
public sealed class ContentFuzzer
{
    private static readonly Regex StackLine = new(@"^\s+at \S.*\)|--- End of stack trace|Unhandled exception", RegexOptions.Multiline | RegexOptions.Compiled);

    public required string ContentRoot { get; init; }
    public int Mutants { get; init; } = 2000;
    public int Seed { get; init; } = 1;
    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>
    /// How long one process may work: processor time of its main thread where the system tells it
    /// (so a machine busy with other work does not turn a slow run into a hang), else wall time.
    /// </summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Wall time after which a process is stopped whatever its processor time: one that waits for ever works not at all.</summary>
    public TimeSpan WallTimeout { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The most resident memory one process may hold.</summary>
    public long MemoryCap { get; init; } = 500L * 1024 * 1024;

    public float SimulatedSeconds { get; init; } = 1f;

    /// <summary>Where failing mutants are kept for a closer look; none are kept without it.</summary>
    public string? KeepFailures { get; init; }

    /// <summary>The shipped files, in a fixed order: every JSON file of the content tree.</summary>
    public List<string> Files() => Directory.EnumerateFiles(ContentRoot, "*.json", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(ContentRoot, f).Replace('\\', '/'))
        .Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// The file and the kind of damage of mutant <paramref name="n"/>. Kinds take turns, so any run of
    /// as many mutants as there are kinds has every kind; each kind goes through the files in an order
    /// of its own, shuffled from the seed, so every kind meets every file once in each round of
    /// files × kinds mutants, and a short run still spreads each kind over files all through the tree.
    /// </summary>
    public static (int File, int Kind) Choose(int n, int files, int kinds, int seed)
    {
        int round = n / (files * kinds), inRound = n % (files * kinds);
        int kind = inRound % kinds;
        var order = Enumerable.Range(0, files).ToArray();
        new Random(unchecked(seed * 1_000_003 + round * 7_919 + kind * 104_729) & int.MaxValue).Shuffle(order);
        return (order[inRound / kinds], kind);
    }

    public List<MutantResult> Run(Action<MutantResult>? progress = null)
    {
        var files = Files();
        var kinds = Enum.GetValues<MutationKind>();
        var originals = files.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(ContentRoot, f)));
        var results = new ConcurrentBag<MutantResult>();
        var work = Path.Combine(Path.GetTempPath(), $"tankbattle-fuzz-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            Parallel.For(0, Mutants, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Jobs) }, n =>
            {
                var (fileIndex, kindIndex) = Choose(n, files.Count, kinds.Length, Seed);
                var file = files[fileIndex];
                var kind = kinds[kindIndex];
                var result = RunOne(n, file, kind, originals, Path.Combine(work, n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                results.Add(result);
                progress?.Invoke(result);
            });
        }
        finally
        {
            TryDelete(work);
        }
        return results.OrderBy(r => r.Number).ToList();
    }

    private MutantResult RunOne(int n, string file, MutationKind kind, Dictionary<string, byte[]> originals, string dir)
    {
        var mutator = new ContentMutator(file, originals[file], unchecked(Seed * 1_000_003 + n));
        var (bytes, what) = mutator.Mutate(kind);
        var root = Path.Combine(dir, "content");
        foreach (var (name, content) in originals.Concat(mutator.AddedFiles))
        {
            var path = Path.Combine(root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, name == file ? bytes : content);
        }
        var fonts = Path.Combine(ContentRoot, "fonts");
        if (Directory.Exists(fonts)) Directory.CreateSymbolicLink(Path.Combine(root, "fonts"), fonts);

        long peak = 0;
        MutantResult Result(MutantOutcome outcome, string detail) => new(n, file, kind, what, outcome, detail, peak);

        var check = RunSelf(dir, "check-content", root);
        peak = check.PeakBytes;
        var failure = Classify("check-content", check);
        if (failure != null) return Keep(Result(failure.Value.Outcome, failure.Value.Detail), dir);
        bool accepted = check.Exit == 0;

        var report = Path.Combine(dir, "report.json");
        var sim = RunSelf(dir, "simulate", "--scene", Path.Combine(root, SceneFor(file, originals)), "--seconds",
            SimulatedSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--report", report);
        peak = Math.Max(peak, sim.PeakBytes);
        failure = Classify("simulate", sim);
        if (failure != null) return Keep(Result(failure.Value.Outcome, failure.Value.Detail), dir);
        if (!accepted) return Cleaned(Result(MutantOutcome.Rejected, ""), dir);

        string? problem = sim.Exit != 0 ? $"simulate exited {sim.Exit}: {FirstLines(sim.Stderr)}"
            : sim.Stderr.Contains("[error]", StringComparison.Ordinal) ? $"simulate logged: {FirstLines(sim.Stderr)}"
            : ReportErrors(report);
        return problem == null ? Cleaned(Result(MutantOutcome.Accepted, ""), dir) : Keep(Result(MutantOutcome.AcceptedButFailed, problem), dir);
    }

    private static string? ReportErrors(string report)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            int errors = doc.RootElement.GetProperty("log").GetProperty("error").GetInt32();
            return errors == 0 ? null : $"the report counts {errors} error line(s)";
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return $"the report cannot be read: {e.Message}";
        }
    }

    /// <summary>The scene that uses a file: a scene is its own, a template or recipe the first scene naming it, anything else the first scene.</summary>
    private static string SceneFor(string file, Dictionary<string, byte[]> originals)
    {
        var scenes = originals.Keys.Where(k => k.StartsWith("scenes/", StringComparison.Ordinal)).ToList();
        if (file.StartsWith("scenes/", StringComparison.Ordinal)) return file;
        var stem = Path.GetFileNameWithoutExtension(file);
        string? Naming(string needle) => scenes.FirstOrDefault(s => System.Text.Encoding.UTF8.GetString(originals[s]).Contains(needle, StringComparison.Ordinal));
        if (file.StartsWith("recipes/", StringComparison.Ordinal)) return Naming(file) ?? scenes[0];
        if (file.StartsWith("templates/", StringComparison.Ordinal))
        {
            using var doc = JsonDocument.Parse(originals[file]);
            var name = doc.RootElement.TryGetProperty("name", out var nv) ? nv.GetString() : stem;
            return Naming($"\"{name}\"") ?? scenes[0];
        }
        return scenes.FirstOrDefault(s => s.Contains("exercise", StringComparison.Ordinal)) ?? scenes[0];
    }

    private (MutantOutcome Outcome, string Detail)? Classify(string what, ProcessRun run)
    {
        if (run.OverMemory) return (MutantOutcome.TooMuchMemory, $"{what} held more than {MemoryCap / (1024 * 1024)} MB and was stopped");
        if (run.TimedOut) return (MutantOutcome.Hung, $"{what} ran past the time limit ({Timeout.TotalSeconds:0} s of work)");
        if (run.Exit is not (0 or 1 or 2)) return (MutantOutcome.Crashed, $"{what} exited {run.Exit}: {FirstLines(run.Stderr)}");
        var output = run.Stdout + run.Stderr;
        if (StackLine.IsMatch(output)) return (MutantOutcome.StackTrace, $"{what}: {FirstLines(run.Stderr)}");
        return null;
    }

    private static string FirstLines(string text) => string.Join(" | ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(3)).Trim();

    private MutantResult Keep(MutantResult r, string dir)
    {
        if (KeepFailures != null)
        {
            var to = Path.Combine(KeepFailures, $"{r.Number:0000}-{r.Kind}");
            TryDelete(to);
            Directory.CreateDirectory(KeepFailures);
            Directory.Move(dir, to);
            File.WriteAllText(Path.Combine(to, "what.txt"), $"{r.File}: {r.What}\n{r.Outcome}: {r.Detail}\n");
        }
        else
        {
            TryDelete(dir);
        }
        return r;
    }

    private static MutantResult Cleaned(MutantResult r, string dir)
    {
        TryDelete(dir);
        return r;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover folder in the temporary directory is harmless.
        }
    }

    private sealed record ProcessRun(int Exit, bool TimedOut, bool OverMemory, long PeakBytes, string Stdout, string Stderr);

    /// <summary>Runs this same program with other arguments: the apphost when that is what runs, else the host and the assembly.</summary>
    private ProcessRun RunSelf(string workingDirectory, params string[] args)
    {
        var processPath = Environment.ProcessPath ?? "dotnet";
        var isAppHost = Path.GetFileNameWithoutExtension(processPath).Equals("tankbattle", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(isAppHost ? processPath : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!isAppHost) psi.ArgumentList.Add(typeof(ContentFuzzer).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A mutant must not lean on the caller's data folder.
        psi.Environment.Remove(Platform.DataDirectories.EnvironmentVariable);
        // Behind the cap below: an allocation too quick for it to see ends as an out-of-memory crash, not the machine's memory.
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x60000000";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The high-water mark of resident memory and the main thread's processor time, looked at every 20 ms.
        var clock = Stopwatch.StartNew();
        long peak = 0;
        bool done = false, overMemory = false;
        while (!(done = p.WaitForExit(20)))
        {
            peak = Math.Max(peak, PeakOf(p));
            if (peak > MemoryCap) overMemory = true;
            var worked = ThreadTimes ? MainThreadTime(p) ?? TimeSpan.Zero : clock.Elapsed;
            if (overMemory || worked > Timeout || clock.Elapsed > WallTimeout) break;
        }
        if (!done)
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        return new ProcessRun(done ? p.ExitCode : -1, !done && !overMemory, overMemory, peak, stdout.Result, stderr.Result);
    }

    /// <summary>Whether this system tells each thread's processor time (Linux's /proc).</summary>
    private static readonly bool ThreadTimes = File.Exists($"/proc/{Environment.ProcessId}/task/{Environment.ProcessId}/stat");

    /// <summary>
    /// Processor time the process's main thread (the game loop, the checker) has had so far, from
    /// Linux's /proc; null once it is gone. Worker threads that spin between physics steps
    /// are left out: their time is no work done.
    /// </summary>
    private static TimeSpan? MainThreadTime(Process p)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{p.Id}/task/{p.Id}/stat");
            // After the command name in parentheses: state is field 3, user and system time fields 14 and 15, in 1/100 s.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
            return TimeSpan.FromSeconds(ticks / 100.0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The most resident memory the process has held so far; 0 once it is gone.</summary>
    private static long PeakOf(Process p)
    {
        try
        {
            p.Refresh();
            return p.PeakWorkingSet64;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return 0;
        }
    }
}
