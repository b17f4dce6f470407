using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// The one way the game reads its JSON files (content, input scripts, preferences): bounded in
/// size, strict UTF-8, no property given twice, no number beyond the range of a float. Every fault
/// is a <see cref="ContentException"/> naming the file and the place in it.
/// </summary>
public static class ContentJson
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = ContentLimits.MaxJsonDepth,
    };

    /// <summary>The bytes of a file, at most <see cref="ContentLimits.MaxFileBytes"/> of them (endless devices included).</summary>
    public static byte[] ReadFile(string file, int maxBytes = ContentLimits.MaxFileBytes)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > maxBytes)
                    throw new ContentException(file, "$", $"is larger than the {maxBytes / (1024 * 1024)} MB a file may have.");
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ContentException(file, "$", $"cannot be read: {e.Message}");
        }
    }

    /// <summary>Reads and parses a file; see <see cref="Parse(byte[], string, int)"/>.</summary>
    public static JsonNode Load(string file, int maxBytes = ContentLimits.MaxFileBytes, int maxArrayItems = int.MaxValue) =>
        Parse(ReadFile(file, maxBytes), file, maxArrayItems);

    public static JsonNode Parse(string text, string file) => Parse(Encoding.UTF8.GetBytes(text), file);

    /// <summary>The text of a file without its UTF-8 byte-order mark, if it has one: the parsers take no mark.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsMemory(Encoding.UTF8.Preamble.Length) : bytes;

    /// <summary>Parses JSON text; an empty document, broken text, a repeated property or a string that is no text is a fault.</summary>
    /// <param name="maxArrayItems">The most items one array may hold; a longer one is refused before any node is made of it.</param>
    public static JsonNode Parse(byte[] bytes, string file, int maxArrayItems = int.MaxValue)
    {
        var span = WithoutByteOrderMark(bytes).Span;
        try
        {
            StrictUtf8.GetCharCount(span);
        }
        catch (DecoderFallbackException e)
        {
            throw new ContentException(file, $"byte {e.Index + 1}", "is not UTF-8 text.");
        }
        Scan(span, file, maxArrayItems);
        var node = JsonNode.Parse(span, documentOptions: DocumentOptions);
        return node ?? throw new ContentException(file, "$", "is empty (null).");
    }

    /// <summary>Walks the tokens once, keeping the JSON path, to find what the parser would let through or fail on without saying where.</summary>
    private static void Scan(ReadOnlySpan<byte> json, string file, int maxArrayItems)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = ContentLimits.MaxJsonDepth });
        // One frame per open container: its path, the keys seen (objects) or the next index (arrays).
        var frames = new List<(string Path, HashSet<string>? Keys, int Index)>();
        string? key = null;
        string Here() => frames.Count == 0 ? "$" : frames[^1].Keys != null ? $"{frames[^1].Path}.{key}" : $"{frames[^1].Path}[{frames[^1].Index}]";
        void Advance()
        {
            if (frames.Count == 0 || frames[^1].Keys != null) return;
            if (frames[^1].Index == maxArrayItems)
                throw new ContentException(file, frames[^1].Path, $"holds more than the {maxArrayItems} items an array may have.");
            frames[^1] = frames[^1] with { Index = frames[^1].Index + 1 };
        }
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        frames.Add((Here(), new HashSet<string>(StringComparer.Ordinal), 0));
                        break;
                    case JsonTokenType.StartArray:
                        frames.Add((Here(), null, 0));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        Advance();
                        break;
                    case JsonTokenType.PropertyName:
                        key = Text(ref reader, file, frames.Count == 0 ? "$" : frames[^1].Path);
                        if (!frames[^1].Keys!.Add(key))
                            throw new ContentException(file, $"{frames[^1].Path}.{key}", $"'{key}' is given twice in the same object.");
                        break;
                    case JsonTokenType.String:
                        if (reader.ValueIsEscaped) Text(ref reader, file, Here());
                        Advance();
                        break;
                    case JsonTokenType.Number:
                        if (!reader.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                            throw new ContentException(file, Here(), $"{Encoding.UTF8.GetString(reader.ValueSpan)} is beyond the range of a number the game can use (±3.4e38).");
                        Advance();
                        break;
                    default:
                        Advance();
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            // The parser's own text ends with its place counted from 0; the error says it once, counted from 1.
            var what = e.Message;
            int place = what.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (place >= 0) what = what[..place];
            throw new ContentException(new[]
            {
                new ContentError(file, Here(), $"is not valid JSON (column {e.BytePositionInLine + 1}): {what}") { Line = (int)(e.LineNumber ?? 0) + 1 },
            });
        }
    }

    /// <summary>
    /// A string token as text. JSON lets an escape name half of a surrogate pair or the NUL character;
    /// neither is text the game can use (a NUL ends a path or a native string early), so both are faults here.
    /// </summary>
    private static string Text(ref Utf8JsonReader reader, string file, string at)
    {
        string text;
        try
        {
            text = reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new ContentException(file, at, $"the string {Quoted(reader)} holds a \\u escape of half a surrogate pair, which is no character.");
        }
        if (text.Contains('\0', StringComparison.Ordinal))
            throw new ContentException(file, at, $"the string {Quoted(reader)} holds a NUL character (\\u0000), which no text of the game may hold.");
        return text;
    }

    /// <summary>A string token as written in the file (escapes and all), cut short when long.</summary>
    private static string Quoted(Utf8JsonReader reader)
    {
        var raw = Encoding.UTF8.GetString(reader.ValueSpan);
        return "\"" + (raw.Length > 40 ? raw[..40] + "..." : raw) + "\"";
    }
}
