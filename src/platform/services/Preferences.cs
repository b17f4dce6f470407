using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// The player's key-value store of integers and strings, one JSON file. Every write goes to a
/// temporary file that is flushed to disk and renamed over the old one, so a crash never leaves a
/// damaged store. A damaged file keeps every entry that can be read (the bad ones fall back to
/// their defaults, all named in one warning): a durable copy of it is set aside (".damaged-" +
/// time) before the mended store replaces it. A file that cannot be read at all is renamed aside,
/// and when it cannot even be moved it is never written over. Whenever the store cannot be written
/// <see cref="SaveFault"/> says why, so the game can tell the player their progress is not being saved.
/// </summary>
public sealed class Preferences
{
    /// <summary>How many bad entries one warning names before it only counts the rest.</summary>
    private const int NamedFaults = 12;

    private readonly Log log;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool loaded;

    // Set when a file that cannot be read could not be moved aside either: a write would destroy it.
    private string? withheld;

    public Preferences(string file, Log log)
    {
        File = file;
        this.log = log;
    }

    public string File { get; }

    /// <summary>Why the store cannot be written (the last write failed, or the data folder refused a test write); null while it can.</summary>
    public string? SaveFault { get; private set; }

    /// <summary>Raised when <see cref="SaveFault"/> comes or goes.</summary>
    public event Action? SavingChanged;

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return ints.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return ints.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        EnsureLoaded();
        strings.Remove(key);
        ints[key] = value;
        Save();
    }

    /// <summary>Several integers in one write: after a crash the store holds all of them or none.</summary>
    public void SetInts(params (string Key, int Value)[] values)
    {
        EnsureLoaded();
        foreach (var (key, value) in values)
        {
            strings.Remove(key);
            ints[key] = value;
        }
        Save();
    }

    public void SetString(string key, string value)
    {
        EnsureLoaded();
        ints.Remove(key);
        strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (ints.Remove(key) | strings.Remove(key)) Save();
    }

    /// <summary>
    /// Tries a write in the store's folder the way a save makes one (a file flushed to disk and
    /// renamed), so a folder that takes no writes is known at start rather than at the first purchase.
    /// Only a save that succeeds clears a fault: the test file is not the store.
    /// </summary>
    public bool CheckSaving()
    {
        EnsureLoaded();
        if (withheld != null) return false;
        var probe = $"{File}.{Guid.NewGuid():N}.probe";
        try
        {
            WriteDurably(probe, [(byte)'\n']);
            System.IO.File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetFault($"the data folder '{System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(File))}' cannot be written ({e.Message}).");
            return false;
        }
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (!System.IO.File.Exists(File)) return;
        byte[] bytes;
        try
        {
            bytes = ContentJson.ReadFile(File);
        }
        catch (ContentException e)
        {
            SetAsideUnreadable(e.Errors[0].Message);
            return;
        }
        var read = PreferencesFile.Read(bytes);
        foreach (var (k, v) in read.Ints) ints[k] = v;
        foreach (var (k, v) in read.Strings) strings[k] = v;
        if (read.Faults.Count == 0) return;

        var faults = string.Join("; ", read.Faults.Take(NamedFaults)) + (read.Faults.Count > NamedFaults ? $"; and {read.Faults.Count - NamedFaults} more" : "");
        int kept = ints.Count + strings.Count;
        string keptText = kept == 1 ? "1 entry was kept" : $"{kept} entries were kept";
        string aside;
        try
        {
            aside = KeepCopy(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Mending the file in place would destroy the only copy of what could not be read.
            withheld = $"the damaged preferences file '{File}' could not be copied aside ({e.Message}), so it is left as it is";
            log.Warning($"Preferences file '{File}' is damaged: {faults}. {keptText}; the bad ones start from their defaults.");
            SetFault(withheld + ".");
            return;
        }
        log.Warning($"Preferences file '{File}' is damaged: {faults}. {keptText}; the bad ones start from their defaults, and the damaged file was kept as '{aside}'.");
        Save();
    }

    /// <summary>A file that cannot be read is renamed aside (a rename reads nothing); failing that, it is left alone and never written over.</summary>
    private void SetAsideUnreadable(string reason)
    {
        string aside = AsideName(null);
        try
        {
            System.IO.File.Move(File, aside);
            log.Warning($"Preferences file '{File}' could not be read ({reason}); it was kept as '{aside}' and the game starts from defaults.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            withheld = $"the preferences file '{File}' cannot be read ({reason}) nor set aside ({moveError.Message}), so it is left as it is";
            log.Warning($"Preferences file '{File}' could not be read ({reason}) nor set aside ({moveError.Message}); the game starts from defaults.");
            SetFault(withheld + ".");
        }
    }

    /// <summary>Writes a durable copy of the damaged file beside it and returns its name (an identical copy already there is used again).</summary>
    private string KeepCopy(byte[] bytes)
    {
        var aside = AsideName(bytes);
        if (!System.IO.File.Exists(aside)) WriteDurably(aside, bytes);
        return aside;
    }

    /// <summary>A free name for a copy set aside, or the name of one holding exactly <paramref name="bytes"/>.</summary>
    private string AsideName(byte[]? bytes)
    {
        string stem = File + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var name = n == 1 ? stem : $"{stem}-{n}";
            if (!System.IO.File.Exists(name)) return name;
            if (bytes != null && SameBytes(name, bytes)) return name;
        }
    }

    private static bool SameBytes(string file, byte[] bytes)
    {
        try
        {
            return new FileInfo(file).Length == bytes.Length && System.IO.File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Save()
    {
        if (withheld != null)
        {
            SetFault(withheld + ".");
            return;
        }
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(ints.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
            ["strings"] = new JsonObject(strings.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
        };
        try
        {
            WriteDurably(File, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            SetFault(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetFault($"'{File}' cannot be written ({e.Message}).");
        }
    }

    /// <summary>Writes a temporary file, flushes it to disk and renames it over the target: the target is whole before and after.</summary>
    internal static void WriteDurably(string path, byte[] bytes)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        System.IO.File.Move(temp, path, overwrite: true);
    }

    /// <summary>Records why saving fails (null: it works again), telling the log when that changes.</summary>
    private void SetFault(string? reason)
    {
        if (reason == SaveFault) return;
        if (reason != null && SaveFault == null) log.Warning($"Progress is not being saved: {reason}");
        else if (reason == null) log.Information($"Progress is being saved again to '{File}'.");
        SaveFault = reason;
        SavingChanged?.Invoke();
    }
}
