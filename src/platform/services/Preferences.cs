using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// The player's key-value store of integers and strings, one JSON file. Every write goes to a
/// temporary file that is flushed to disk and renamed over the old one, so a crash never leaves a
/// damaged store. A damaged file is set aside (".damaged-" + time), reported, and the game starts
/// from defaults.
/// </summary>
public sealed class Preferences
{
    private readonly Log log;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool loaded;

    public Preferences(string file, Log log)
    {
        File = file;
        this.log = log;
    }

    public string File { get; }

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

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (!System.IO.File.Exists(File)) return;
        try
        {
            // A repeated key, bad text or an oversized file is damage like any other.
            var root = ContentJson.Load(File) as JsonObject ?? throw new FormatException("the file is not a JSON object");
            if (root["ints"] is JsonObject io)
            {
                foreach (var kv in io) ints[kv.Key] = kv.Value!.GetValue<int>();
            }
            if (root["strings"] is JsonObject so)
            {
                foreach (var kv in so) strings[kv.Key] = kv.Value!.GetValue<string>();
            }
        }
        catch (Exception e) when (e is ContentException or JsonException or FormatException or InvalidOperationException or NullReferenceException
                                       or IOException or UnauthorizedAccessException)
        {
            ints.Clear();
            strings.Clear();
            string aside = File + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                System.IO.File.Move(File, aside, overwrite: true);
                log.Warning($"Preferences file '{File}' could not be read ({e.Message}); it was kept as '{aside}' and the game starts from defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Preferences file '{File}' could not be read ({e.Message}) nor set aside ({moveError.Message}); the game starts from defaults.");
            }
        }
    }

    private void Save()
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(ints.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
            ["strings"] = new JsonObject(strings.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => KeyValuePair.Create(k.Key, (JsonNode?)k.Value))),
        };
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(File))!;
            Directory.CreateDirectory(dir);
            var temp = File + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            System.IO.File.Move(temp, File, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved to '{File}': {e.Message}");
        }
    }
}
