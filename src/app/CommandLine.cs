using System.Globalization;

namespace Tankbattle.App;

/// <summary>A bad command line: the message is printed with the usage, and the exit status is 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Options of the form --name value, --flag or --name [value], after an optional command word.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Names are stored without the leading dashes and are case-sensitive. A null value stands for
    /// a flag, or for an option whose value is missing.
    /// </summary>
    private readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);
    private readonly HashSet<string> used = new(StringComparer.Ordinal);

    // Options given without their value (last, or followed by another option): a fault of the option
    // if the command knows it, else an unknown option.
    private readonly HashSet<string> valueMissing = new(StringComparer.Ordinal);

    /// <param name="optionalValues">Options that stand alone or take the next argument as their value when it is no option.</param>
    public CommandLine(IReadOnlyList<string> args, IReadOnlySet<string> flags, IReadOnlySet<string>? optionalValues = null)
    {
        int i = 0;
        if (args.Count > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Command = args[0];
            i = 1;
        }
        for (; i < args.Count; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
            {
                if (Command is "check-content" or "describe" or "format-content" && Positional == null && !a.StartsWith("--", StringComparison.Ordinal))
                {
                    Positional = a;
                    continue;
                }
                throw new UsageException($"unexpected argument '{a}'.");
            }
            var name = a[2..];
            if (options.ContainsKey(name)) throw new UsageException($"--{name} is given twice.");
            if (flags.Contains(name))
            {
                options[name] = null;
                continue;
            }
            if (optionalValues != null && optionalValues.Contains(name))
            {
                options[name] = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                continue;
            }
            // "--report --verbose" lacks the report's name: it must not write a report named "--verbose".
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                options[name] = null;
                valueMissing.Add(name);
                continue;
            }
            options[name] = args[++i];
        }
    }

    private static readonly HashSet<string> GameFlags = new(StringComparer.Ordinal) { "verbose", "fullscreen", "physics-debug", "nav-debug", "help", "markdown", "check" };

    // --autoplay alone is the full brain; --autoplay novice names a profile.
    private static readonly HashSet<string> GameOptionalValues = new(StringComparer.Ordinal) { "autoplay" };

    /// <summary>The game's own command line, read with its flags and its options whose value may be left out.</summary>
    public static CommandLine ForGame(IReadOnlyList<string> args) => new(args, GameFlags, GameOptionalValues);

    public string? Command { get; }

    public string? Positional { get; private set; }

    public bool Has(string name)
    {
        used.Add(name);
        return options.ContainsKey(name);
    }

    public string? Text(string name)
    {
        used.Add(name);
        if (valueMissing.Contains(name)) throw new UsageException($"--{name} needs a value.");
        // Gives null both for an absent option and for a flag, so flags have to be queried with
        // Has.
        return options.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>A path option: when given, it must not be empty.</summary>
    public string? PathText(string name)
    {
        var t = Text(name);
        if (t != null && string.IsNullOrWhiteSpace(t)) throw new UsageException($"--{name} needs a path, not an empty text.");
        return t;
    }

    public float Number(string name, float fallback, float min, float max)
    {
        var t = Text(name);
        if (t == null) return fallback;
        // NaN would slip past both range comparisons, which are false for it, hence the finite
        // check. The fallback is returned above without a range check.
        if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min || v > max)
            throw new UsageException($"--{name} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{t}'.");
        return v;
    }

    public int Integer(string name, int fallback, int min, int max)
    {
        var t = Text(name);
        if (t == null) return fallback;
        if (!int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new UsageException($"--{name} must be a whole number from {min} to {max}, not '{t}'.");
        return v;
    }

    /// <summary>Rejects options that the command does not know.</summary>
    public void RejectUnknown()
    {
        foreach (var name in options.Keys)
        {
            // Depends on the getters having run: an option read only after this call would be
            // rejected as unknown.
            if (!used.Contains(name)) throw new UsageException($"--{name} is not an option of {(Command ?? "the game")}.");
        }
    }
}
