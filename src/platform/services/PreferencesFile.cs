using System.Text;
using System.Text.Json;

namespace Tankbattle.Platform;

/// <summary>
/// Reads the preferences file as {"ints": {"Key": whole number, ...}, "strings": {"Key": "text", ...}}
/// and keeps every entry that can be read, whatever is wrong with the others: one bad value must not
/// cost the player the cash and tanks stored beside it. Each entry that cannot be used is named in
/// <see cref="Faults"/>; a key (or a section) given twice is used in neither of its copies, as there
/// is no telling which the game wrote. Text that breaks off keeps what came before the break.
/// </summary>
internal sealed class PreferencesFile
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private PreferencesFile()
    {
    }

    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>What could not be used, one short note per entry; empty for a sound file.</summary>
    public List<string> Faults { get; } = new();

    public static PreferencesFile Read(byte[] bytes)
    {
        var file = new PreferencesFile();
        file.ReadRoot(ContentJson.WithoutByteOrderMark(bytes).Span);
        return file;
    }

    private void ReadRoot(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = ContentLimits.MaxJsonDepth });
        // Entries by section and key, in the order read; null marks one that cannot be used.
        var ints = new List<(string Key, int? Value)>();
        var strings = new List<(string Key, string? Value)>();
        var sections = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                Faults.Add("the file is not a JSON object");
                return;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = TextOf(ref reader);
                reader.Read();
                if (name is not ("ints" or "strings"))
                {
                    Faults.Add(name == null ? "a section whose name is not text" : $"'{Shown(name)}' (not a section of the store: ints, strings)");
                    reader.Skip();
                    continue;
                }
                sections[name] = sections.GetValueOrDefault(name) + 1;
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    Faults.Add($"{name} (must be an object of {(name == "ints" ? "whole numbers" : "texts")}, found {Describe(reader.TokenType)})");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = TextOf(ref reader);
                    reader.Read();
                    if (key == null)
                    {
                        Faults.Add($"{name}: a key that is not text");
                        reader.Skip();
                    }
                    else if (name == "ints")
                    {
                        ints.Add((key, WholeNumber(ref reader)));
                        if (ints[^1].Value == null) Faults.Add($"{name}.{Shown(key)} ({What(ref reader)} is not a whole number from {int.MinValue} to {int.MaxValue})");
                        reader.Skip();
                    }
                    else
                    {
                        strings.Add((key, reader.TokenType == JsonTokenType.String ? TextOf(ref reader) : null));
                        if (strings[^1].Value == null) Faults.Add($"{name}.{Shown(key)} ({What(ref reader)} is not a text)");
                        reader.Skip();
                    }
                }
            }
            MustEnd(ref reader);
        }
        catch (JsonException e)
        {
            Faults.Add($"the text breaks off or goes wrong at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}, and what follows cannot be read");
        }
        foreach (var (name, count) in sections)
        {
            if (count > 1) Faults.Add($"{name} (given {count} times; none of its copies is used)");
        }
        if (sections.GetValueOrDefault("ints") == 1)
        {
            var copies = Copies(ints.Select(e => e.Key), "ints");
            foreach (var (key, value) in ints)
            {
                if (copies[key] == 1 && value is int v) Ints[key] = v;
            }
        }
        if (sections.GetValueOrDefault("strings") == 1)
        {
            var copies = Copies(strings.Select(e => e.Key), "strings");
            foreach (var (key, value) in strings)
            {
                if (copies[key] == 1 && value != null) Strings[key] = value;
            }
        }
    }

    /// <summary>How often each key is given; each one given more than once is named.</summary>
    private Dictionary<string, int> Copies(IEnumerable<string> keys, string section)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in keys) counts[key] = counts.GetValueOrDefault(key) + 1;
        foreach (var (key, count) in counts)
        {
            if (count > 1) Faults.Add($"{section}.{Shown(key)} (given {count} times; none of its values is used)");
        }
        return counts;
    }

    private void MustEnd(ref Utf8JsonReader reader)
    {
        try
        {
            if (!reader.Read()) return;
        }
        catch (JsonException)
        {
        }
        Faults.Add("more text follows the end of the store");
    }

    /// <summary>A property name or string as text; null when it is no text (bad UTF-8, half a surrogate pair, a NUL).</summary>
    private static string? TextOf(ref Utf8JsonReader reader)
    {
        try
        {
            var text = reader.GetString();
            if (text == null || text.Contains('\0', StringComparison.Ordinal)) return null;
            // Escapes are checked as they are undone; bytes written as they are must still be UTF-8.
            if (!reader.ValueIsEscaped) StrictUtf8.GetCharCount(reader.ValueSpan);
            return text;
        }
        catch (Exception e) when (e is InvalidOperationException or DecoderFallbackException)
        {
            return null;
        }
    }

    private static int? WholeNumber(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number) return null;
        if (reader.TryGetInt32(out int i)) return i;
        // 3.0 or 1e3 is still a whole number the game could have meant.
        if (reader.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return null;
    }

    /// <summary>The value at the reader, as a warning shows it: numbers as written, texts quoted and cut short, containers by kind.</summary>
    private static string What(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is not (JsonTokenType.Number or JsonTokenType.String)) return Describe(reader.TokenType);
        var raw = Encoding.UTF8.GetString(reader.ValueSpan);
        if (raw.Length > 24) raw = raw[..24] + "...";
        return reader.TokenType == JsonTokenType.String ? $"\"{raw}\"" : raw;
    }

    /// <summary>A key as the warning shows it: cut short, and with control characters spelled out, so a key cannot break the log line.</summary>
    private static string Shown(string key)
    {
        var text = key.Length > 40 ? key[..40] + "..." : key;
        return text.Any(char.IsControl) ? string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString())) : text;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
