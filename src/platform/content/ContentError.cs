namespace Tankbattle.Platform;

/// <summary>A fault in a content file: the file, the JSON path inside it, and what is wrong.</summary>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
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
