namespace Tankbattle.Platform;

/// <summary>
/// Finds the JSON files under a folder, in a fixed (ordinal) order. A folder that cannot be read is a
/// fault of that folder, and the walk goes on with the others; a link to a folder is not followed,
/// so a link to "/" or a link loop cannot send the walk over the whole disk or round for ever.
/// </summary>
public static class ContentFiles
{
    private static readonly EnumerationOptions Files = new() { IgnoreInaccessible = false, AttributesToSkip = 0 };

    private static readonly EnumerationOptions Folders = new() { IgnoreInaccessible = false, AttributesToSkip = FileAttributes.ReparsePoint };

    /// <summary>The "*.json" files under a folder; each folder that cannot be read adds an error to <paramref name="faults"/>.</summary>
    public static List<string> Under(string folder, List<ContentError> faults)
    {
        var found = new List<string>();
        var pending = new Stack<string>();
        pending.Push(folder);
        while (pending.Count > 0)
        {
            var dir = pending.Pop();
            try
            {
                found.AddRange(Directory.EnumerateFiles(dir, "*.json", Files));
                foreach (var sub in Directory.EnumerateDirectories(dir, "*", Folders)) pending.Push(sub);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                faults.Add(new ContentError(dir, "$", $"this folder cannot be read: {e.Message}"));
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }
}
