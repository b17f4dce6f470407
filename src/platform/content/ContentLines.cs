using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tankbattle.Platform;

/// <summary>
/// Finds the line a JSON path starts on in a content file, so an error can be placed by line as
/// well as by path. A file is read once for all the errors in it; a path that the file does not
/// hold as written (a generator's output, a value a template added) is placed at the nearest
/// part of it that the file does hold.
/// </summary>
public static partial class ContentLines
{
    /// <summary>Fills in the line of each error that has none, and makes every file an absolute path (relative ones are under <paramref name="root"/>).</summary>
    public static List<ContentError> Place(IEnumerable<ContentError> errors, string root)
    {
        var placed = errors.Select(e => Path.IsPathRooted(e.File) || e.File.StartsWith('<') ? e : e with { File = Path.GetFullPath(Path.Combine(root, e.File)) }).ToList();
        foreach (var group in placed.Where(e => e.Line == null && e.JsonPath.StartsWith('$')).GroupBy(e => e.File).ToList())
        {
            var lines = Read(group.Key, group.Select(e => Normal(e.JsonPath)).ToList());
            if (lines == null) continue;
            for (int i = 0; i < placed.Count; i++)
            {
                if (placed[i].File == group.Key && placed[i].Line == null && placed[i].JsonPath.StartsWith('$'))
                    placed[i] = placed[i] with { Line = LineOf(lines, Normal(placed[i].JsonPath)) };
            }
        }
        return placed;
    }

    /// <summary>The line of the path, or of the nearest part of it that the file holds.</summary>
    private static int? LineOf(Dictionary<string, int> lines, string path)
    {
        while (true)
        {
            if (lines.TryGetValue(path, out int line)) return line;
            int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            if (cut <= 0) return lines.TryGetValue("$", out line) ? line : null;
            path = path[..cut];
        }
    }

    /// <summary>Every path a path passes through, itself included: "$", "$.objects", "$.objects[2]", ...</summary>
    private static IEnumerable<string> Prefixes(string path)
    {
        for (int i = 1; i < path.Length; i++)
        {
            if (path[i] is '.' or '[') yield return path[..i];
        }
        yield return path;
    }

    /// <summary>One spelling for a path: ['key'] as .key, and nothing from a generator's output.</summary>
    private static string Normal(string path)
    {
        int generated = path.IndexOf('<', StringComparison.Ordinal);
        if (generated >= 0) path = path[..generated];
        return Bracketed().Replace(path, m => "." + m.Groups[1].Value);
    }

    [GeneratedRegex(@"\['((?:[^'\\]|\\.)*)'\]")]
    private static partial Regex Bracketed();

    private static void Next(List<(string? Path, bool IsObject, int Index)> frames)
    {
        if (frames.Count > 0 && !frames[^1].IsObject) frames[^1] = frames[^1] with { Index = frames[^1].Index + 1 };
    }

    /// <summary>
    /// The lines of the wanted paths (and of the paths they pass through) that the file holds; null
    /// when the file cannot be read. Only the branches that lead to a wanted path are spelt out, so
    /// a large file costs one pass and little memory.
    /// </summary>
    private static Dictionary<string, int>? Read(string file, IReadOnlyList<string> wanted)
    {
        byte[] bytes;
        try
        {
            bytes = ContentJson.ReadFile(file);
        }
        catch (ContentException)
        {
            return null;
        }
        var along = wanted.SelectMany(Prefixes).ToHashSet(StringComparer.Ordinal);
        var text = ContentJson.WithoutByteOrderMark(bytes);
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(text.Span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = ContentLimits.MaxJsonDepth });
        // One frame per open container: its path when it lies along a wanted path, else null.
        var frames = new List<(string? Path, bool IsObject, int Index)>();
        string? key = null;
        int line = 1, counted = 0;
        try
        {
            while (reader.Read())
            {
                string? here = frames.Count == 0 ? "$" : frames[^1].Path is not { } parent ? null
                    : reader.TokenType == JsonTokenType.PropertyName ? $"{parent}.{reader.GetString()}"
                    : frames[^1].IsObject ? $"{parent}.{key}" : $"{parent}[{frames[^1].Index}]";
                if (here != null && !along.Contains(here)) here = null;
                if (here != null)
                {
                    int offset = (int)reader.TokenStartIndex;
                    line += text.Span[counted..offset].Count((byte)'\n');
                    counted = offset;
                    result.TryAdd(here, line);
                }
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        frames.Add((here, reader.TokenType == JsonTokenType.StartObject, 0));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        Next(frames);
                        break;
                    case JsonTokenType.PropertyName:
                        if (frames[^1].Path != null) key = reader.GetString();
                        break;
                    default:
                        Next(frames);
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A broken file keeps the lines found before the break; its parse error carries its own line.
        }
        return result;
    }
}
