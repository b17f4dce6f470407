using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tankbattle.Platform;

/// <summary>
/// The one layout content files are written in, so a change shows as the lines it changes and two
/// authors' files read alike: two spaces per level; an object, or an array that holds objects, one
/// member or item per line; a short array of numbers or a small object of plain values on one
/// line when it fits in <see cref="Width"/> columns; a long array of plain values wrapped to the
/// width. Values keep their text (numbers as written, strings with only the escapes JSON needs)
/// and properties keep their order.
/// </summary>
public static class ContentFormat
{
    public const int Width = 120;

    private static readonly JsonSerializerOptions Strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The canonical text of a file's JSON, or the file's faults (it cannot be read, it is not JSON, it holds comments).</summary>
    public static string Format(string file)
    {
        var bytes = ContentJson.ReadFile(file);
        var node = ContentJson.Parse(bytes, file);
        if (HasComments(ContentJson.WithoutByteOrderMark(bytes).Span))
            throw new ContentException(file, "$", "holds comments, which the canonical layout would lose; take them out (or leave the file as it is).");
        return Format(node);
    }

    public static string Format(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0, 0);
        return sb.Append('\n').ToString();
    }

    /// <summary>Whether a file is in the layout already.</summary>
    public static bool IsCanonical(string file, out string canonical)
    {
        canonical = Format(file);
        var text = Encoding.UTF8.GetString(ContentJson.WithoutByteOrderMark(ContentJson.ReadFile(file)).Span);
        return text == canonical;
    }

    /// <summary>Writes the file in the layout (whole or not at all); false when it was in it already.</summary>
    public static bool Rewrite(string file)
    {
        if (IsCanonical(file, out var canonical)) return false;
        Preferences.WriteDurably(file, Encoding.UTF8.GetBytes(canonical));
        return true;
    }

    private static bool HasComments(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, MaxDepth = ContentLimits.MaxJsonDepth });
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.Comment) return true;
        }
        return false;
    }

    /// <param name="column">Where the value starts on its line: after the indentation and the property name.</param>
    private static void Write(StringBuilder sb, JsonNode? node, int indent, int column)
    {
        if (Inline(node) is { } line && column + line.Length + 1 <= Width)
        {
            sb.Append(line);
            return;
        }
        var pad = new string(' ', 2 * (indent + 1));
        switch (node)
        {
            case JsonObject o:
                sb.Append('{');
                int i = 0;
                foreach (var (key, value) in o)
                {
                    var name = Text(key) + ": ";
                    sb.Append('\n').Append(pad).Append(name);
                    Write(sb, value, indent + 1, pad.Length + name.Length);
                    if (++i < o.Count) sb.Append(',');
                }
                sb.Append('\n').Append(' ', 2 * indent).Append('}');
                break;
            case JsonArray a when a.All(IsPlain):
                // Plain values packed to the width, so a long list of numbers stays a few lines.
                sb.Append('[');
                int used = Width + 1;
                for (int k = 0; k < a.Count; k++)
                {
                    var item = Scalar(a[k]) + (k + 1 < a.Count ? "," : "");
                    if (used + 1 + item.Length > Width)
                    {
                        sb.Append('\n').Append(pad).Append(item);
                        used = pad.Length + item.Length;
                    }
                    else
                    {
                        sb.Append(' ').Append(item);
                        used += 1 + item.Length;
                    }
                }
                sb.Append('\n').Append(' ', 2 * indent).Append(']');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int k = 0; k < a.Count; k++)
                {
                    sb.Append('\n').Append(pad);
                    Write(sb, a[k], indent + 1, pad.Length);
                    if (k + 1 < a.Count) sb.Append(',');
                }
                sb.Append('\n').Append(' ', 2 * indent).Append(']');
                break;
            default:
                sb.Append(Scalar(node));
                break;
        }
    }

    private static bool IsPlain(JsonNode? n) => n is null or JsonValue;

    /// <summary>
    /// The value on one line, when it may go on one: a plain value, an empty container, an array of
    /// plain values, or an object (or array of arrays) whose parts are plain values or such arrays.
    /// </summary>
    private static string? Inline(JsonNode? node)
    {
        switch (node)
        {
            case null or JsonValue:
                return Scalar(node);
            case JsonArray { Count: 0 }:
                return "[]";
            case JsonObject { Count: 0 }:
                return "{}";
            case JsonArray a when a.All(IsPlain):
                return "[" + string.Join(", ", a.Select(Scalar)) + "]";
            case JsonArray a when a.All(x => x is JsonArray inner && inner.All(IsPlain)):
                return "[" + string.Join(", ", a.Select(Inline)) + "]";
            case JsonObject o when o.All(p => IsPlain(p.Value) || (p.Value is JsonArray inner && inner.All(IsPlain))):
                return "{ " + string.Join(", ", o.Select(p => Text(p.Key) + ": " + Inline(p.Value))) + " }";
            default:
                return null;
        }
    }

    private static string Scalar(JsonNode? node) => node switch
    {
        null => "null",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => Text(v.GetValue<string>()),
        _ => node.ToJsonString(),
    };

    private static string Text(string s) => JsonSerializer.Serialize(s, Strings);
}
