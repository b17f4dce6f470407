namespace Tankbattle.Platform;

/// <summary>
/// A fault in a content file: the file, the JSON path inside it, and what is wrong; where it is
/// known, the line of the file and the path by name of the object the fault is on.
/// </summary>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    /// <summary>The line of the file the JSON path starts on, from 1; null when it is not known.</summary>
    public int? Line { get; init; }

    /// <summary>The object by the names of it and its ancestors ("/Player_Tank/MainBody"); null when the fault is on no object.</summary>
    public string? ObjectPath { get; init; }

    /// <summary>One line: control characters that came from the file (a name holding "\u001b" or "\n") are spelled out, not printed.</summary>
    public override string ToString()
    {
        var line = $"{File}{(Line is { } n ? $":{n}" : "")}: {(ObjectPath != null ? ObjectPath + ": " : "")}{JsonPath}: {Message}";
        return line.Any(char.IsControl) ? string.Concat(line.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString())) : line;
    }
}

/// <summary>Thrown when content cannot be used; carries every fault found.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} content errors; first: {errors[0]}")
    {
        Errors = errors;
    }

    public ContentException(string file, string jsonPath, string message)
        : this(new[] { new ContentError(file, jsonPath, message) })
    {
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
